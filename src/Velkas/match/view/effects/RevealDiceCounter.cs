/*
 * Shows a running count against a total while dice are revealed. A caller starts with
 * resetAndShow, which finds the parts and clears the state, then reports progress through
 * setCurrent, and ends with complete and hide. These calls mostly set targets and flags; Update
 * plays out the fill, glow, text pulse, flare spin and delayed closing. Glow, pulse, fill and spin
 * decay advance per frame, while the closing delay and flare rotation use elapsed time.
 */
using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>The panel "current / total" shown while the dice are revealed, with a fill that follows the count.</summary>
public class RevealDiceCounter : Component
{
    private const float FILL_SHARE = 0.845f;
    private const float CLOSE_SECONDS = 0.1f;
    private const int GLOW_BLINKS = 21;

    public static readonly Color countingColour = Color.FromHex("#EEEEFF");
    public static readonly Color successColour = Color.FromHex("#AAFFAA");
    public static readonly Color failedColour = Color.FromHex("#FFAAAA");

    public Image? gradient;
    public Label? counterCurrent, counterTotal;
    public GameObject? glow, flare, panel;
    public GameObject?[] dice = [];

    public int total, current;
    public float progress_limit, progress_current;
    public bool animating, hasFlash, completed, scalingText;
    public float textScale = 1f;
    public int glow_counter;
    public float closing;
    public float spinningFactor = 1f;
    private bool found;

    private void findParts()
    {
        // The search runs once, even if some parts are missing, and parts assigned beforehand are
        // kept.
        if (found) return;
        found = true;
        gradient ??= find("Gradient")?.GetComponent<Image>();
        counterCurrent ??= find("CounterCurrent")?.GetComponent<Label>();
        counterTotal ??= find("CounterTotal")?.GetComponent<Label>();
        glow ??= find("Glow");
        flare ??= find("Flare");
        panel ??= find("Panel");
        if (dice.Length == 0)
        {
            dice = new GameObject?[6];
            for (int i = 0; i < 6; i++) dice[i] = find("Die" + (i + 1));
        }
        foreach (var d in dice) d?.SetActive(false);
    }

    private GameObject? find(string name) => GameUtilsFind.find(Transform, name);

    public void resetAndShow(int total, DieFace face)
    {
        GameObject.SetActive(true);
        findParts();
        this.total = total;
        GameView.setText(counterTotal, total.ToString(CultureInfo.InvariantCulture));
        GameView.setText(counterCurrent, "0");
        if (counterCurrent is not null) counterCurrent.Color = countingColour;
        setFill(0);
        glow?.SetActive(false);
        hasFlash = completed = animating = false;
        // Zeroing closing also cancels a hide still in progress, which would otherwise deactivate
        // the panel just shown.
        closing = progress_limit = progress_current = 0;
        current = 0;
        // The face's integer value is the array index, so value 0 shows Die1.
        for (int i = 0; i < dice.Length; i++) dice[i]?.SetActive(i == (int)face);
    }

    public void setCurrent(int current)
    {
        this.current = current;
        GameView.setText(counterCurrent, current.ToString(CultureInfo.InvariantCulture));
        textScale = 1;
        scalingText = true;
        if (counterCurrent is not null) counterCurrent.Color = current < total ? countingColour : successColour;
        // The flag limits the glow to once per reset, even if further counts at or above the total
        // arrive.
        if (current >= total && !hasFlash)
        {
            hasFlash = true;
            glow?.SetActive(true);
            glow_counter = GLOW_BLINKS;
        }
        // Avoids dividing by zero; text, colour and glow are already updated by then.
        if (total <= 0) return;
        // A full count fills only 84.5% of the image: 3 of 5 gives 0.6 × 0.845 = 0.507.
        progress_limit = MathF.Min(1, (float)current / total * FILL_SHARE);
        animating = progress_limit > 0;
        spinningFactor = 15;
    }

    public void complete()
    {
        completed = true;
        // While the fill is still moving, the verdict colour waits until Update brings it to its
        // limit.
        if (!animating) paintResult();
    }

    public void hide()
    {
        if (!GameObject.ActiveSelf) return;
        // A tiny positive value starts the closing timer, since Update treats 0 as not closing.
        closing = 0.00001f;
    }

    /// <summary>The fill shown now, 0..1.</summary>
    public float fill => progress_current;

    private void setFill(float f)
    {
        progress_current = f;
        if (gradient is not null) gradient.FillAmount = f;
    }

    private void paintResult()
    {
        if (counterCurrent is not null) counterCurrent.Color = current < total ? failedColour : successColour;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (flare is not null)
            flare.Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ,
                -5f * spinningFactor * dt * MathF.PI / 180f);
        // Each setCurrent raises the factor to 15, or 75 degrees per second; it then loses 2% per
        // frame until it is back at 1, or 5 degrees per second.
        spinningFactor = MathF.Max(1, spinningFactor * 0.98f);
        if (closing > 0)
        {
            closing += dt;
            if (closing >= CLOSE_SECONDS)
            {
                closing = 0;
                GameObject.SetActive(false);
                return;
            }
        }
        if (glow_counter > 0)
        {
            glow_counter--;
            if (glow_counter == 0) glow?.SetActive(false);
            else if (glow_counter % 6 == 0 && glow is not null) glow.SetActive(!glow.ActiveSelf);
        }
        if (scalingText)
        {
            // Grows 4% per frame and snaps back to 1 on the ninth, when 1.04^9 ≈ 1.42 passes the
            // 1.4 limit.
            textScale *= 1.04f;
            if (textScale > 1.4f)
            {
                textScale = 1;
                scalingText = false;
            }
            if (counterCurrent is not null) counterCurrent.Transform.LocalScale = new System.Numerics.Vector3(textScale, textScale, 1);
        }
        if (!animating) return;
        // Closes 5% of the remaining gap per frame. The minimum step takes over once the gap is
        // below 0.015, as a pure percentage would only creep towards the limit. If the limit has
        // dropped below the current fill, the next step snaps down to it.
        float next = progress_current + MathF.Max(0.00075f, (progress_limit - progress_current) * 0.05f);
        if (next >= progress_limit)
        {
            next = progress_limit;
            animating = false;
            if (completed) paintResult();
        }
        setFill(next);
    }
}

/// <summary>Finds a descendant by name: direct children first, then each child's descendants in order.</summary>
public static class GameUtilsFind
{
    public static GameObject? find(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.GameObject.Name == name) return c.GameObject;
        // Searches the whole subtree of one child before the next, so a deep match under the first
        // child wins over a shallower one under the second. The parent itself is not tested.
        foreach (var c in parent.Children)
            if (find(c, name) is { } hit) return hit;
        return null;
    }
}
