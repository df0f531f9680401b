using Tarvo.Engine;

/// <summary>
/// Turns logical paths into locations and hands the loads to the boot script's loaders. Two run modes:
/// the development desktop (the editor: plain JSON from the project's "Sources" folder, no archives)
/// and packaged (everything below <see cref="ResourceURL.GetBaseAssetURL"/>). The Linux editor follows
/// the macOS editor's rules. Every result arrives through a callback on a later frame, main thread.
/// </summary>
public sealed partial class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>Folder of the pictures in the project.</summary>
    public const string SpritePath = "Assets/Sources/Image/";

    /// <summary>Created empty; nothing fills or reads it.</summary>
    public Dictionary<string, Sprite> spriteArray = null!;

    /// <summary>Created empty; nothing fills or reads it.</summary>
    public Dictionary<string, SceneEvent> workCallback = null!;

    /// <summary>Never filled; kept for <see cref="GetSpriteList"/>.</summary>
    public Dictionary<string, SpriteList>? atlasImages;

    public override void Init()
    {
        spriteArray = [];
        workCallback = [];
    }

    /// <summary>The development desktop: the editor on Windows, macOS or Linux.</summary>
    public static bool IsInWindowsEditor() => ResourceURL.Device.IsEditor;

    public static bool IsInPCEditor() => ResourceURL.Device.Platform == RuntimePlatform.WindowsEditor;

    /// <summary>The macOS editor, and the Linux editor, which follows its path rules.</summary>
    public static bool IsInMacEditor() => ResourceURL.Device.Platform is RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    public static bool IsIPhone() => ResourceURL.Device.Platform == RuntimePlatform.IPhonePlayer;

    /// <summary>In the Windows editor every "/" becomes "\"; everywhere else every "\" becomes "/".</summary>
    public static string GetRightPath(string path) => IsInPCEditor() ? path.Replace('/', '\\') : path.Replace('\\', '/');

    /// <summary>Appends the full name of every file below <paramref name="directory"/>, depth first,
    /// sub-folders entered where they are listed; nothing for a folder that does not exist. Entries are
    /// taken in ordinal name order so that runs repeat on every file system.</summary>
    public static void GetAllFiles(string directory, List<string> list)
    {
        if (!Directory.Exists(directory))
        {
            return;
        }

        var entries = Directory.GetFileSystemEntries(directory);
        Array.Sort(entries, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (Directory.Exists(entry))
            {
                GetAllFiles(entry, list);
            }
            else
            {
                list.Add(Path.GetFullPath(entry));
            }
        }
    }

    // Loads and effect calls of the resource interface that this game serves elsewhere (element
    // templates, pictures, particles each have a service of their own): callers get no callback and
    // no change.
    public void LoadElement(string path, Action<NodeAsset?>? callback)
    {
    }

    public void LoadSpriteAll(string path, Action<Sprite?>? callback)
    {
    }

    public void ParticleSystemRePlay(SceneNode? node)
    {
    }

    public void SetParticleColor(SceneNode? node, Color color)
    {
    }

    private static GameManager Loader => SC.GameManager ?? throw new InvalidOperationException("no boot script: SC.Init has not run");

    /// <summary>The project's "Sources" folder below its data folder: where the development desktop
    /// reads configuration, node assets and the boot scene.</summary>
    internal static string SourcesFolder(Device device) => Path.Combine(device.DataPath, "Sources");

    /// <summary>The logical path below <see cref="SourcesFolder"/>, in this platform's separators.</summary>
    private static string SourcesFile(string path, string extension) =>
        GetRightPath(Path.Combine(SourcesFolder(ResourceURL.Device), path + extension));

    /// <summary>The logical configuration path without its leading "Config" and separator.</summary>
    private static string Rest(string path) => path[7..];

    /// <summary>Where a start-up file lies: the project's JSON on the development desktop, otherwise
    /// always the encrypted file of the packaged "Config" folder.</summary>
    public static string ConfigJsonUrl(string path) => IsInWindowsEditor()
        ? SourcesFile(path, ".json")
        : Path.Combine(ResourceURL.GetBaseAssetURL(), "Config", Rest(path) + ".aka");

    /// <summary>Where any other configuration file lies, by the "IsAKA" rule of GameConfig.</summary>
    public static string JsonUrl(string path, bool isAka)
    {
        if (IsInWindowsEditor())
        {
            return SourcesFile(path, ".json");
        }

        return isAka
            ? Path.Combine(ResourceURL.GetBaseAssetURL(), "Config", Rest(path) + ".aka")
            : Path.Combine(ResourceURL.GetBaseAssetURL(), path + ".json");
    }

    private static readonly string[] AssetPrefixes = ["Assets\\StreamingAssets\\", "Assets\\", "Assets/StreamingAssets/", "Assets/"];

    /// <summary>A node asset's path without the first matching "Assets" prefix (tested in the order
    /// "Assets\StreamingAssets\", "Assets\", "Assets/StreamingAssets/", "Assets/").</summary>
    public static string StripAssetPrefix(string path)
    {
        foreach (string prefix in AssetPrefixes)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                return path[prefix.Length..];
            }
        }

        return path;
    }

    /// <summary>Where the archive of a node asset lies: below the packaged-assets location, the
    /// prefix-stripped path lower-cased with ".prefab" turned into ".kbundle".</summary>
    public static string AssetBundleUrl(string path) =>
        Path.Combine(ResourceURL.GetBaseAssetURL(), StripAssetPrefix(path).ToLowerInvariant().Replace(".prefab", ".kbundle", StringComparison.Ordinal));

    /// <summary>The file a node asset is read from, as a player or developer finds it: packaged, the
    /// archive below the packed assets ("sources/prefab/gui/tarvostartgui.kbundle"); on the development
    /// desktop, the source file below the project's asset folder.</summary>
    public static string AssetFile(string path) => IsInWindowsEditor()
        ? StripAssetPrefix(path)
        : StripAssetPrefix(path).ToLowerInvariant().Replace(".prefab", ".kbundle", StringComparison.Ordinal);

    /// <summary>Loads "Config\GameConfig", "Config\GuideConfig" or "Config\LevelConfig" and calls back
    /// with the JSON text.</summary>
    public void ConfigLoadJson(string path, Action<string>? callback) =>
        ReadJsonList([ConfigJsonUrl(path)], 0, callback, null, null);

    /// <summary>Reads a file of the start-up chain as <see cref="ConfigLoadJson"/> does: its text, or
    /// what is wrong with it (named by its url).</summary>
    internal void ReadConfigJson(string path, Action<FileResult<string>> done) =>
        ReadJsonList([ConfigJsonUrl(path)], 0, text => done(FileResult<string>.Found(text)), null, fault => done(fault));

    /// <summary>Loads a configuration file; calls back with its text, or calls
    /// <paramref name="callbacknext"/> when it could not be read.</summary>
    public void LoadJson(string path, Action<string>? callback, Action? callbacknext = null) =>
        ReadJsonList([JsonUrl(path, IsAka())], 0, callback, callbacknext, null);

    /// <summary>Reads a configuration file as <see cref="LoadJson"/> does: its text, or what is wrong
    /// with it (named by its url).</summary>
    internal void ReadJson(string path, Action<FileResult<string>> done) =>
        ReadJsonList([JsonUrl(path, IsAka())], 0, text => done(FileResult<string>.Found(text)), null, fault => done(fault));

    private static bool IsAka() => SC.GetC<ConfigManager>()?.GetVB("IsAKA", false) ?? false;

    /// <summary>
    /// Tries the URLs one after the other: the first non-empty text goes to <paramref name="callback"/>;
    /// after the last failure <paramref name="callbacknext"/> runs. A file that cannot be read is named
    /// in an error line with the reason, so a stopped start-up never goes unexplained.
    /// </summary>
    public void LoadJsonBase(List<string> pathList, Action<string>? callback, int next, Action? callbacknext) =>
        ReadJsonList(pathList, next, callback, callbacknext, null);

    /// <summary><see cref="LoadJsonBase"/>, also telling <paramref name="failed"/> what is wrong with the
    /// file that ended the chain: the last one, or one that does not decrypt (which ends it at once).</summary>
    private void ReadJsonList(List<string> pathList, int next, Action<string>? callback, Action? callbacknext, Action<FileFault>? failed)
    {
        if (next >= pathList.Count)
        {
            callbacknext?.Invoke();
            return;
        }

        string url = pathList[next];
        Loader.ReadTxt(url, result =>
        {
            if (result.Fault is { } fault && GameManager.DoesNotDecrypt(fault.Problem))
            {
                Log.Error($"Configuration file cannot be read: {url} ({fault.Why})");
                failed?.Invoke(fault);
                return;
            }

            if (result.Ok && result.Value!.Length > 0)
            {
                callback?.Invoke(result.Value);
                return;
            }

            if (next + 1 >= pathList.Count)
            {
                var reason = result.Fault ?? new FileFault(url, FileProblem.Empty, "empty file");
                Log.Error($"Configuration file cannot be read: {url} ({reason.Why})");
                failed?.Invoke(reason);
            }

            ReadJsonList(pathList, next + 1, callback, callbacknext, failed);
        });
    }

    /// <summary>Packaged: the picture below the packaged "Image" folder, none on failure. The
    /// development desktop loads no pictures here.</summary>
    public void LoadTexture(string path, Action<Texture?>? callback)
    {
        if (IsInWindowsEditor())
        {
            return;
        }

        Loader.LoadAssetTexture(Path.Combine(ResourceURL.GetBaseAssetURL(), "Image", path.Replace("Assets\\", string.Empty)), callback);
    }

    /// <summary>The entry of <see cref="atlasImages"/> for a non-empty name, else none.</summary>
    public SpriteList? GetSpriteList(string name) =>
        !string.IsNullOrEmpty(name) && atlasImages is not null && atlasImages.TryGetValue(name, out var list) ? list : null;

    public void LoadClip(string url, Action<AudioClip?>? callback) => Loader.LoadMp3(url, callback);
}
