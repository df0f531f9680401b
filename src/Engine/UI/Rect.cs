namespace Tarvo.Engine;

/// <summary>
/// An axis-aligned rectangle: the corner with the smallest coordinates and a size. Its units are
/// whatever its owner says (canvas units for layout, screen pixels with y up for drawing and hit
/// tests, texture pixels or 0..1 fractions for picture sources).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vec2 Min => new(X, Y);

    public Vec2 Max => new(X + Width, Y + Height);

    public Vec2 Size => new(Width, Height);

    public Vec2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the point lies inside or on the border.</summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
