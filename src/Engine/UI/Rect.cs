namespace Tarvo.Engine;

/// <summary>
/// An axis-aligned rectangle: the corner with the smallest coordinates and a size. Its units are
/// whatever its owner says (canvas units for layout, screen pixels with y up for drawing and hit
/// tests, texture pixels or 0..1 fractions for picture sources). Plain fields, so that script
/// fields of this type are stored in assets.
/// </summary>
public record struct Rect
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;

    public readonly float YMin => Y;

    public readonly float XMax => X + Width;

    public readonly float YMax => Y + Height;

    public readonly Vec2 Min => new(X, Y);

    public readonly Vec2 Max => new(X + Width, Y + Height);

    public readonly Vec2 Size => new(Width, Height);

    public readonly Vec2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the point lies inside or on the border.</summary>
    public readonly bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Whether the two share any area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) => X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;
}
