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
        if (animator is not null) animator.ClipEnded += _ => AnimationComplete();
    }

    /// <summary>The notice's animation has ended: "state" goes back to false, so the next notice plays it again.</summary>
    public void AnimationComplete()
    {
        animator?.SetBool("state", false);
        GameObject.SetActive(false);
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

/// <summary>
/// The chance colour of a bid token: from grey (the other dice cannot make the bid, or 5 % or less) through reds and
/// yellows to green (the local hand alone makes it, or above 85 %).
/// </summary>
public class WinningChance : Component
{
    public static readonly Color[] colors =
    [
        Color.FromBytes(146, 124, 145), Color.FromBytes(234, 10, 10), Color.FromBytes(210, 0, 0), Color.FromBytes(171, 0, 0),
        Color.FromBytes(124, 38, 0), Color.FromBytes(126, 96, 0), Color.FromBytes(131, 137, 25), Color.FromBytes(67, 124, 21),
        Color.FromBytes(76, 171, 0), Color.FromBytes(0, 212, 72),
    ];

    /// <summary>The dice on the table, for the dice the local player cannot see; its table's unless it is given a count.</summary>
    public Func<int>? tableDice;

    /// <summary>The chance of a bid among dice not seen.</summary>
    public Func<byte, PlayerBid, float> bidChance = VelkaDiceProbabilities.getBidChance;

    private TableContext? _table;

    public MeshRenderer? renderer;
    public Material? mat;

    /// <summary>Per face ONE..SIX: the local dice that count for a bid on it.</summary>
    public readonly byte[] counters = new byte[(int)DieFace.TOTAL];

    public byte hand_dice;

    /// <summary>The colour index last set; −1 before the first bid.</summary>
    public int colorIndex { get; private set; } = -1;

    public void setLocalPlayerDice(Dice dice)
    {
        ArgumentNullException.ThrowIfNull(dice);
        Array.Clear(counters);
        hand_dice = 0;
        if (dice.Count == 0) return;
        hand_dice = (byte)dice.Count;
        foreach (var d in dice)
        {
            if (d == DieFace.ONE)
            {
                // a one counts for every face
                for (int f = 0; f < counters.Length; f++) counters[f]++;
            }
            else if (d is > DieFace.ONE and <= DieFace.SIX)
            {
                counters[(int)d]++;
            }
        }
    }

    public void calculateChance(PlayerBid bid)
    {
        ArgumentNullException.ThrowIfNull(bid);
        mat ??= renderer?.Material;
        if (mat is null || bid.die is < DieFace.ONE or > DieFace.SIX) return;
        int own = counters[(int)bid.die];
        if (own >= bid.amount)
        {
            set(9);
            return;
        }
        int needed = bid.amount - own;
        int others = (tableDice?.Invoke() ?? (_table ??= TableContext.of(this)).model.totalDice) - hand_dice;
        if (needed > others)
        {
            set(0);
            return;
        }
        var chance = bidChance((byte)others, new PlayerBid((byte)needed, bid.die));
        set((int)Math.Min(9, Math.Round(10 * chance, MidpointRounding.ToEven)));
    }

    public void setVisibility(bool visible)
    {
        if (renderer is not null) renderer.Enabled = visible;
    }

    private void set(int index)
    {
        colorIndex = index;
        mat!.Color = colors[index];
    }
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
