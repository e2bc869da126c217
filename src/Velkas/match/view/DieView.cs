using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>One die on the table as the match sees it: its face, its resting pose, its costume and its reveal glow.</summary>
public class DieView : Component, IRolledDie
{
    public const string SCALE_CLIP = "scale";

    public DieFace face = DieFace.INVALID;

    /// <summary>The resting orientation: a turn about the vertical axis only.</summary>
    public Quaternion initialRotation = Quaternion.Identity;

    /// <summary>The resting place, in world space.</summary>
    public Vector3 initialPosition;

    /// <summary>Shown while the die counts for the challenged bid.</summary>
    public GameObject? revealEffect;

    public byte dieCostume;
    public DieSetup? dieSetup;

    private string defaultClip = SCALE_CLIP;
    private bool initialized;

    public bool isShown => GameObject.ActiveSelf;

    protected override void Start()
    {
        if (!initialized) initialize();
    }

    public void initialize()
    {
        initialized = true;
        // a die a roll has already painted keeps its pose and its face
        if (painted) return;
        refreshInitialRotation();
        resetEffects();
        hide();
    }

    private bool painted;

    public void refreshInitialRotation()
    {
        // the yaw of the die as it lies, brought into 0..360 degrees
        var ahead = Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        if (yaw < 0) yaw += MathF.Tau;
        initialRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        initialPosition = Transform.Position;
    }

    /// <summary>Blank faces in the costume of the owner, back in the resting orientation.</summary>
    public void hide()
    {
        if (!findSetup())
        {
            Log.Error("DieSetup was not found");
            return;
        }
        dieSetup!.reloadCostumeIndex = dieCostume;
        dieSetup.updateUV(true);
        Transform.LocalRotation = initialRotation;
    }

    public void SetMeshFromCostume(bool showHidden)
    {
        if (!findSetup()) return;
        dieSetup!.reloadCostumeIndex = dieCostume;
        dieSetup.updateUV(showHidden);
        painted = true;
    }

    public void setFaceRotationPointingUp()
    {
        if (face is < DieFace.ONE or > DieFace.SIX) return;
        Transform.LocalRotation = initialRotation * DiceAnimationLoader.getDiceFace(Dice.dieFaceToNum(face));
    }

    public void resetEffects() => revealEffect?.SetActive(false);

    public void showRevealEffectRight() => revealEffect?.SetActive(true);

    public void resetAll()
    {
        resetEffects();
        hide();
        Transform.Position = initialPosition;
    }

    public void animateScale() => GameObject.GetComponent<Animator>()?.Play(defaultClip);

    public void setDefaultAnimation(string clipName) => defaultClip = clipName;

    public void setFace(DieFace f) => face = f;

    public void rotateDieABit()
    {
    }

    /// <summary>Shows or hides the die's object (a seat holds fewer dice than it has places).</summary>
    public void setShown(bool shown) => GameObject.SetActive(shown);

    public void showForRoll(DieFace dealt, bool hidden)
    {
        face = dealt;
        SetMeshFromCostume(hidden);
    }

    public void place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    private bool findSetup()
    {
        dieSetup ??= GameObject.GetComponent<DieSetup>();
        return dieSetup is not null;
    }
}
