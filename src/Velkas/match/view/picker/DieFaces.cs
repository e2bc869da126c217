using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>An event with the index of the die face tapped.</summary>
public sealed class DieTabEvent
{
    private readonly List<Action<byte>> listeners = [];

    public void AddListener(Action<byte> listener) => listeners.Add(listener);

    public void Invoke(byte index)
    {
        foreach (var l in listeners.ToArray()) l(index);
    }
}

/// <summary>One die face of the face row: a press tells which face it is; a drag stops here.</summary>
public class DieUI : Component, IPointerDownHandler, IDragHandler
{
    public byte index;
    public DieTabEvent onTab = new();

    public void OnPointerDown(PointerEventData e) => onTab.Invoke(index);

    public void OnDrag(PointerEventData e) { }

    protected override void OnCloned() => onTab = new DieTabEvent();
}

/// <summary>The row of die faces, one of them selected (green); a greyed face cannot be selected.</summary>
public class DieFacesUI : Component
{
    public static readonly Color SELECTED_COLOR = Color.FromBytes(131, 255, 168);
    public static readonly Color DISBALED_COLOR = Color.FromBytes(92, 92, 92);
    public static readonly Color AVAILABLE_COLOR = Color.White;

    public Image[] diceUI = [];
    public byte selected = 1;

    private static bool same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void onDieTab(byte index)
    {
        if (selected < diceUI.Length) diceUI[selected].Color = AVAILABLE_COLOR;
        if (index >= diceUI.Length || same(diceUI[index].Color, DISBALED_COLOR)) return;
        selected = index;
        diceUI[index].Color = SELECTED_COLOR;
        UiSound.play("ui-scroll");
    }
}
