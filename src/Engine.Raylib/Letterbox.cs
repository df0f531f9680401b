namespace Tarvo.Engine.Raylib;

/// <summary>
/// Where the fixed-size portrait design sits inside a window of any size: scaled uniformly to fit,
/// centred, with bars on the two spare sides. Window points are pixels from the window's top-left
/// corner, y down; screen points are pixels of the design, origin bottom-left, y up.
/// </summary>
public readonly record struct Letterbox(float Scale, Vec2 Offset, Vec2 DesignSize)
{
    public static Letterbox Fit(Vec2 designSize, Vec2 windowSize)
    {
        float scale = MathF.Min(windowSize.X / designSize.X, windowSize.Y / designSize.Y);
        if (!(scale > 0f))
        {
            // A minimised window reports zero size; keep the mapping invertible.
            scale = 1f;
        }

        var drawn = designSize * scale;
        return new Letterbox(scale, (windowSize - drawn) * 0.5f, designSize);
    }

    /// <summary>The drawn image's size in window pixels.</summary>
    public Vec2 DrawnSize => DesignSize * Scale;

    /// <summary>A window point to design pixels (y up). Points over the bars land outside 0..size.</summary>
    public Vec2 WindowToScreen(Vec2 window)
    {
        var p = (window - Offset) / Scale;
        return new Vec2(p.X, DesignSize.Y - p.Y);
    }

    public Vec2 ScreenToWindow(Vec2 screen) =>
        Offset + (new Vec2(screen.X, DesignSize.Y - screen.Y) * Scale);

    /// <summary>The drawn image as whole window pixels (moved by <paramref name="shift"/>), so the
    /// scene and the UI are drawn at the window's own resolution with crisp edges.</summary>
    public PixelRect Pixels(Vec2 shift = default)
    {
        int x = (int)MathF.Round(Offset.X + shift.X), y = (int)MathF.Round(Offset.Y + shift.Y);
        var size = DrawnSize;
        return new PixelRect(x, y, Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
    }
}

/// <summary>A rectangle of window pixels: top-left corner, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
