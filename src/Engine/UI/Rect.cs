/*
 * Holds an axis-aligned rectangle as one corner plus a size, and four integer paddings for layout.
 * Edges, corners and centre are computed from the fields at each read, so a changed field shows at
 * once with nothing to refresh. The constructors and MinMax accept negative sizes unchecked, while
 * Intersect clamps its result to zero or more. RectOffset is a class, so holders of one instance
 * share its changes, whereas Rect is copied by value.
 */
using System.Numerics;

namespace Hivefront.Engine.UI;

/// <summary>An axis-aligned rectangle: position of the lower-left corner and a size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Zero => default;

    /// <summary>
    /// The corners are not sorted, so swapped ones give a negative width or height.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min, max - min);

    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;

    /// <summary>Edges included, so a point on the border is inside.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons leave out shared edges: spans 0–10 and 10–20 do not overlap, although
    /// Contains accepts 10 in both.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>The common part of two rectangles; zero-sized when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Spans 0–10 and 15–25 give 10 - 15 = -5, stored as width 0 at X 15, so a miss keeps a
        // position and need not equal Zero.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The normalized coordinates (0–1 across the rectangle) of a point.</summary>
    public readonly Vector2 PointToNormalized(Vector2 p)
        => new(Width == 0 ? 0 : Math.Clamp((p.X - X) / Width, 0f, 1f), Height == 0 ? 0 : Math.Clamp((p.Y - Y) / Height, 0f, 1f));

    /// <summary>
    /// Does not clamp: 1.5 lands half a width past the right edge, where PointToNormalized would
    /// stop at 1.
    /// </summary>
    public readonly Vector2 NormalizedToPoint(Vector2 n) => new(X + Width * n.X, Y + Height * n.Y);

    /// <summary>
    /// Exact comparison without tolerance, so the smallest change makes two rectangles differ.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, width:{Width:0.##}, height:{Height:0.##})";
}

/// <summary>Padding in interface units, as layout groups use it.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
