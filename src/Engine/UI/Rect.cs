using System.Numerics;

namespace Chordway.Engine.UI;

/// <summary>
/// An axis-aligned rectangle with y growing downward: (<see cref="X"/>, <see cref="Y"/>) is the top-left corner.
/// Used for canvas units and for window pixels alike.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>A rectangle that contains every point (the clip of an unmasked element).</summary>
    public static readonly Rect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0f || Height <= 0f;

    /// <summary>True when the point lies inside; the left and top edges are inside, the right and bottom edges outside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not overlap).</summary>
    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }

    /// <summary>Grows the rectangle by <paramref name="amount"/> on every side (shrinks it when negative).</summary>
    public Rect Inflate(float amount) => new(X - amount, Y - amount, Width + 2f * amount, Height + 2f * amount);

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

/// <summary>
/// Where an element lies on screen: its rectangle in its own layout units plus the scale and offset that map those
/// units to window pixels (window = local × <see cref="Scale"/> + <see cref="Offset"/>). Elements only scale and
/// move, so the mapping stays axis-aligned.
/// </summary>
public readonly record struct UIFrame(Rect Local, Vector2 Scale, Vector2 Offset)
{
    /// <summary>The element's rectangle in window pixels.</summary>
    public Rect Window => Map(Local);

    public Vector2 ToWindow(Vector2 local) => local * Scale + Offset;

    public Vector2 ToLocal(Vector2 window) => new(
        Scale.X == 0f ? 0f : (window.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (window.Y - Offset.Y) / Scale.Y);

    /// <summary>Maps a rectangle in this frame's units to window pixels (mirrored scales keep a positive size).</summary>
    public Rect Map(Rect local)
    {
        var a = ToWindow(local.Min);
        var b = ToWindow(local.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
