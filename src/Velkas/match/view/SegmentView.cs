using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>One bid segment of a seat; its colour follows its state.</summary>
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

    public States state = States.Disabled;

    /// <summary>The renderer tinted by the state; none draws nothing.</summary>
    public MeshRenderer? surface;

    /// <summary>The colour of the seat, used for the current and earlier bids.</summary>
    public Color seatColour = new(0.8f, 0.8f, 0.8f);

    public void setState(States newState)
    {
        state = newState;
        if (surface?.Material is not { } m) return;
        m.Color = colourOf(newState);
        m.SetColor("_EmissionColor", newState == States.CurrentBid ? TableColours.shade(seatColour, 0.45f) : Color.Black);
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
