using Tarvo.Engine;

/// <summary>Where the packaged assets lie on each platform.</summary>
public static class ResourceURL
{
    /// <summary>Port of the studio's asset server.</summary>
    public const int RESOURCE_PORT = 5055;

    /// <summary>Address of the studio's asset server: a setting, taken from the environment variable
    /// TARVO_RESOURCE_HOST ("127.0.0.1" when unset). No load uses it.</summary>
    public static string RESOURCE_HOST { get; } =
        Environment.GetEnvironmentVariable("TARVO_RESOURCE_HOST") is { Length: > 0 } host ? host : "127.0.0.1";

    /// <summary>The device of the engine the game runs in.</summary>
    internal static Device Device => SC.Runtime.Device;

    /// <summary>The packaged-assets location as a URL without a trailing "/".</summary>
    public static string GetBaseAssetURL()
    {
        var device = Device;
        return device.Platform switch
        {
            // On the phone the data path is the package file itself; its "assets" folder holds the files.
            RuntimePlatform.Android => "jar:file://" + device.DataPath + "!/assets",
            RuntimePlatform.IPhonePlayer
                or RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor
                or RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor
                or RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => "file://" + device.StreamingAssetsPath.TrimEnd('/', '\\'),
            _ => throw new PlatformNotSupportedException(device.Platform + " is not supported"),
        };
    }

    /// <summary>In the editor a "file:///" URL of the persistent data folder, elsewhere the folder itself.</summary>
    public static string GetPersistentDataPath()
    {
        var device = Device;
        return device.IsEditor ? "file:///" + device.PersistentDataPath : device.PersistentDataPath;
    }

    /// <summary>The asset server's location; nothing loads from it.</summary>
    public static string GetBaseAssetBackupURL() =>
        (SC.GetC<CHelper>() ?? throw new InvalidOperationException("CHelper is not registered")).StringBuilder("http://", RESOURCE_HOST, ":", RESOURCE_PORT, "/m");
}
