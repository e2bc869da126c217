/*
 * Supplies the list items that QvSimpleScroller chains and moves: a plain value holder, a vertical
 * row and a horizontal lobby page. The scroller writes position along the chain, and for rows and
 * pages that setter also moves the rectangle on screen. Pages differ in being scene components:
 * their init finds the sibling components and turns the nextItem references into the prev and next
 * links, so it has to run on the pages before the scroller walks the list.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A data item: it only stores its values.</summary>
public class QvSimpleScrollableItem : IQvSimpleScrollableItem
{
    public uint _index;
    public IQvSimpleScrollableItem? _prev;
    public IQvSimpleScrollableItem? _next;
    public float _dist = 434;
    public float _position;
    public object? _data;

    public uint index { get => _index; set => _index = value; }
    public IQvSimpleScrollableItem? prev { get => _prev; set => _prev = value; }
    public IQvSimpleScrollableItem? next { get => _next; set => _next = value; }
    public float dist { get => _dist; set => _dist = value; }
    public float position { get => _position; set => _position = value; }
    public object? data { get => _data; set => _data = value; }
}

/// <summary>Whether a layout group may place this element; a scroller-driven element is taken out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
}

/// <summary>A row of a vertical list: setting the position moves its rectangle along y.</summary>
public class QvScrollablePlayer : IQvSimpleScrollableItem
{
    public uint _index;
    public IQvSimpleScrollableItem? _prev;
    public IQvSimpleScrollableItem? _next;
    /// <summary>
    /// Spacing to the next row: with the head at -80, the following rows lie at 0 and 80.
    /// </summary>
    public float _dist = 80;
    public float _position;
    public object? _data;
    public RectTransform? rect;
    public LayoutElement? layoutElement;

    public uint index { get => _index; set => _index = value; }
    public IQvSimpleScrollableItem? prev { get => _prev; set => _prev = value; }
    public IQvSimpleScrollableItem? next { get => _next; set => _next = value; }
    public float dist { get => _dist; set => _dist = value; }

    public float position
    {
        get => _position;
        set
        {
            // Stored before refresh, which reads the field; without a rectangle the value is still
            // kept for the scroller's arithmetic.
            _position = value;
            refresh();
        }
    }

    public object? data { get => _data; set => _data = value; }

    /// <summary>
    /// Does nothing, so rect, layoutElement and the links must be assigned by whoever builds the
    /// row.
    /// </summary>
    public void init()
    {
    }

    public void refresh()
    {
        // Overwrites x with 0, so a row cannot keep a sideways offset of its own.
        if (rect is not null) rect.AnchoredPosition = new Vector2(0, _position);
    }

    public void setLayoutProp(bool ignoreLayout)
    {
        if (layoutElement is not null) layoutElement.ignoreLayout = ignoreLayout;
    }
}

/// <summary>A lobby page placed in the scene: setting the position moves its rectangle along x.</summary>
public class QvScrollableItem : Component, IQvSimpleScrollableItem
{
    public uint _index;
    public IQvSimpleScrollableItem? _prev;
    public IQvSimpleScrollableItem? _next;
    public float _dist = 434;
    public float _position;
    public object? _data;
    public RectTransform? rect;
    public Label? players;
    public QvScrollableItem? nextItem;
    public LayoutElement? layoutElement;

    public uint index { get => _index; set => _index = value; }
    public IQvSimpleScrollableItem? prev { get => _prev; set => _prev = value; }
    public IQvSimpleScrollableItem? next { get => _next; set => _next = value; }
    public float dist { get => _dist; set => _dist = value; }

    public float position
    {
        get => _position;
        set
        {
            _position = value;
            refresh();
        }
    }

    public object? data { get => _data; set => _data = value; }

    /// <summary>
    /// Sets this page's next and the following page's prev; its own prev comes from its
    /// predecessor's init, so the head's is not set here.
    /// </summary>
    public void init()
    {
        layoutElement = GetComponent<LayoutElement>();
        rect = GetComponent<RectTransform>();
        next = nextItem;
        if (nextItem is not null) nextItem.prev = this;
        // Assigns the field, not the property, so reading the placed x does not trigger refresh
        // and reset y to 0.
        if (rect is not null) _position = rect.AnchoredPosition.X;
    }

    public void refresh()
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(_position, 0);
    }

    public void setPlayersAmountText(string text)
    {
        if (players is not null) players.Text = text;
    }

    /// <summary>
    /// Shows "3 / 12" for 3 and 12, but just "12" when available is 0.
    /// </summary>
    public void setPlayersAmountText(ushort available, ushort total) =>
        setPlayersAmountText(available != 0
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", available, total)
            : total.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Has no effect while layoutElement is null, as when init found no such component.
    /// </summary>
    public void setLayoutProp(bool ignoreLayout)
    {
        if (layoutElement is not null) layoutElement.ignoreLayout = ignoreLayout;
    }
}
