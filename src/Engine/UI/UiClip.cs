namespace Tarvo.Engine;

/// <summary>The part of the screen a UI node may draw in and be hit in: everywhere, or a rectangle
/// (screen pixels, y up) set by the <see cref="RectMask"/>s above it.</summary>
public readonly record struct UiClip(bool On, Rect Rect)
{
    public static readonly UiClip None = default;

    /// <summary>True when the point may be hit: always without a clip, else inside the rectangle.</summary>
    public bool Contains(Vec2 screenPoint) => !On || Rect.Contains(screenPoint);

    /// <summary>This clip narrowed to <paramref name="rect"/> as well.</summary>
    public UiClip Within(Rect rect)
    {
        if (!On)
        {
            return new UiClip(true, rect);
        }

        float x0 = MathF.Max(Rect.XMin, rect.XMin);
        float y0 = MathF.Max(Rect.YMin, rect.YMin);
        float x1 = MathF.Max(x0, MathF.Min(Rect.XMax, rect.XMax));
        float y1 = MathF.Max(y0, MathF.Min(Rect.YMax, rect.YMax));
        return new UiClip(true, Rect.MinMax(x0, y0, x1, y1));
    }
}
