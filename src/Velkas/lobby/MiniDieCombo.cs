/*
 * Animates one die by turning requests into timers. The public methods set the face, the count and
 * one-shot flags; Update then clears each flag, starts its timer and runs the spin, flash, count
 * pulse and shake side by side. A request repeated while its effect is running restarts that
 * effect. The count in counterRAW outlives the flash and decides whether the frame stays visible
 * afterwards.
 */
using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// One die of the waiting room's dice game: its face (or spinning), the frame around a held die with its count, a
/// flash of the frame and a shake. Each request plays once.
/// </summary>
public class MiniDieCombo : Component
{
    public const int SPINNING = -1;
    private const float SPIN_STEP = 0.06f, SHAKE_SECONDS = 0.35f, FLASH_SECONDS = 0.9f;

    public Image? die;
    public Image? frame;
    public Label? counter;
    public GameObject? counterGroup;
    public bool animating;
    public byte counterRAW;
    public byte state;
    public bool frame_flashing, shaking;

    /// <summary>The face shown: −1 spinning, 0 to 5 the faces one to six.</summary>
    public int dieNum { get; private set; } = SPINNING;

    private float spinTimer, shakeTimer, flashTimer, pulseTimer;
    private int spinFace;
    /// <summary>
    /// Resting position, read once in Start; a shake offsets from it and ends on it, so a later
    /// move of the object is undone by the next shake.
    /// </summary>
    private Vector2 home;

    /// <summary>
    /// Clears the count and pending flash, shake and pulse flags, so such requests made earlier are
    /// dropped; a face set earlier stays.
    /// </summary>
    protected override void Start()
    {
        counterRAW = 0;
        state = 0;
        frame_flashing = false;
        shaking = false;
        UiKit.show(frame?.GameObject, false);
        home = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>The hold count shown: the frame shows for any count; above 1 the count shows count − 2.</summary>
    public bool setCounterValue(int value)
    {
        bool changed = counterRAW != value;
        counterRAW = (byte)Math.Clamp(value, 0, 255);
        setFrameVisibility(value != 0);
        if (value > 1)
        {
            // Asks Update for a pulse, even when the count is unchanged. A value of 1 shows the
            // bare frame, 5 shows the number 3.
            state = 1;
            UiKit.setText(counter, Math.Max(0, value - 2).ToString(CultureInfo.InvariantCulture));
        }
        else UiKit.setText(counter, "");
        UiKit.show(counterGroup, value > 1);
        return changed;
    }

    public void flashFrame()
    {
        // With the count at zero the frame hides when the flash ends, unless setCounterValue
        // stores a new count meanwhile.
        counterRAW = 0;
        UiKit.show(counterGroup, false);
        setFrameVisibility(true);
        frame_flashing = true;
    }

    public void shake() => shaking = true;

    public void setFrameVisibility(bool visible) => UiKit.show(frame?.GameObject, visible);

    /// <summary>
    /// Changes visibility only: the count, the face and running timers carry on.
    /// </summary>
    public void hideAll()
    {
        setFrameVisibility(false);
        UiKit.show(counterGroup, false);
    }

    /// <summary>Spins (−1) or shows a face (0 to 5).</summary>
    public void setDieNum(int value)
    {
        dieNum = Math.Clamp(value, SPINNING, 5);
        // Clearing this stops Update from replacing the chosen face on its next spin step.
        animating = dieNum == SPINNING;
        if (!animating && die is not null) die.Texture = MenuArt.dieFace(dieNum + 1);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (animating && die is not null)
        {
            spinTimer += dt;
            if (spinTimer >= SPIN_STEP)
            {
                spinTimer = 0;
                // Moves on 1 to 4 places, so the same face never comes twice running: from 4, a
                // draw of 3 gives 8 % 6 = 2.
                spinFace = (spinFace + 1 + Random.Shared.Next(4)) % 6;
                die.Texture = MenuArt.dieFace(spinFace + 1);
            }
        }
        if (frame_flashing)
        {
            frame_flashing = false;
            flashTimer = FLASH_SECONDS;
        }
        if (flashTimer > 0 && frame is not null)
        {
            flashTimer -= dt;
            // Alternates every tenth of a second: 0.85 s left gives 8, even and opaque; 0.75 s
            // gives 7, odd and faint.
            frame.Color = frame.Color with { A = ((int)(flashTimer * 10) % 2 == 0) ? 1f : 0.25f };
            if (flashTimer <= 0)
            {
                frame.Color = frame.Color with { A = 1f };
                setFrameVisibility(counterRAW != 0);
            }
        }
        if (state != 0)
        {
            state = 0;
            pulseTimer = 0.3f;
        }
        if (pulseTimer > 0 && counter is not null)
        {
            pulseTimer -= dt;
            // Shrinks from about 26 back to 18; halfway, at 0.15 s, it is 22.
            counter.FontSize = pulseTimer > 0 ? 18 + 8 * pulseTimer / 0.3f : 18;
        }
        if (shaking)
        {
            shaking = false;
            shakeTimer = SHAKE_SECONDS;
        }
        if (shakeTimer > 0 && GetComponent<RectTransform>() is { } rect)
        {
            shakeTimer -= dt;
            // Swings up to 5 units either way, then exactly 0 on the last step so the die lands on
            // home.
            float dx = shakeTimer > 0 ? MathF.Sin(shakeTimer * 60f) * 5f : 0f;
            rect.AnchoredPosition = home + new Vector2(dx, 0);
        }
    }
}
