namespace Tarvo.Engine.Tests.Assets;

public sealed class SceneAssetTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    static SceneAssetTests() => ScriptTypes.Register(typeof(Holder).Assembly);

    public SceneAssetTests()
    {
        run = new HeadlessRunner(runtime);
        Holder.Calls.Clear();
    }

    public void Dispose() => runtime.Dispose();

    private const string Boot = """
        {
          "roots": [
            { "name": "Canvas", "layer": "UI", "children": [ { "name": "GUIParent" } ] },
            { "name": "GameManager", "scripts": [ { "type": "Holder", "fields": { "target": "Canvas/GUIParent", "peer": "TimerComponent" } } ] },
            { "name": "TimerComponent", "scripts": [ { "type": "Holder", "fields": { "count": 2 } } ] }
          ]
        }
        """;

    [Fact]
    public void LoadInto_SceneWithReferencesAcrossRoots_ReplacesTheSceneButKeepsKeptRoots()
    {
        var kept = new SceneNode("Kept");
        kept.DontDestroyOnLoad();
        var old = new SceneNode("Old");

        var roots = SceneAsset.Parse(Boot, "boot").LoadInto(runtime);

        Assert.True(old.IsDestroyed);
        Assert.Equal(["Kept", "Canvas", "GameManager", "TimerComponent"], runtime.Roots.Select(r => r.Name));
        Assert.Equal(["Canvas", "GameManager", "TimerComponent"], roots.Select(r => r.Name));
        var manager = runtime.Find("GameManager")!.GetScript<Holder>()!;
        Assert.Same(runtime.Find("Canvas/GUIParent"), manager.target);
        Assert.Same(runtime.Find("TimerComponent")!.GetScript<Holder>(), manager.peer);
        Assert.Equal(["GameManager.Awake target=GUIParent count=0", "TimerComponent.Awake target=- count=2"], Holder.Calls);

        run.Step();
        Assert.Equal(["GameManager.Start", "TimerComponent.Start"], Holder.Calls.Skip(2));
    }

    [Fact]
    public void FromRoots_LiveScene_RoundTripsWithCrossRootReferences()
    {
        SceneAsset.Parse(Boot, "boot").LoadInto(runtime);
        var json = SceneAsset.FromRoots(runtime.Roots, "boot").ToJson();

        SceneAsset.Parse(json, "boot").LoadInto(runtime);

        Assert.Equal(json, SceneAsset.FromRoots(runtime.Roots, "boot").ToJson());
        Assert.Same(runtime.Find("Canvas/GUIParent"), runtime.Find("GameManager")!.GetScript<Holder>()!.target);
    }

    [Theory]
    [InlineData("""{ "nodes": [] }""", "\"roots\"")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "Holder", "fields": { "target": "" } } ] } ] }""", "names a node, not the scene")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "Holder", "fields": { "target": "B" } } ] } ] }""", "no node at 'B'")]
    public void Parse_BrokenScene_FailsNamingTheFile(string json, string expected)
    {
        var e = Assert.Throws<AssetFormatException>(() => SceneAsset.Parse(json, "boot", file: "boot.scene.json"));
        Assert.StartsWith("boot.scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void DemoScene_File_LoadsACameraLightAndLitMeshes()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "App", "Scenes", "demo.scene.json")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        using var log = new AssetFixtures.LogCapture();
        SceneAsset.Load(Path.Combine(dir.FullName, "src", "App", "Scenes", "demo.scene.json")).LoadInto(runtime);
        run.Step();

        Assert.Empty(log.Warnings);
        Assert.Equal("Main Camera", runtime.MainCamera?.Node.Name);
        Assert.NotNull(runtime.FindScript<Light>());
        var box = runtime.Find("Falling Box")!.GetScript<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Cube, true), (box.Mesh, box.SharedMaterial.Lit));
        var camera = runtime.MainCamera!;
        var platform = camera.WorldToScreenPoint(runtime.Find("Platform")!.Position);
        Assert.InRange(platform.X, 0, runtime.Device.ScreenWidth);
        Assert.InRange(platform.Y, 0, runtime.Device.ScreenHeight);
    }
}
