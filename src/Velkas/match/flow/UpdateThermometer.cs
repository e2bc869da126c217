/*
 * Turns the chance that the last bid is false into a level and moves the heart to it over several
 * frames. OnExecute either ends the action at once (reset, no usable bid, unchanged level) or sets
 * source and target and leaves the task running; OnUpdate then eases between them and ends it. The
 * starting level is read back from the holder's scale, while the risk state is kept in the table
 * context, so both carry over from one run to the next.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>The risk meter: a heart that grows and reddens with the chance that the last bid is false.</summary>
public class UpdateThermometer : ActionTask
{
    public Image? heart;
    public MeshRenderer? heartMesh;
    public GameObject? heartGlowEffect;
    public GameObject? heartHolder;
    public float animLength = 0.3f;
    public bool reset;
    public float source, target;
    public float stateTime;

    /// <summary>The last risk state shown at the current table, 0..6, shared by every meter of a table.</summary>
    public static int STATE => TableContext.current.thermometerState;

    public override string Label => "<color=#F77>UpdateThermometer</color>";

    /// <summary>The risk state of a level: 1 below 0.1, up to 6 from 0.5.</summary>
    public static int stateOf(float risk) => risk switch
    {
        >= 0.5f => 6,
        >= 0.4f => 5,
        >= 0.3f => 4,
        >= 0.2f => 3,
        >= 0.1f => 2,
        _ => 1,
    };

    /// <summary>The heart's colour at level <paramref name="c"/>.</summary>
    public static Color colourOf(float c) =>
        new(MathF.Min(1, 0.9f * c + 0.5f), MathF.Max(0, 0.75f - c), MathF.Max(0, 1 - 1.25f * c), 1);

    private Animator? animator => heartHolder?.GetComponentInChildren<Animator>();

    protected override void OnExecute()
    {
        var table = TableContext.of(this);
        var m = table.model;
        if (reset)
        {
            animator?.SetBool("risk", false);
            target = 0;
            toZero();
            return;
        }
        stateTime = 0;
        var last = m.getLastBid();
        if (last is null || last.amount > m.totalDice)
        {
            toZero();
            return;
        }
        // Inverse of the scale set in draw: 0.5 gives level 0 and 0.9 gives level 1. Change the
        // two formulas together, or the animation starts with a jump.
        source = heartHolder is null ? 0 : (heartHolder.Transform.LocalScale.X - 0.5f) / 0.4f;
        target = 1 - VelkaDiceProbabilities.getBidChance(m.totalDice, last);
        if (MathF.Abs(source - target) < 1e-6f)
        {
            EndAction(true);
            return;
        }
        int state = stateOf(target);
        // State 6 begins at 0.5 but the glow only at 0.6, so a target of 0.55 beats without
        // glowing.
        if (state == 6 && target >= 0.6f && heartGlowEffect is { ActiveSelf: false }) heartGlowEffect.SetActive(true);
        animator?.SetBool("risk", state >= 4);
        // Only a change of state makes a sound: 0.25 to 0.35 goes from 3 to 4 and plays, 0.32 to
        // 0.38 stays in 4 and is silent.
        if (state > table.thermometerState) table.sound.play("bidding-riskUp");
        else if (state < table.thermometerState)
        {
            table.sound.play("bidding-riskDOwn");
            heartGlowEffect?.SetActive(false);
        }
        table.thermometerState = state;
    }

    private void toZero()
    {
        draw(0);
        heartGlowEffect?.SetActive(false);
        EndAction(true);
    }

    protected override void OnUpdate()
    {
        stateTime += DeltaTime;
        float t = Math.Clamp(stateTime / animLength, 0, 1);
        // Smoothstep: slow at both ends, so t = 0.25 gives about 0.16. It reaches 1 when t does,
        // so the target is drawn before the action ends.
        float h = t * t * (3 - 2 * t);
        draw(source + h * (target - source));
        if (h >= 1) EndAction(true);
    }

    /// <summary>Draws level <paramref name="f"/>: the holder's scale and the heart's colour.</summary>
    public void draw(float f)
    {
        // While the glow shows, the colour is held at that of level 0.1; the scale still follows
        // f.
        float c = heartGlowEffect is { ActiveSelf: true } ? 0.1f : f;
        var colour = colourOf(c);
        if (heart is not null) heart.Color = colour;
        if (heartMesh?.Material is { } mat) mat.Color = colour;
        if (heartHolder is not null) heartHolder.Transform.LocalScale = new Vector3(0.4f * f + 0.5f, 1, 0.4f * f + 0.5f);
    }
}
