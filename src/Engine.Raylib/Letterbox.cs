namespace Tarvo.Engine.Raylib;

/// <summary>
/// Where the game's screen (the runtime's screen size, see <see cref="ScreenFor"/>) sits inside a
/// window of any size: scaled uniformly to fit, centred. It is the portrait column the UI is laid
/// out in and the pointer is mapped through; the 3D view is drawn over the whole window around it
/// (<see cref="SceneRenderer.DrawScreen"/>), so the spare sides show more of the scene, not bars.
/// Window points are pixels from the window's top-left corner, y down; screen points are pixels of
/// the screen, origin bottom-left, y up.
/// </summary>
public readonly record struct Letterbox(float Scale, Vec2 Offset, Vec2 DesignSize)
{
    /// <summary>The tallest screen shape the game lays itself out for (height over width, 21:9 on its side).</summary>
    public const float TallestShape = 21f / 9f;

    /// <summary>
    /// The screen size for a window: the design width, and a height that follows the window's shape
    /// from the design's own (9:16) up to <see cref="TallestShape"/>, so a taller window gets a
    /// taller UI whose top and bottom keep to the window's edges. A window wider than the design
    /// keeps the design size: its column is as tall as the window, and the 3D view widens beside it.
    /// </summary>
    public static (int Width, int Height) ScreenFor(int designWidth, int designHeight, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designWidth <= 0 || designHeight <= 0)
        {
            return (designWidth, designHeight);
        }

        float shape = Math.Clamp(windowHeight / (float)windowWidth, designHeight / (float)designWidth, MathF.Max(TallestShape, designHeight / (float)designWidth));
        return (designWidth, Math.Max(designHeight, (int)MathF.Round(designWidth * shape)));
    }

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
