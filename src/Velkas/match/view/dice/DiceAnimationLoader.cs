using System.Numerics;
using Velkas.Engine.IO;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// Reads one recorded roll ("dice/{n}/{k}") and gives each die's pose at the current playback time.
/// Main thread only; the playback time advances by <see cref="frameTime"/> once per frame (on die 0).
/// </summary>
public class DiceAnimationLoader
{
    public const float FRAME_SECONDS = 0.016666f;
    public const int RECORDINGS = 100;

    /// <summary>Per face number 1 to 6, the orientation that turns that face up; entry 0 stays empty.</summary>
    public static readonly Quaternion[] FACE_ROTATIONS = new Quaternion[7];
    private static bool _dieFacesInitialized;
    private static readonly object FacesGate = new();

    public DieFrameData[] frames = [];
    public byte[] faceValues = [];
    public int totalDice;
    public int totalFramesAll;
    public float animationLength;
    public float animationHead;
    public int lastFrameIndex;
    public int index = -1;
    public int previousFileNum = -1;
    public readonly DieFrameData temp = new();

    /// <summary>Seconds the current frame took; the table scene gives the engine's frame time.</summary>
    public Func<float> frameTime = () => FRAME_SECONDS;

    public DiceAnimationLoader()
    {
        initializeDieFaces();
    }

    /// <summary>Fills <see cref="FACE_ROTATIONS"/> once.</summary>
    public static void initializeDieFaces()
    {
        lock (FacesGate)
        {
            if (_dieFacesInitialized) return;
            FACE_ROTATIONS[1] = DieOrientation.FromEuler(new Vector3(-90, 0, 0));
            FACE_ROTATIONS[2] = DieOrientation.FromEuler(new Vector3(-180, -90, 0));
            FACE_ROTATIONS[3] = DieOrientation.FromEuler(new Vector3(0, 90, -90));
            FACE_ROTATIONS[4] = DieOrientation.FromEuler(new Vector3(0, -90, 90));
            FACE_ROTATIONS[5] = DieOrientation.FromEuler(new Vector3(0, 90, 0));
            FACE_ROTATIONS[6] = DieOrientation.FromEuler(new Vector3(90, -90, 0));
            _dieFacesInitialized = true;
        }
    }

    /// <summary>
    /// The orientation that turns face number <paramref name="fromFace"/> (1 to 6) up; no turn for any other number
    /// (the number of an INVALID or HIDDEN die).
    /// </summary>
    public static Quaternion getDiceFace(int fromFace)
    {
        initializeDieFaces();
        return fromFace is >= 1 and <= 6 ? FACE_ROTATIONS[fromFace] : Quaternion.Identity;
    }

    /// <summary>
    /// Loads recording <paramref name="fileNum"/> (−1: a random one other than the previous) of <paramref name="totalDice"/>
    /// dice. 0 on success, −1 empty or missing recording, −2 dice count mismatch, −3 length that disagrees with the
    /// record count, −4 a face number or pose value out of range. After a failure the loader holds an empty roll.
    /// </summary>
    public int loadData(int totalDice, int fileNum)
    {
        if (totalDice == 0)
        {
            Clear();
            this.totalDice = 0;
            return DiceRecording.OK;
        }
        if (fileNum == -1)
        {
            int k;
            do k = DiceRNG.randomInt(RECORDINGS);
            while (k == previousFileNum);
            fileNum = k;
        }
        index = -1;
        previousFileNum = fileNum;

        var bytes = AppFiles.ReadResourceBytes(resourceName(totalDice, fileNum));
        if (bytes is null)
        {
            Clear();
            return DiceRecording.EMPTY;
        }
        int result = DiceRecording.Read(bytes, totalDice, out var recording);
        if (result == DiceRecording.OK) Take(recording!);
        else Clear();
        return result;
    }

    /// <summary>The pose of die <paramref name="dieIndex"/> now, or none when the roll is over.</summary>
    public DieFrameData? getNextInterpolated(int dieIndex)
    {
        if (dieIndex == 0) animationHead += frameTime();
        if (animationHead >= animationLength || totalDice <= 0) return null;

        float p = animationHead / animationLength * totalFramesAll;
        int k = (int)MathF.Floor(p);
        int i = dieIndex + totalDice * k;
        index = i;
        if (i >= lastFrameIndex) return frames[dieIndex + frames.Length - totalDice];

        float t = Math.Clamp(p - k, 0f, 1f);
        var a = frames[i];
        var b = frames[i + totalDice];
        temp.position = Vector3.Lerp(a.position, b.position, t);
        temp.quaternion = Quaternion.Lerp(a.quaternion, b.quaternion, t);
        temp.px = temp.position.X; temp.py = temp.position.Y; temp.pz = temp.position.Z;
        temp.rotation = DieOrientation.ToEuler(temp.quaternion);
        temp.rx = temp.rotation.X; temp.ry = temp.rotation.Y; temp.rz = temp.rotation.Z;
        return temp;
    }

    /// <summary>The resource of recording <paramref name="fileNum"/> of <paramref name="totalDice"/> dice.</summary>
    public static string resourceName(int totalDice, int fileNum) => "dice/" + totalDice + "/" + fileNum;

    private void Take(DiceRecording recording)
    {
        frames = recording.frames;
        faceValues = recording.faceValues;
        index = 0;
        animationHead = 0;
        totalFramesAll = recording.totalRecords / recording.totalDice;
        animationLength = totalFramesAll * FRAME_SECONDS;
        totalDice = recording.totalDice;
        lastFrameIndex = recording.totalRecords - recording.totalDice;
    }

    private void Clear()
    {
        frames = [];
        faceValues = [];
        totalFramesAll = 0;
        animationLength = 0;
        animationHead = 0;
        lastFrameIndex = 0;
    }
}
