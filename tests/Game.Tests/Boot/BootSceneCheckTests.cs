/*
 * Writes variants of the boot scene into a fresh copy of the sources, boots in development mode on
 * that copy, and checks whether the game starts. Root nodes are kept as JSON fragments that the
 * tests join with commas, so each case is only a choice and an order of fragments. A refusal has
 * to leave nothing behind, which the tests check in the static service table and in the harness's
 * data folder.
 */
namespace Tarvo.Game.Tests.Boot;

/// <summary>Boot scenes that cannot start the game: refused with one message naming the file and
/// what is missing, before any service starts (the app prints it and exits with 1).</summary>
public sealed class BootSceneCheckTests
{
    private const string Canvas = """{ "name": "Canvas", "scripts": [ { "type": "Canvas" } ] }""";
    private const string Boot = """{ "name": "GameManager", "scripts": [ { "type": "GameManager" } ] }""";
    private const string Timers = """{ "name": "TimerComponent", "scripts": [ { "type": "TimerComponent" } ] }""";

    /// <summary>
    /// Each row holds the root nodes and a piece of the expected message. Row two has all three
    /// nodes and fails only on their order; row four puts the canvas first but gives the nested
    /// GameManager node "active": false.
    /// </summary>
    public static TheoryData<string, string> Scenes => new()
    {
        { $"{Boot}, {Timers}", "has no node \"Canvas\"" },
        { $"{Boot}, {Canvas}, {Timers}", "\"Canvas\" after the node carrying GameManager" },
        { $"{Canvas}, {Timers}", "no node carrying the GameManager script" },
        { $"{Canvas}, {{ \"name\": \"Holder\", \"children\": [ {Boot.Replace("\"scripts\"", "\"active\": false, \"scripts\"", StringComparison.Ordinal)} ] }}", "inactive" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void BootSceneThatCannotStartTheGame_IsRefusedNamingTheFileAndTheLack(string roots, string why)
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Scene", BootScene.FileName);
        File.WriteAllText(file, $$"""{ "roots": [ {{roots}} ] }""");
        // CopyOfSources returns the "Sources" folder itself, while the harness wants the folder
        // above it.
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        var error = Assert.Throws<InvalidDataException>(() => TarvoGame.Boot(h.Runtime));

        Assert.Contains(file, error.Message);
        Assert.Contains(why, error.Message);
        // An empty table and no kk.aka show that the refusal came before any service was
        // registered or that file was written.
        Assert.Empty(SC.sSingleClassDic);
        Assert.False(File.Exists(Path.Combine(h.DataDir, "kk.aka")));
    }

    [Fact]
    public void CanvasNestedInAnEarlierRoot_IsEnough()
    {
        string sources = PackedAssets.CopyOfSources();
        // The canvas is a child here, not a root. It still counts because its root stands before
        // the GameManager node.
        File.WriteAllText(
            Path.Combine(sources, "Scene", BootScene.FileName),
            $$"""{ "roots": [ { "name": "UI", "children": [ {{Canvas}} ] }, {{Boot}}, {{Timers}} ] }""");
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        TarvoGame.Boot(h.Runtime);

        Assert.NotNull(SC.GameManager);
    }
}
