using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// The scene the executable shows beside the game's boot scene until the battle lands: a camera,
/// a light, a lit platform over a pool, a box that falls onto it, props of the other primitives, a
/// splash of particles, a top view rendered into a texture and a UI layer with a button that drops
/// more boxes. It is the scene file "Scenes/demo.scene.json" beside the executable, written by the
/// scene builder (tools/SceneBuilder, Files/DemoSceneFile.cs): change it there, not in the file.
/// </summary>
public static class DemoScene
{
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "Scenes", "demo.scene.json");

    /// <summary>Adds the demo's roots to the runtime's scene (the boot scene stays).</summary>
    public static IReadOnlyList<SceneNode> Load(Runtime runtime)
    {
        ScriptTypes.Register(typeof(DemoScene).Assembly);
        return SceneAsset.Load(FilePath).LoadInto(runtime, additive: true);
    }
}
