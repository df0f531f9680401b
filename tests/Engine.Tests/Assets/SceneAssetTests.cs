namespace Tarvo.Engine.Tests.Assets;

public sealed class SceneAssetTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    static SceneAssetTests() => ScriptTypes.Register(typeof(FieldBag).Assembly);

    public SceneAssetTests()
    {
        run = new HeadlessRunner(runtime);
        FieldBag.Calls.Clear();
    }

    public void Dispose() => runtime.Dispose();

    private const string Boot = """
        {
          "roots": [
            { "name": "Canvas", "layer": "UI", "children": [ { "name": "GUIParent" } ] },
            { "name": "GameManager", "scripts": [ { "type": "FieldBag", "fields": { "target": "Canvas/GUIParent", "peer": "TimerComponent" } } ] },
            { "name": "TimerComponent", "scripts": [ { "type": "FieldBag", "fields": { "count": 2 } } ] }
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
        var manager = runtime.Find("GameManager")!.GetScript<FieldBag>()!;
        Assert.Same(runtime.Find("Canvas/GUIParent"), manager.target);
        Assert.Same(runtime.Find("TimerComponent")!.GetScript<FieldBag>(), manager.peer);
        Assert.Equal(["GameManager.Awake target=GUIParent count=0", "TimerComponent.Awake target=- count=2"], FieldBag.Calls);

        run.Step();
        Assert.Equal(["GameManager.Start", "TimerComponent.Start"], FieldBag.Calls.Skip(2));
    }

    [Fact]
    public void FromRoots_LiveScene_RoundTripsWithCrossRootReferences()
    {
        SceneAsset.Parse(Boot, "boot").LoadInto(runtime);
        var json = SceneAsset.FromRoots(runtime.Roots, "boot").ToJson();

        SceneAsset.Parse(json, "boot").LoadInto(runtime);

        Assert.Equal(json, SceneAsset.FromRoots(runtime.Roots, "boot").ToJson());
        Assert.Same(runtime.Find("Canvas/GUIParent"), runtime.Find("GameManager")!.GetScript<FieldBag>()!.target);
    }

    [Theory]
    [InlineData("""{ "nodes": [] }""", "\"roots\"")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "target": "" } } ] } ] }""", "names a node, not the scene")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "target": "B" } } ] } ] }""", "no node at 'B'")]
    public void Parse_BrokenScene_FailsNamingTheFile(string json, string expected)
    {
        var e = Assert.Throws<AssetFormatException>(() => SceneAsset.Parse(json, "boot", file: "boot.scene.json"));
        Assert.StartsWith("boot.scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void DemoScene_File_ShowsLitMeshesABoxThatLandsAndAButtonThatClicks()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "App", "Scenes", "demo.scene.json")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        using var log = new AssetFixtures.LogCapture();
        SceneAsset.Load(Path.Combine(dir.FullName, "src", "App", "Scenes", "demo.scene.json")).LoadInto(runtime);
        int clicks = 0;
        runtime.Find("Canvas/Button")!.GetScript<Button>()!.OnClick.AddListener(() => clicks++);
        run.StepSeconds(3f);

        Assert.Empty(log.Warnings);
        var camera = runtime.MainCamera!;
        Assert.Equal("Main Camera", camera.Node.Name);
        Assert.NotNull(runtime.FindScript<Light>());
        var box = runtime.Find("Falling Box")!;
        Assert.True(box.GetScript<MeshRenderer>()!.SharedMaterial.Lit);
        // Landed on the platform (top at 0.2; the box is 0.9 across), not fallen through.
        Assert.InRange(box.Position.Y, 0.5f, 1.0f);
        var onScreen = camera.WorldToScreenPoint(box.Position);
        Assert.InRange(onScreen.X, 0, runtime.Device.ScreenWidth);
        Assert.InRange(onScreen.Y, 0, runtime.Device.ScreenHeight);

        // The button sits 240 canvas units above the bottom centre: 120 pixels at half scale.
        run.Click(new Vec2(270, 120));
        Assert.Equal(1, clicks);
    }
}
