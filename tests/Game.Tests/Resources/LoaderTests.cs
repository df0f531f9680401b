/*
 * Runs the file, asset, atlas and folder loaders inside a game booted to its start screen, mostly
 * on files in a temporary folder. A test starts a load through a file URL, steps the harness's
 * frames, and then looks at what the callback received and at what was logged. The failure paths
 * get most of the attention: whether a callback still comes, with which value, and which line is
 * written. The constructor boots first, since the services are fetched from SC.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

// One test changes the working folder, which every thread of the process shares.
[Collection(ProcessWide.Name)]
public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one boots its own game and
    /// gets its own folder.
    /// </summary>
    private readonly BootHarness h = new(dev: true);
    private readonly string folder = TempFolder.Create("tarvo-loader");

    public LoaderTests()
    {
        Assert.True(h.BootToStart());
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Without content no file is written, so the URL points to a missing file; an empty string
    /// does write a file, but an empty one. The tests use both cases.
    /// </summary>
    private string FileUrl(string name, string? content = null)
    {
        string path = Path.Combine(folder, name);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        return "file://" + path;
    }

    /// <summary>
    /// Counts over the whole log of the harness, boot included, so a test has to compare with the
    /// count it took beforehand.
    /// </summary>
    private int FailLines => h.Messages.Count(m => m.StartsWith("LoadTxtBaseFail:", StringComparison.Ordinal));

    [Fact]
    public void LoadJsonBase_FirstFileMissing_DeliversTheSecondAfterOneFailLine()
    {
        string? text = null;
        bool next = false;
        int before = FailLines;
        SC.GetC<ResourceManager>()!.LoadJsonBase([FileUrl("missing.json"), FileUrl("second.json", "{\"n\":2}")], t => text = t, 0, () => next = true);

        Assert.True(h.Runner.StepUntil(() => text is not null, 10));
        Assert.Equal("{\"n\":2}", text);
        // The "next" callback is for the case where no file could be used; one success is enough
        // to keep it silent.
        Assert.False(next);
        Assert.Equal(before + 1, FailLines);
        Assert.Contains(h.Messages, m => m == "LoadTxtBaseFail:" + FileUrl("missing.json"));
    }

    [Fact]
    public void LoadJsonBase_EveryFileMissingOrEmpty_CallsOnlyCallbackNext()
    {
        bool next = false;
        // An empty file counts as a failure just like a missing one, so the text callback must not
        // run at all.
        SC.GetC<ResourceManager>()!.LoadJsonBase([FileUrl("missing.json"), FileUrl("empty.json", string.Empty)], _ => Assert.Fail("called back"), 0, () => next = true);

        Assert.True(h.Runner.StepUntil(() => next, 10));
    }

    [Fact]
    public void LoadTxt_CallsBackOnALaterFrame_WithTheEmptyTextOnFailure()
    {
        string? text = null;
        SC.GameManager!.LoadTxt(FileUrl("absent.txt"), t => text = t);
        // Still null straight after the call: even a failed load answers on a later frame, so
        // callers can't rely on the result when LoadTxt returns.
        Assert.Null(text);
        h.Runner.Step(2);
        Assert.Equal(string.Empty, text);
    }

    [Fact]
    public void AssetLoaders_OnFailure_WarnWithTheErrorTextAndUrl_AndCallBackWithNone()
    {
        int calls = 0;
        string url = FileUrl("none.mp3");
        // Null adds 1 and a real asset adds 100, so a sum of 3 proves three calls that all
        // delivered null.
        SC.GameManager!.LoadMp3(url, c => calls += c is null ? 1 : 100);
        SC.GameManager.LoadAssetBundle(url, a => calls += a is null ? 1 : 100);
        SC.GameManager.LoadAssetTexture(url, t => calls += t is null ? 1 : 100);
        h.Runner.Step(2);

        Assert.Equal(3, calls);
        // The length test demands some text before the space and the URL, so a warning with an
        // empty error text would fail.
        Assert.Equal(3, h.LogLines.Count(l => l.Level == LogLevel.Warning && l.Message.EndsWith(" " + url, StringComparison.Ordinal) && l.Message.Length > url.Length + 1));
    }

    [Fact]
    public void GetAllFiles_ListsDepthFirst_EnteringFoldersWhereTheyAreListed()
    {
        Directory.CreateDirectory(Path.Combine(folder, "tree", "a", "deep"));
        // Written out of name order, so the listing can't pass just by following creation order.
        // Folder a is expected before b.txt, and deep before x.txt.
        foreach (string f in new[] { "tree/b.txt", "tree/a/x.txt", "tree/a/deep/y.txt", "tree/c.txt" })
        {
            File.WriteAllText(Path.Combine(folder, f), "x");
        }

        var list = new List<string> { "kept" };
        ResourceManager.GetAllFiles(Path.Combine(folder, "tree"), list);
        // A missing folder adds nothing and throws nothing; "kept" shows that results are appended
        // to the caller's list.
        ResourceManager.GetAllFiles(Path.Combine(folder, "absent"), list);

        string T(string f) => Path.Combine(folder, "tree", f);
        Assert.Equal(["kept", T("a/deep/y.txt"), T("a/x.txt"), T("b.txt"), T("c.txt")], list);

        // Full names even for a folder given relative to the working folder.
        string saved = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(folder);
        try
        {
            var relative = new List<string>();
            ResourceManager.GetAllFiles(Path.Combine("tree", "a"), relative);
            Assert.Equal([T("a/deep/y.txt"), T("a/x.txt")], relative);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would run with the temporary
            // folder as their working folder.
            Directory.SetCurrentDirectory(saved);
        }
    }

    [Fact]
    public void LoadAtlas_PathNotEndingInSpriteatlas_LogsThePathErrorAndNeverCallsBack()
    {
        bool called = false;
        SC.GetC<ResourceManager>()!.LoadAtlas("Atlas/Common.png", _ => called = true);
        // Gives a callback that comes late a few frames to show itself before its absence is
        // checked.
        h.Runner.Step(3);

        Assert.False(called);
        Assert.Contains(h.Errors, e => e == "LoadAtlas Path ErrorAtlas/Common.png");
    }

    [Fact]
    public void EmptyInterfaceOperations_CallNothingBack_AndLeaveTheEffectAsItWas()
    {
        var resources = SC.GetC<ResourceManager>()!;
        var emitter = new SceneNode(h.Runtime, "Fx").AddScript<ParticleEmitter>();
        // White and stopped is a state that both calls below would visibly change: a replay would
        // set IsPlaying, and the new colour is red.
        emitter.StartColor = Color.White;
        emitter.Stop();
        int called = 0;

        resources.LoadElement("Assets/Sources/Prefab/GUI/LoadingGUI.prefab", _ => called++);
        resources.LoadSpriteAll("Image/UI/Logo.png", _ => called++);
        resources.ParticleSystemRePlay(emitter.Node);
        resources.SetParticleColor(emitter.Node, new Color(1f, 0f, 0f));
        h.Runner.Step(5);

        Assert.Equal(0, called);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(Color.White, emitter.StartColor);
    }
}
