using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>The window as a desktop window: its opening size and place, the one it remembers,
/// fullscreen, the icon.</summary>
public sealed partial class DesktopHost
{
    private WindowSettings? saved;
    private PixelRect windowed;
    private bool toggleFullscreen;

    /// <summary>The size to open at before the monitor is known: the given one, the remembered one
    /// or the design size (fitted to the monitor by <see cref="PlaceWindow"/>).</summary>
    private (int Width, int Height) OpeningSize()
    {
        if (options.WindowSize is { } given)
        {
            return given;
        }

        saved = options.SettingsPath is { } path ? WindowSettings.Load(path) : null;
        return saved is { } s ? (s.Width, s.Height) : (runtime.Device.ScreenWidth, runtime.Device.ScreenHeight);
    }

    /// <summary>Fits the window to its monitor (unless its size was given) and puts it where it was
    /// last time when that place is still on a monitor, else in the middle of the current one.</summary>
    private void PlaceWindow()
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        int monitor = Rl.GetCurrentMonitor();
        var pos = Rl.GetMonitorPosition(monitor);
        var screen = new PixelRect((int)pos.X, (int)pos.Y, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        if (options.WindowSize is null)
        {
            (w, h) = WindowPlacement.Fit(w, h, screen.Width, screen.Height);
            Rl.SetWindowSize(w, h);
        }

        Rl.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, w), Math.Min(WindowPlacement.MinHeight, h));
        if (saved is { } s && options.WindowSize is null && OnAnyMonitor(s.X, s.Y, w))
        {
            Rl.SetWindowPosition(s.X, s.Y);
        }
        else if (screen.Width > 0 && screen.Height > 0)
        {
            Rl.SetWindowPosition(screen.X + Math.Max(0, (screen.Width - w) / 2), screen.Y + Math.Max(0, (screen.Height - h) / 2));
        }
    }

    private static bool OnAnyMonitor(int x, int y, int width)
    {
        for (int m = 0; m < Rl.GetMonitorCount(); m++)
        {
            var pos = Rl.GetMonitorPosition(m);
            if (WindowPlacement.IsReachable(x, y, width, new PixelRect((int)pos.X, (int)pos.Y, Rl.GetMonitorWidth(m), Rl.GetMonitorHeight(m))))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Borderless fullscreen on the window's monitor and back (at the desktop's own
    /// resolution, so switching is instant and the other monitors stay as they are).</summary>
    private void ToggleFullscreen()
    {
        if (!Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowed = CurrentWindowRect();
        }

        Rl.ToggleBorderlessWindowed();
    }

    /// <summary>Saves the windowed place and size (the one before fullscreen, if it is on).</summary>
    private void RememberWindow()
    {
        if (options.SettingsPath is not { } path || Rl.IsWindowMinimized())
        {
            return;
        }

        var r = Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) ? windowed : CurrentWindowRect();
        if (r.Width >= WindowSettings.MinSide && r.Height >= WindowSettings.MinSide)
        {
            new WindowSettings(r.X, r.Y, r.Width, r.Height).Save(path);
        }
    }

    private static PixelRect CurrentWindowRect()
    {
        var pos = Rl.GetWindowPosition();
        return new PixelRect((int)pos.X, (int)pos.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>The icon from the picture file: trimmed to its drawn part and centred on a square.</summary>
    private void SetIcon()
    {
        if (options.IconPath is not { } path)
        {
            return;
        }

        if (!File.Exists(path))
        {
            Log.Warning($"Window icon {path} is missing; the window keeps the system's icon");
            return;
        }

        var image = Rl.LoadImage(path);
        if (!Rl.IsImageValid(image))
        {
            Log.Warning($"Window icon {path} cannot be read as a picture; the window keeps the system's icon");
            return;
        }

        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageAlphaCrop(ref image, 0.05f);
        int side = Math.Max(image.Width, image.Height);
        Rl.ImageResizeCanvas(ref image, side, side, (side - image.Width) / 2, (side - image.Height) / 2, Raylib_cs.Color.Blank);
        Rl.ImageResize(ref image, 256, 256);
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }
}
