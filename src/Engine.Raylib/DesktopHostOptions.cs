namespace Tarvo.Engine.Raylib;

/// <summary>How the desktop window runs: how long, and what it leaves behind.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the last frame is written here before the window closes (relative to the
    /// working folder or absolute); null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Tarvo";

    /// <summary>Frame-rate cap of <see cref="DesktopHost.Run"/>; 0 runs unthrottled.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the audio device (off for benchmarks).</summary>
    public bool Audio { get; init; } = true;
}
