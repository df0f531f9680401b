using Tarvo.Engine;

/// <summary>
/// The battle scene file "Scene/Battle.scene.json": the balance over the pool, the loss marker, the
/// controller, the dice and cube pools and the groups the characters, crocodiles, camera rig and
/// screens hang under. It lies beside the boot scene (below "Sources" on the development desktop,
/// below StreamingAssets in the packaged game) and is written by the scene builder
/// (tools/SceneBuilder, Files/BattleSceneFile.cs).
/// </summary>
public static class BattleScene
{
    public const string FileName = "Battle.scene.json";

    public static string FilePath(Device device) => Path.Combine(Path.GetDirectoryName(BootScene.FilePath(device))!, FileName);

    /// <summary>Adds the battle's roots to the runtime's scene, beside the boot scene, with the run's
    /// tuning overrides (if any) applied before its scripts start.</summary>
    /// <exception cref="FileNotFoundException">The game was not packed (or the sources are incomplete).</exception>
    public static IReadOnlyList<SceneNode> Load(Runtime runtime, BattleTuning? tuning = null)
    {
        string file = FilePath(runtime.Device);
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"the battle scene {file} is missing; build the app (which packs assets/Sources) or run with --dev", file);
        }

        var roots = SceneAsset.Load(file).LoadInto(runtime, additive: true);
        tuning?.Apply(roots);
        return roots;
    }
}
