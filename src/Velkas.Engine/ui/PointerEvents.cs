using System.Numerics;
using Velkas.Engine.Core;

namespace Velkas.Engine.UI;

/// <summary>What a pointer handler learns: where the pointer is, how far it moved, where it went down.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the pointer went down on (a UI element, or a 3D object when no UI element was under it).</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>True when the press went to the 3D world rather than the UI.</summary>
    public bool IsWorld { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, float delta); }
