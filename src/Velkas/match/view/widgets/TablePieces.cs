using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>A seat's arm on the TOKIO and JUNGLE tables: the seat's colour, lit while it acts.</summary>
public class PlayerArm : Component
{
    public MeshRenderer? surface;
    public int colour = -1;
    public bool lit;
    public bool shown = true;

    public void setColour(int roomSlot)
    {
        colour = roomSlot;
        paint();
    }

    public void switchLight(bool on)
    {
        lit = on;
        paint();
    }

    public void showAnimation(bool show, bool animate)
    {
        shown = show;
        GameObject.SetActive(show);
    }

    private void paint()
    {
        if (surface?.Material is not { } m || colour < 0 || colour >= TableColours.Slots.Length) return;
        var c = TableColours.Slots[colour];
        m.Color = TableColours.shade(c, lit ? 1f : 0.55f);
        m.SetColor("_EmissionColor", lit ? TableColours.shade(c, 0.5f) : Color.Black);
    }
}

/// <summary>A rule notice on a board: hides itself when its animation has ended.</summary>
public class RuleNotification : Component
{
    public Animator? animator;

    protected override void Awake()
    {
        animator ??= GameObject.GetComponent<Animator>();
        if (animator is not null) animator.ClipEnded += _ => GameObject.SetActive(false);
    }
}

/// <summary>
/// The banner shown when an offline goal is reached: it fades in, stays a moment, fades out and hides itself.
/// </summary>
public class GoalNotification : Component
{
    public const float FADE_IN_SECONDS = 0.3f, SHOWN_SECONDS = 2.5f, FADE_OUT_SECONDS = 0.4f;
    public const string SOUND = "ui-goalPopUp";

    public Label? description;

    /// <summary>The banner's fade; found on the object (or added) on first use.</summary>
    public CanvasGroup? anim;

    private Tween? running;

    public void showNotification(string str)
    {
        HudSignals.hideGamePlayBanner();
        GameObject.SetActive(true);
        if (description is not null) description.Text = str;
        play();
        UiSound.play(SOUND);
    }

    public void hide()
    {
        running?.Kill();
        running = null;
        GameObject.SetActive(false);
    }

    private void play()
    {
        running?.Kill();
        anim ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var group = anim;
        group.Alpha = 0;
        running = Tween.Alpha(group, 1, FADE_IN_SECONDS).OnComplete(() =>
            running = Tween.Delay(SHOWN_SECONDS, () =>
                running = Tween.Alpha(group, 0, FADE_OUT_SECONDS).OnComplete(hide), GameObject));
    }
}

/// <summary>The emote panel of the heads-up display, with the auto-play switch.</summary>
public class EmotesPanel : Component
{
    public bool autoActive;

    public void SetAuto(bool active, bool sendPackage) => autoActive = active;
}

/// <summary>The chance widget of a bid token: how many of the local dice count for each face.</summary>
public class WinningChance : Component
{
    /// <summary>Per face ONE..SIX: the local dice that count for a bid on it.</summary>
    public readonly byte[] localDicePerFace = new byte[(int)DieFace.TOTAL];

    public int localHandSize;

    public void setLocalPlayerDice(Dice hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Array.Clear(localDicePerFace);
        foreach (var d in hand)
        {
            if (d == DieFace.ONE)
            {
                // a one counts for every face
                for (int f = 0; f < localDicePerFace.Length; f++) localDicePerFace[f]++;
            }
            else if (d is > DieFace.ONE and <= DieFace.SIX)
            {
                localDicePerFace[(int)d]++;
            }
        }
        localHandSize = hand.Count;
    }
}

/// <summary>The table camera's controller; the camera tasks move it between the drop and bidding positions.</summary>
public class CameraControl
{
    public Camera? camera;
}

/// <summary>A particle burst played at the table centre.</summary>
public class RingParticles : Component
{
    public int played;

    public void Play()
    {
        played++;
        GameObject.GetComponent<ParticleBurst>()?.Emit(40);
    }
}
