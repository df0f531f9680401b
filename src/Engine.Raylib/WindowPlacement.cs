namespace Tarvo.Engine.Raylib;

/// <summary>
/// Where and how big the window opens: the remembered size or the design size, made to fit the
/// monitor (no taller than <see cref="MaxHeightShare"/> of it, so a 768-pixel laptop screen shows
/// the whole game with room for the title bar and a task bar), and placed where it was when that
/// is still on a monitor, else centred.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The largest share of the monitor's height the window opens at.</summary>
    public const float MaxHeightShare = 0.9f;

    /// <summary>The smallest client area the window can be resized to (half the design).</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>The opening size for a wanted one on a monitor of the given size: shrunk (keeping its
    /// shape) until it fits, never below the minimum size.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            // No monitor facts (some headless X servers): take the wish as it is.
            return (width, height);
        }

        float shrink = MathF.Min(1f, MathF.Min(monitorHeight * MaxHeightShare / height, monitorWidth * 0.95f / width));
        int w = (int)MathF.Round(width * shrink);
        int h = (int)MathF.Round(height * shrink);
        return (Math.Max(w, Math.Min(MinWidth, width)), Math.Max(h, Math.Min(MinHeight, height)));
    }

    /// <summary>True when a good part of the window's title bar (its top 40 pixels, at least 100
    /// pixels wide) lies on the monitor, so the player can grab it.</summary>
    public static bool IsReachable(int x, int y, int width, PixelRect monitor)
    {
        int left = Math.Max(x, monitor.X), right = Math.Min(x + width, monitor.X + monitor.Width);
        return right - left >= Math.Min(100, width) && y >= monitor.Y && y + 40 <= monitor.Y + monitor.Height;
    }
}
