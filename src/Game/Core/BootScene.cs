using Tarvo.Engine;

/// <summary>
/// The boot scene file "Scene/Boot.scene.json": "Canvas" (the UI root: canvas and scaler with the
/// portrait design 1080 × 1920), the node carrying
/// <see cref="GameManager"/> and the node carrying <see cref="TimerComponent"/>. "Canvas" comes first
/// because the boot script's creation already hangs nodes under it. The file lies below the project's
/// "Sources" folder on the development desktop and below StreamingAssets in the packaged game; the
/// scene builder writes it (tools/SceneBuilder, Files/BootSceneFile.cs).
/// </summary>
public static class BootScene
{
    public const string FileName = "Boot.scene.json";

    /// <summary>Where the boot scene file lies for this run.</summary>
    public static string FilePath(Device device) => device.IsEditor
        ? Path.Combine(ResourceManager.SourcesFolder(device), "Scene", FileName)
        : Path.Combine(device.StreamingAssetsPath, "Scene", FileName);

    /// <summary>Loads the boot scene into <paramref name="runtime"/>, replacing its scene; creating the
    /// boot script starts the registry and the configuration chain.</summary>
    /// <exception cref="FileNotFoundException">The game was not packed (or the sources are incomplete).</exception>
    public static void Load(Runtime runtime)
    {
        string file = FilePath(runtime.Device);
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"the boot scene {file} is missing; build the app (which packs assets/Sources) or run with --dev", file);
        }

        SceneAsset.Load(file).LoadInto(runtime);
    }
}
