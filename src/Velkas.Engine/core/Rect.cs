/*
 * Stores a corner and a size as an immutable value; edges, centre and overlaps are computed from
 * these on demand.
 */
using System.Numerics;

namespace Velkas.Engine.Core;

/// <summary>An axis-aligned rectangle in screen pixels (origin top-left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Right and bottom edges are excluded, so a zero-sized rectangle contains no point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        // Raising max to min stops disjoint rectangles giving a negative size: X spans 0 to 10 and
        // 20 to 30 yield X 20, width 0.
        return FromMinMax(min, Vector2.Max(min, max));
    }
}
