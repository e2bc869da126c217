using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// One bid segment of a seat; its colour follows its state. The segment of the current bid flashes: bright for
/// 0.75 s, then it dims and brightens again, pausing a second on every rise.
/// </summary>
public class SegmentView : Engine.Core.Component
{
    public enum States
    {
        Disabled = 0,
        Idle = 1,
        Doubt = 2,
        Lose = 3,
        OldBid = 4,
        Calza = 5,
        CurrentBid = 6,
        CorrectBid = 7,
        Skip = 8,
    }

    public const string BRIGHTNESS = "_Brightness";
    public const float FLASH_TOP = 0.35f, FLASH_BOTTOM = -0.1f;
    public const float FLASH_FIRST_HOLD = 0.75f, FLASH_RISE_HOLD = 1f, FLASH_SPEED = 0.75f;

    public States state = States.Disabled;

    /// <summary>The renderer tinted by the state; none draws nothing.</summary>
    public MeshRenderer? surface;

    /// <summary>The colour of the seat, used for the current and earlier bids.</summary>
    public Color seatColour = new(0.8f, 0.8f, 0.8f);

    /// <summary>The material that flashes while the segment holds the current bid.</summary>
    public Material? flashingMaterial;
    public float flashingAmount;
    public int flashing;
    public int flashingState;
    public float flashingDelay;

    public States getState() => state;

    public void setState(States newState)
    {
        flashing = 0;
        flashingMaterial = null;
        state = newState;
        if (surface?.Material is not { } m) return;
        // the flash's "_Brightness" runs from −0.1 to 0.35 and shows through the glow: read as a colour factor it
        // would paint every segment black
        m.TakesColorSettings = false;
        m.Color = colourOf(newState);
        m.SetFloat(BRIGHTNESS, 0f);
        m.SetColor("_EmissionColor", Color.Black);
        if (newState != States.CurrentBid) return;
        flashingMaterial = m;
        flashingAmount = FLASH_TOP;
        flashingDelay = FLASH_FIRST_HOLD;
        flashing = -1;
        flashingState = 0;
        applyBrightness(FLASH_TOP);
    }

    protected override void Update() => stepFlash(Engine.Core.Time.DeltaTime);

    /// <summary>One frame of the flash: a cubic ease between −0.1 and 0.35.</summary>
    public void stepFlash(float dt)
    {
        if (flashing == 0 || flashingMaterial is null) return;
        if (flashingDelay > 0)
        {
            flashingDelay -= dt;
            return;
        }
        float x = flashingAmount / FLASH_TOP;
        applyBrightness(FLASH_BOTTOM + (FLASH_TOP - FLASH_BOTTOM) * x * x * x);
        flashingAmount += dt * flashing * FLASH_SPEED;
        if (flashing < 0)
        {
            if (flashingAmount <= FLASH_BOTTOM)
            {
                flashing = 1;
                flashingState = 1;
            }
        }
        else if (flashingAmount >= FLASH_TOP) flashing = -1;
        else if (flashingAmount >= 0 && flashingState == 1)
        {
            flashingState = 2;
            flashingDelay = FLASH_RISE_HOLD;
        }
    }

    private void applyBrightness(float brightness)
    {
        if (flashingMaterial is not { } m) return;
        m.SetFloat(BRIGHTNESS, brightness);
        // the glow follows the brightness, so the flash shows whatever the shader makes of it
        m.SetColor("_EmissionColor", TableColours.shade(Color.Lerp(seatColour, Color.White, 0.4f), Math.Max(0f, brightness - FLASH_BOTTOM) * 1.8f));
    }

    private Color colourOf(States s) => s switch
    {
        States.Disabled => new Color(0.16f, 0.15f, 0.14f),
        States.Idle => TableColours.shade(seatColour, 0.35f),
        States.Doubt => new Color(0.85f, 0.2f, 0.18f),
        States.Lose => new Color(0.35f, 0.08f, 0.08f),
        States.OldBid => TableColours.shade(seatColour, 0.6f),
        States.Calza => new Color(0.95f, 0.75f, 0.2f),
        States.CurrentBid => seatColour,
        States.CorrectBid => new Color(0.3f, 0.85f, 0.35f),
        States.Skip => new Color(0.45f, 0.45f, 0.55f),
        _ => seatColour,
    };
}
