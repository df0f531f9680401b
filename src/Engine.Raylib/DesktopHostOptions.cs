namespace Tarvo.Engine.Raylib;

/// <summary>How the desktop window runs: its size, how long, and what it leaves behind.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Asked after each frame of <see cref="DesktopHost.Run"/> (drawn and shown); true ends
    /// the run as the frame limit does. Null never ends it.</summary>
    public Func<bool>? QuitWhen { get; init; }

    /// <summary>A PNG of the last frame, at the window's pixel size, is written here before the window
    /// closes (relative to the working folder or absolute); null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Tarvo";

    /// <summary>The frame-rate cap <see cref="DesktopHost.Run"/> starts with (0: unthrottled), given to
    /// <see cref="DisplaySettings.FrameCap"/> before the boot; the game's saved choice, and then the
    /// command line's, may change it.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the audio device (off for benchmarks). Even when true, a machine with no sound
    /// card gets none (see <see cref="RaylibAudioBackend.HasSoundCard"/>).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The window's client size in pixels, taken as given (for screenshots and measurements);
    /// null opens it at the remembered size, or the design size, fitted to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The file that remembers the window's place and size between runs
    /// (<see cref="WindowSettings"/>); null remembers nothing.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>A picture file for the window's icon (made square); null keeps the system's.</summary>
    public string? IconPath { get; init; }

    /// <summary>A one-line note shown along the bottom of the game for the whole run (that progress
    /// is not being saved); null shows none.</summary>
    public string? Notice { get; init; }

    /// <summary>Anti-aliased 3D edges (4× multisampling, an edge filter or none by the render
    /// quality), through a framebuffer of its own (<see cref="MsaaTarget"/>).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Leave a frame undrawn when its picture is the one already shown (see
    /// <see cref="DesktopHost.IdleFrameCount"/>); benchmarks of the drawing turn it off.</summary>
    public bool SkipUnchangedFrames { get; init; } = true;

    /// <summary>Shadows of the scene's light (a shadow map drawn each frame).</summary>
    public bool Shadows { get; init; } = true;
}
