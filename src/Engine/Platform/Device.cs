namespace Tarvo.Engine;

/// <summary>Platforms the game knows of; the desktop reports its player or, in development mode, its editor.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXEditor,
    LinuxPlayer,
    LinuxEditor,
    Android,
    IPhonePlayer,
}

/// <summary>Facts about the device: platform, screen, folders, keep-awake and vibration.</summary>
public sealed class Device
{
    private readonly List<string> openedFolders = [];

    internal Device(RuntimeOptions options)
    {
        bool dev = options.Dev;
        Platform = OperatingSystem.IsWindows() ? (dev ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer)
            : OperatingSystem.IsMacOS() ? (dev ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer)
            : dev ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        PersistentDataPath = options.DataDir ?? DefaultDataDir();
        StreamingAssetsPath = options.StreamingAssetsDir ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        DataPath = options.ProjectAssetsDir ?? FindProjectAssets() ?? Path.Combine(AppContext.BaseDirectory, "assets");
        SystemLanguage = options.SystemLanguage ?? Engine.SystemLanguage.Read();
    }

    public RuntimePlatform Platform { get; set; }

    public bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The screen's size in design pixels: at first the design size of
    /// <see cref="RuntimeOptions"/>; a window host asks for the shape of its window (through
    /// <see cref="InputState.QueueScreenSize"/>), keeping the design width, so the pointer and the
    /// UI speak the same pixels at every window size.</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Counts the changes of the screen size, so a script can see one by comparing.</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>Raised after <see cref="Resize"/> changed the screen size.</summary>
    public event Action? ScreenResized;

    /// <summary>Sets the screen size; a change raises <see cref="ScreenResized"/>.</summary>
    public void Resize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight)
        {
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        ScreenVersion++;
        ScreenResized?.Invoke();
    }

    /// <summary>Per-user folder for saved data (created on first use).</summary>
    public string PersistentDataPath { get; }

    /// <summary>Folder of the packaged assets (<see cref="RuntimeOptions.StreamingAssetsDir"/>).</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>The project's asset folder (holding "Sources"), used in development mode
    /// (<see cref="RuntimeOptions.ProjectAssetsDir"/>).</summary>
    public string DataPath { get; }

    /// <summary>Whether the player is looking at the game: the window has the focus and is not
    /// minimised. The window host keeps it each frame; headless it stays true.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The system's language as a locale name ("zh_CN.UTF-8", "en-US"), empty when the system
    /// names none (see <see cref="Engine.SystemLanguage"/>).</summary>
    public string SystemLanguage { get; }

    /// <summary>Asks the screen to stay on; the desktop has nothing to do for it.</summary>
    public bool KeepAwake { get; set; }

    /// <summary>Raised by <see cref="Vibrate"/>; the desktop host answers with a short screen shake.</summary>
    public event Action? Vibrated;

    public int VibrationCount { get; private set; }

    /// <summary>Fullscreen, frame cap, vertical sync and render quality, as the player chose them.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Raised by <see cref="OpenFolder"/> with the folder; the desktop host shows it in the
    /// system's file manager. Headless runs show nothing.</summary>
    public event Action<string>? FolderOpenRequested;

    /// <summary>The folders <see cref="OpenFolder"/> was asked to show, in order.</summary>
    public IReadOnlyList<string> OpenedFolders => openedFolders;

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>Asks the host to show <paramref name="folder"/> in the system's file manager.</summary>
    public void OpenFolder(string folder)
    {
        openedFolders.Add(folder);
        FolderOpenRequested?.Invoke(folder);
    }

    /// <summary>The per-user data folder a run uses when none is given: the local application data on
    /// Windows, Application Support on macOS, <c>$XDG_DATA_HOME</c> (or ~/.local/share) elsewhere.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tarvo");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(xdg, "Tarvo");
    }

    private static string? FindProjectAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Sources")))
            {
                return candidate;
            }
        }

        return null;
    }
}
