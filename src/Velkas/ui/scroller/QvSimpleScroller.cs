using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// An inertial one-axis scroller over a linked list of items that always comes to rest with an item exactly at 0.
/// Only the head's position is driven; every other item lies its predecessor's <c>dist</c> beyond it. Speeds are in
/// units per frame and the factors apply once per frame: variants call <see cref="updateFrame"/> once per frame.
/// </summary>
public class QvSimpleScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MIN_SPEED_TO_SNAP = 2f;
    public const float SPEED_DECELERATION_FACTOR = 0.8f;
    public const float SPEED_ACELERATION_FACTOR = 1.3f;
    public const uint MAX_INDEX = 10001;

    /// <summary>The screen's dots per inch; 0 when the platform does not say (drags then move 0.8 units per pixel).</summary>
    public static Func<float> screenDpi { get; set; } = () => 0f;

    /// <summary>Fingers on the screen; a two-finger gesture never drags the list.</summary>
    public static Func<int> touchCount { get; set; } = () => Input.TouchCount;

    public IQvSimpleScrollableItem? _first;
    public bool _dragging;
    public float _startDraggingPos;
    public bool useXaxis = true;
    public float _speed;
    public float _prevPos;
    public bool _moving;
    public bool _checkSnap;
    public float _originPos;
    public IQvSimpleScrollableItem? middleItem;
    public float _breakFactor = 1f;
    public float _snapSpeedFactor = 0.05f;
    public float _snapDistance;
    public float _totalItems;

    public void initialize(IQvSimpleScrollableItem first_item)
    {
        ArgumentNullException.ThrowIfNull(first_item);
        _first = middleItem = first_item;
        _moving = _dragging = false;
        _speed = 0;
        _totalItems = 0;
        uint index = 0;
        first_item.index = 0;
        for (var item = first_item.next; item is not null; item = item.next)
        {
            item.index = ++index;
            _totalItems += 1;
            if (index >= MAX_INDEX)
            {
                Log.Error("Something terrible happen with this list");
                break;
            }
        }
        _moving = _checkSnap = true;
        _speed = -10;
        _totalItems = -_totalItems;
        onStartMoving();
    }

    public void push()
    {
        _moving = _checkSnap = true;
        _speed = -10;
        onStartMoving();
    }

    public bool isMoving() => _moving || _dragging;

    /// <summary>Glides <paramref name="steps"/> items on from the middle one (back when negative), stopping at either end.</summary>
    public void moveBy(int steps)
    {
        if (_first is null || middleItem is null || _dragging || steps == 0) return;
        var target = middleItem;
        for (; steps > 0 && target.next is not null; steps--) target = target.next;
        for (; steps < 0 && target.prev is not null; steps++) target = target.prev;
        if (target == middleItem && MathF.Abs(target.position) < 0.5f) return;
        _speed = 0;
        _checkSnap = false;
        _moving = true;
        _originPos = _first.position;
        _snapDistance = target.position;
        _snapSpeedFactor = 0.05f;
        onStartMoving();
    }

    public int getTotalItems() => (int)Math.Round(1 - _totalItems, MidpointRounding.ToEven);

    /// <summary>One step of the physics: brake, coast or snap, then chain the positions.</summary>
    public void updateFrame()
    {
        var first = _first;
        if (first is null) return;
        _breakFactor = 1f;
        // past the first item, or the last item has passed the centre
        if (first.position > 0 || first.position < first.dist * _totalItems) _breakFactor = 0.1f;
        _speed *= _breakFactor * SPEED_DECELERATION_FACTOR;
        if (_moving)
        {
            if (_speed != 0)
            {
                first.position += _speed;
            }
            else
            {
                _snapSpeedFactor = MathF.Min(_snapSpeedFactor * SPEED_ACELERATION_FACTOR, 1f);
                first.position = _originPos - _snapSpeedFactor * _snapDistance;
                if (_snapSpeedFactor == 1f)
                {
                    _moving = false;
                    onStopMoving();
                }
            }
            updateAllItemsPosition();
        }
        if (_checkSnap && MathF.Abs(_speed) < MIN_SPEED_TO_SNAP)
        {
            _speed = 0;
            _checkSnap = false;
            _snapDistance = middleItem?.position ?? 0;
            _originPos = first.position;
            _snapSpeedFactor = 0.05f;
        }
    }

    /// <summary>Chains the positions from the head and elects the item nearest 0 as the middle.</summary>
    public void updateAllItemsPosition()
    {
        if (_first is null)
        {
            onPositionsUpdated();
            return;
        }
        var best = middleItem is null ? float.PositiveInfinity : MathF.Abs(middleItem.position);
        var changed = false;
        for (var item = _first; item is not null; item = item.next)
        {
            if (item != middleItem && MathF.Abs(item.position) < best)
            {
                onMiddleChange(middleItem, item);
                middleItem = item;
                best = MathF.Abs(item.position);
                changed = true;
            }
            if (item.next is { } next) next.position = item.position + item.dist;
        }
        onPositionsUpdated();
        if (changed) onMiddleChangeAllUpdated();
    }

    private float axis(PointerEventData e) => useXaxis ? e.Position.X : e.Position.Y;

    private bool ignoresPointer => touchCount() > 1 || _first is null;

    public virtual void OnDrag(PointerEventData e)
    {
        if (ignoresPointer || !_dragging) return;
        var p = axis(e);
        var delta = p - _prevPos;
        _prevPos = p;
        var dpi = screenDpi();
        var scale = dpi > 0 ? 320f / dpi : 1f;
        _first!.position = (p - _startDraggingPos) * 0.8f * scale + _originPos;
        if (MathF.Abs(delta) > MathF.Abs(_speed)) _speed = delta * 3.5f;
        updateAllItemsPosition();
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (ignoresPointer) return;
        _startDraggingPos = _prevPos = axis(e);
        _originPos = _first!.position;
        _moving = _checkSnap = false;
        _dragging = true;
        onStartMoving();
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (ignoresPointer) return;
        _dragging = false;
        _moving = _checkSnap = true;
        _snapSpeedFactor = 0.05f;
        // a release without speed snaps from where the list is, not from where the drag began
        _originPos = _first!.position;
        _snapDistance = middleItem?.position ?? 0;
    }

    protected virtual void onMiddleChange(IQvSimpleScrollableItem? before, IQvSimpleScrollableItem after)
    {
    }

    protected virtual void onMiddleChangeAllUpdated()
    {
    }

    protected virtual void onPositionsUpdated()
    {
    }

    protected virtual void onStartMoving()
    {
    }

    protected virtual void onStopMoving()
    {
    }
}
