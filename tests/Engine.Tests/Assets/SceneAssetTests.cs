/*
 * Checks how scene JSON becomes a live scene, goes back to text, and fails when it is broken. The
 * load tests parse one shared scene, Boot, load it into a fresh runtime and look nodes up by path
 * to see whether references between roots point at the live objects. The failure tests expect an
 * AssetFormatException whose message starts with the file and then names the fault.
 */
namespace Tarvo.Engine.Tests.Assets;

public sealed class SceneAssetTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    /// <summary>
    /// Boot names its scripts by type name, so their assembly must be registered before a test
    /// parses it.
    /// </summary>
    static SceneAssetTests() => ScriptTypes.Register(typeof(FieldBag).Assembly);

    public SceneAssetTests()
    {
        run = new HeadlessRunner(runtime);
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// GameManager stands before TimerComponent, so its peer and its event point forward to a root
    /// that comes later in the file, while its target points back.
    /// </summary>
    private const string Boot = """
        {
          "roots": [
            { "name": "Canvas", "layer": "UI", "children": [ { "name": "GUIParent" } ] },
            { "name": "GameManager", "scripts": [
              { "type": "FieldBag", "fields": { "target": "Canvas/GUIParent", "peer": "TimerComponent" } },
              { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "TimerComponent", "operation": "Say", "argument": "across roots" } ] } } ] },
            { "name": "TimerComponent", "scripts": [ { "type": "FieldBag", "fields": { "count": 2 } }, { "type": "CallLog" } ] }
          ]
        }
        """;

    [Fact]
    public void LoadInto_SceneWithReferencesAcrossRoots_ReplacesTheSceneButKeepsKeptRoots()
    {
        var kept = new SceneNode(runtime, "Kept");
        kept.DontDestroyOnLoad();
        var old = new SceneNode(runtime, "Old");

        var roots = SceneAsset.Parse(Boot, "boot").LoadInto(runtime);

        Assert.True(old.IsDestroyed);
        // The kept root stays in front and the loaded ones follow in file order. LoadInto returns
        // only the roots it made.
        Assert.Equal(["Kept", "Canvas", "GameManager", "TimerComponent"], runtime.Roots.Select(r => r.Name));
        Assert.Equal(["Canvas", "GameManager", "TimerComponent"], roots.Select(r => r.Name));
        var manager = runtime.Find("GameManager")!.GetScript<FieldBag>()!;
        Assert.Same(runtime.Find("Canvas/GUIParent"), manager.target);
        Assert.Same(runtime.Find("TimerComponent")!.GetScript<FieldBag>(), manager.peer);
        // Awake already sees target=GUIParent, so references are set before the scripts wake.
        Assert.Equal(["GameManager.Awake target=GUIParent count=0", "TimerComponent.Awake target=- count=2"], FieldBag.CallsIn(runtime));

        // Start waits for the first frame. Skip(2) passes over the two Awake entries checked
        // above.
        run.Step();
        Assert.Equal(["GameManager.Start", "TimerComponent.Start"], FieldBag.CallsIn(runtime).Skip(2));
    }

    [Fact]
    public void FromRoots_LiveScene_RoundTripsWithCrossRootReferences()
    {
        SceneAsset.Parse(Boot, "boot").LoadInto(runtime);
        var json = SceneAsset.FromRoots(runtime.Roots, "boot").ToJson();

        SceneAsset.Parse(json, "boot").LoadInto(runtime);

        // Compares two written texts rather than one with Boot, whose spacing need not match what
        // ToJson writes.
        Assert.Equal(json, SceneAsset.FromRoots(runtime.Roots, "boot").ToJson());
        Assert.Same(runtime.Find("Canvas/GUIParent"), runtime.Find("GameManager")!.GetScript<FieldBag>()!.target);
        runtime.Find("GameManager")!.GetScript<SpinEnd>()!.myEvent.Invoke();
        Assert.Equal(["Say across roots"], runtime.Find("TimerComponent")!.GetScript<CallLog>()!.Calls);
    }

    [Theory]
    [InlineData("""{ "nodes": [] }""", "\"roots\"")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "target": "" } } ] } ] }""", "names a node, not the scene")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "target": "B" } } ] } ] }""", "no node at 'B'")]
    [InlineData("""{ "roots": [ { "name": "A", "scripts": [ { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "A", "operation": "CopyMe" } ] } } ] } ] }""",
        "node 'A', SpinEnd.myEvent[0]: node 'A' has no script with an operation 'CopyMe'")]
    [InlineData("""{ "roots": [ { "name": "A" }, { "name": "\ud800" } ] }""", "the text at 'roots[1].name' is not valid Unicode")]
    public void Parse_BrokenScene_FailsNamingTheFile(string json, string expected)
    {
        var e = Assert.Throws<AssetFormatException>(() => SceneAsset.Parse(json, "boot", file: "boot.scene.json"));
        Assert.StartsWith("boot.scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Load_FileThatIsNotUtf8_FailsNamingTheFileAndTheLine(bool scene)
    {
        // A reader that replaces bad bytes would load this with U+FFFD as the second root's name.
        string path = Path.Combine(Path.GetTempPath(), $"tarvo-{Guid.NewGuid():N}.json");
        byte[] text = [.. "\uFEFF{ \"roots\": [ { \"name\": \"A\" },\n  { \"name\": \""u8, 0xC3, 0x28, .. "\" } ] }"u8];
        File.WriteAllBytes(path, text);
        try
        {
            var e = Assert.Throws<AssetFormatException>(() => scene ? SceneAsset.Load(path) : (object)NodeAsset.Load(path));
            Assert.Equal($"{path}: not valid UTF-8 text (line 2, byte offset 46)", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
