namespace Tarvo.Engine;

/// <summary>How much the window host spends on a frame: shadow map size, multisampling and the like.
/// <see cref="Auto"/> lets the host choose from the window's pixels and the frame times it meets.</summary>
public enum RenderQuality
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>The player's display choices, written by the game (a settings screen, the command line) and
/// read by the window host, which applies a change at the start of its next frame. Headless hosts keep
/// the values and apply nothing. Main thread only.</summary>
public sealed class DisplaySettings
{
    private bool fullscreen;
    private int frameCap = 60;
    private bool vsync;
    private RenderQuality quality = RenderQuality.Auto;

    /// <summary>Raised after any value changed, once per change.</summary>
    public event Action? Changed;

    /// <summary>Raised after the window's own fullscreen keys (F11) switched <see cref="Fullscreen"/>:
    /// the player's choice, which the game keeps, unlike the values the command line sets for a run.</summary>
    public event Action? FullscreenSwitchedByWindow;

    public bool Fullscreen
    {
        get => fullscreen;
        set => Set(ref fullscreen, value);
    }

    /// <summary>Frames per second the host aims at; 0 means no cap.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Set(ref frameCap, Math.Max(0, value));
    }

    public bool VSync
    {
        get => vsync;
        set => Set(ref vsync, value);
    }

    public RenderQuality Quality
    {
        get => quality;
        set => Set(ref quality, value);
    }

    /// <summary>The window's fullscreen keys were pressed: switches <see cref="Fullscreen"/> and says so.</summary>
    public void SwitchFullscreenFromWindow()
    {
        Fullscreen = !Fullscreen;
        FullscreenSwitchedByWindow?.Invoke();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed?.Invoke();
    }
}
