using System.Numerics;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// Plays a recorded roll on the local player's dice: every frame each die takes its recorded pose, turned in its
/// own frame so that it comes to rest showing its dealt face, and the impact sounds play as the dice land.
/// </summary>
public class DiceAnimation
{
    public const string SOUND_LAND = "roundStart-dieImpactLand";
    public const string SOUND_ROLL = "roundStart-dieImpactRoll";
    private const int CLOSING_ROLL_AT = 100;
    private const int CLOSING_ROLL_MIN_LEFT = 170;

    public Dice localPlayerDice = new();
    public IReadOnlyList<IRolledDie> localPlayerDiceObjects = [];
    public int totalDice = 5;
    public readonly DiceAnimationLoader loader = new();

    public bool[] hitSoundPlayed = new bool[5];
    public byte groundHit;
    public bool playEndingSoundHit;

    /// <summary>Plays a sound event by name; the table scene connects the sound manager.</summary>
    public Action<string> playSound = _ => { };

    /// <summary>Whether the local client watches as a spectator (its dice stay blank).</summary>
    public Func<bool> isSpectator = () => false;

    /// <summary>
    /// Prepares a roll of <paramref name="dice"/> on <paramref name="diceObjects"/> (hand order) with recording
    /// <paramref name="animationIndex"/> (−1: a random one, never the previous).
    /// </summary>
    public void start(Dice dice, IReadOnlyList<IRolledDie> diceObjects, int animationIndex)
    {
        localPlayerDiceObjects = diceObjects;
        localPlayerDice = dice;
        totalDice = dice.Count;
        int result = loader.loadData(totalDice, animationIndex);
        if (result != 0)
        {
            Log.Error("Error loading dice falling animation, total dice:" + dice.Count + ", counter:" + loader.previousFileNum);
            return;
        }
        bool hidden = isSpectator();
        for (int i = 0; i < dice.Count && i < diceObjects.Count; i++) diceObjects[i].showForRoll(dice[i], hidden);
        hitSoundPlayed = new bool[Math.Max(5, totalDice)];
        groundHit = 0;
        playEndingSoundHit = false;
    }

    /// <summary>The prepared roll plays again from its first frame.</summary>
    public void resetAnimation() => loader.animationHead = 0;

    /// <summary>Places the dice for the current frame; true when the roll is over.</summary>
    public bool execute()
    {
        int records = loader.frames.Length;
        for (int d = 0; d < totalDice; d++)
        {
            if (d >= localPlayerDiceObjects.Count || d >= localPlayerDice.Count) return true;
            var pose = loader.getNextInterpolated(d);
            if (pose is null) return true;

            if (playEndingSoundHit && records - loader.index == CLOSING_ROLL_AT)
            {
                playEndingSoundHit = false;
                playSound(SOUND_ROLL);
            }
            if (d < hitSoundPlayed.Length && !hitSoundPlayed[d] && (int)pose.position.Y <= 1)
            {
                hitSoundPlayed[d] = true;
                groundHit++;
                playSound(SOUND_LAND);
            }
            if (groundHit == totalDice)
            {
                groundHit = 0;
                // the closing roll only when the dice still have a while to roll after the last one landed
                playEndingSoundHit = records - loader.index >= CLOSING_ROLL_MIN_LEFT;
            }
            int recorded = d < loader.faceValues.Length ? loader.faceValues[d] : 0;
            localPlayerDiceObjects[d].place(pose.position, correctedRotation(pose.quaternion, recorded, localPlayerDice[d]));
        }
        return false;
    }

    /// <summary>
    /// The recorded orientation turned, in the die's own frame, from the face the recording ends on
    /// (<paramref name="recordedFace"/>, 1 to 6) to <paramref name="dealt"/>. A face outside ONE to SIX keeps the recording.
    /// </summary>
    public static Quaternion correctedRotation(Quaternion pose, int recordedFace, DieFace dealt)
    {
        if (recordedFace is < 1 or > 6 || (uint)dealt > (uint)DieFace.SIX) return pose;
        DiceAnimationLoader.initializeDieFaces();
        var faces = DiceAnimationLoader.FACE_ROTATIONS;
        return Quaternion.Normalize(pose * Quaternion.Inverse(faces[recordedFace]) * faces[Dice.dieFaceToNum(dealt)]);
    }
}
