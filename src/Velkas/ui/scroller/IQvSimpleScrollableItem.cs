namespace Velkas.UI;

/// <summary>One entry of a snapping scroller's list: its place, its links, its spacing, its position and its payload.</summary>
public interface IQvSimpleScrollableItem
{
    /// <summary>The item's place in the list from 0.</summary>
    uint index { get; set; }

    IQvSimpleScrollableItem? prev { get; set; }

    IQvSimpleScrollableItem? next { get; set; }

    /// <summary>The distance from this item to the next one.</summary>
    float dist { get; set; }

    /// <summary>The coordinate along the scroll axis; 0 is the centre of the scroller.</summary>
    float position { get; set; }

    /// <summary>What a scroller variant binds to the item.</summary>
    object? data { get; set; }
}
