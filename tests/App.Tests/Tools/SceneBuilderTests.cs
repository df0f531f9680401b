/*
 * Runs the scene builder on the real list of built files and on small ones made inside the tests.
 * The Scene and Prefab helpers wrap a lambda that fills a Draft, so a test states just the nodes
 * it needs. SceneBuild.Build then turns such a file into text, while WriteAll puts a list of files
 * under a folder for FirstDifference to compare with another folder. What gets written goes under
 * a scratch folder, so the repository is only read.
 */
using Tarvo.App;
using Tarvo.Engine;
using Tarvo.SceneBuilder;

namespace Tarvo.App.Tests.Tools;

/// <summary>The scene builder: the committed scene files are exactly what it writes, a mismatch is
/// reported by file and line, and a file with a known fault is never written.</summary>
public sealed class SceneBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row has its own empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("tarvo-scenes").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void CommittedFiles_AreWhatTheBuilderWrites()
    {
        // The search starts at the test's output folder and goes up. Null means no root was found,
        // which is thrown here so that it isn't mistaken for a difference in the files.
        string repository = SceneBuild.FindRepositoryRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);

        SceneBuild.WriteAll(scratch, BuiltFiles.All);

        // The committed side comes first and the built side second; the message words them in that
        // order. Null means no difference.
        string? difference = SceneBuild.FirstDifference(repository, scratch, BuiltFiles.All);
        Assert.True(difference is null, $"{difference}\nregenerate the built files with `{SceneBuild.Command}` and commit them");
    }

    [Theory]
    [InlineData("changed", "Scene/Tiny.scene.json:4: the committed line is `      \"name\": \"Moved\",`, the builder writes `      \"name\": \"Tiny\",`")]
    [InlineData("cut short", "Scene/Tiny.scene.json:5: the committed line is (end of file), the builder writes `")]
    [InlineData("windows line ends", "Scene/Tiny.scene.json:1: the committed line is `{\\r`, the builder writes `{`")]
    [InlineData("missing", "Scene/Tiny.scene.json: the builder makes this file but it is not committed")]
    public void FirstDifference_NamesTheFileAndTheFirstDifferingLine(string tampering, string expected)
    {
        var files = new[] { Scene("Scene/Tiny.scene.json", d => d.Node("Tiny").At(1f, 2f, 3f)) };
        string built = Path.Combine(scratch, "built");
        string committed = Path.Combine(scratch, "committed");
        SceneBuild.WriteAll(built, files);
        SceneBuild.WriteAll(committed, files);
        // The two folders must match before the tampering, otherwise the difference found below
        // could have another cause.
        Assert.Null(SceneBuild.FirstDifference(committed, built, files));

        string file = Path.Combine(committed, "Scene", "Tiny.scene.json");
        string text = File.ReadAllText(file);
        switch (tampering)
        {
            case "changed":
                File.WriteAllText(file, text.Replace("\"Tiny\"", "\"Moved\"", StringComparison.Ordinal));
                break;
            case "cut short":
                File.WriteAllText(file, string.Join('\n', text.Split('\n')[..4]));
                break;
            case "windows line ends":
                // Only the line ends change. The very first line then carries a carriage return,
                // which the message has to show as a visible \r.
                File.WriteAllText(file, text.ReplaceLineEndings("\r\n"));
                break;
            case "missing":
                File.Delete(file);
                break;
        }

        Assert.StartsWith(expected, SceneBuild.FirstDifference(committed, built, files));
    }

    [Fact]
    public void Build_WritesPlainValueListsOnOneLine_AndReferencesAsPathsFromTheRoots()
    {
        var file = Scene("Scene/Refs.scene.json", d =>
        {
            // 0.1 has no exact float value, and -2 and 30 are whole: the text must hold the short
            // forms, not 0.10000000149 or 30.0.
            var target = d.Node("Target").At(0.1f, -2f, 30f);
            d.Node("Holder", d.Node("Dropper")).With(new DemoDropper { Template = target });
        });

        string text = SceneBuild.Build(file);

        Assert.Contains("\n      \"position\": [0.1, -2, 30]\n", text);
        Assert.Contains("\"Template\": \"Target\"", text);
        Assert.EndsWith("}\n", text);
        Assert.DoesNotContain('\r', text);
        // A second build of the same file must give the same text, or comparing it with committed
        // files would fail at random.
        Assert.Equal(text, SceneBuild.Build(file));
    }

    [Fact]
    public void Build_ReferenceOutsideTheFile_FailsNamingTheFile()
    {
        // The stray node lives in a runtime of its own, so no path from the draft's roots can lead
        // to it.
        using var elsewhere = new Runtime();
        var stray = new SceneNode(elsewhere, "Stray");
        var file = Scene("Scene/Stray.scene.json", d => d.Node("Dropper").With(new DemoDropper { Template = stray }));

        var e = Assert.Throws<BuildException>(() => SceneBuild.Build(file));

        Assert.Equal("Scene/Stray.scene.json", e.File);
        Assert.Contains("'Stray' is outside the written tree", e.Message);
        Assert.False(File.Exists(Path.Combine(scratch, "Scene", "Stray.scene.json")));
    }

    [Fact]
    public void NodeAssetFile_IsOneRootWithPathsBelowIt_AndTwoRootsFail()
    {
        // The lambda returns the asset's root, Crate; Lid hangs below it and is the target of the
        // root's script.
        var prefab = Prefab("Prefab/Crate.prefab", d =>
        {
            var crate = d.Node("Crate");
            var lid = d.Node("Lid", crate).At(0f, 0.5f, 0f);
            return crate.With(new DemoDropper { Template = lid });
        });

        // A round trip: the built text is parsed and instantiated, and the copy's Template must be
        // the copy's own Lid, found by its path below the root.
        var asset = NodeAsset.Parse(SceneBuild.Build(prefab), "Crate");
        using var runtime = new Runtime();
        var copy = asset.Instantiate(runtime);
        Assert.Same(copy.Find("Lid"), copy.GetScript<DemoDropper>()!.Template);

        // Spare has no parent, so it is a second root beside the returned Two.
        var twoRoots = Prefab("Prefab/Two.prefab", d =>
        {
            d.Node("Spare");
            return d.Node("Two");
        });
        var e = Assert.Throws<BuildException>(() => SceneBuild.Build(twoRoots));
        Assert.Contains("a node asset has one root", e.Message);
    }

    [Fact]
    public void WriteAll_TwoBuildersOfOnePath_Fail()
    {
        // The paths differ only in case, so on a file system that ignores case the second would
        // overwrite the first. The error names the second.
        var files = new[] { Scene("Scene/A.scene.json", _ => { }), Scene("Scene/a.scene.json", _ => { }) };

        var e = Assert.Throws<BuildException>(() => SceneBuild.WriteAll(scratch, files));

        Assert.Equal("Scene/a.scene.json", e.File);
    }

    private static FixtureScene Scene(string path, Action<Draft> build) => new(path, build);

    private static FixturePrefab Prefab(string path, Func<Draft, SceneNode> build) => new(path, build);

    private sealed class FixtureScene(string path, Action<Draft> build) : SceneFile
    {
        public override string Path => path;

        protected override void Build(Draft draft) => build(draft);
    }

    /// <summary>
    /// Unlike a scene, a node asset's Build returns a node: the one that is to be its root.
    /// </summary>
    private sealed class FixturePrefab(string path, Func<Draft, SceneNode> build) : NodeAssetFile
    {
        public override string Path => path;

        protected override SceneNode Build(Draft draft) => build(draft);
    }
}
