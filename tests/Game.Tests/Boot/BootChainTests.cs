/*
 * Boots the game headlessly and checks the start-up chain from the first queued configuration file
 * to StartGame. Two tests drive a bare ConfigManager to pin its queue and callback rules. The
 * others boot through BootHarness, once in development mode and once on the packed assets.
 * Services live in the static SC registry, so a harness has to be disposed before the next boot,
 * and callbacks must be hooked in after Boot but before the first frame is stepped.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Boot;

public sealed class BootChainTests
{
    /// <summary>
    /// The order matters twice: it is the order the chain must load these files in, and each index
    /// is the queue position the test inserts that path at.
    /// </summary>
    private static readonly string[] Queued = ["Config\\GameElementPath", "Config\\SoundConfig", "Config\\ParticlePath"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_WithFreshDataFolder_ReachesStartGameInBothModes(bool dev)
    {
        // Development mode passes no packed folder, so the harness names one inside its new data
        // folder and the game reads the project's assets instead.
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chain_LogsEachStepInOrder_AndHandsEachQueuedFileToItsOwnCallback(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        TarvoGame.Boot(h.Runtime);

        // The services queue these files during their creation, in registry order (on the development
        // desktop the element and particle services scan their folders instead). Each queued callback
        // is wrapped to record the text and still hand it to its service; a file whose service has not
        // queued it stands in at its place, before the first frame, the same moment for the chain.
        var queue = h.Config.loadArray;
        var registered = queue.Keys.Where(Queued.Contains).ToList();
        // Both sides are filtered to the paths actually queued, so this checks relative order only
        // and holds whichever of the three a mode registers.
        Assert.Equal(Queued.Where(registered.Contains), registered);
        var received = new Dictionary<string, JsonNode?>();
        for (int i = 0; i < Queued.Length; i++)
        {
            string path = Queued[i];
            // Taking the entry out and putting it back at i leaves Queued[0] to Queued[i] at the
            // front after each pass, so index i always exists. A path nobody queued leaves own
            // null, and its text is only recorded.
            var own = queue.Remove(path, out var callback) ? callback : null;
            queue.Insert(i, path, text =>
            {
                received[path] = ConfigJson.Parse(text);
                own?.Invoke(text);
            });
        }

        int afterCalls = 0;
        // Named local functions are used because the log line carries the callback's method name,
        // which the expected steps below spell out.
        h.Config.AddAfterConfig(FirstAfterConfig);
        h.Config.AddAfterConfig(SecondAfterConfig);
        Assert.True(h.Runner.StepUntil(() => h.Config.IsGameStarted, 120), string.Join("\n", h.Messages));

        Assert.IsType<JsonArray>(received["Config\\GameElementPath"]);
        Assert.IsType<JsonObject>(received["Config\\SoundConfig"]);
        Assert.IsType<JsonArray>(received["Config\\ParticlePath"]);
        Assert.Equal(2, afterCalls);

        string[] steps =
        [
            "GameConfig loaded",
            "Game type: Tarvo",
            "Language: English",
            "Image table loaded",
            "Loading queued configuration file: Config\\GameElementPath",
            "Loading queued configuration file: Config\\SoundConfig",
            "Loading queued configuration file: Config\\ParticlePath",
            "After-configuration callback: BootChainTests.FirstAfterConfig",
            "After-configuration callback: BootChainTests.SecondAfterConfig",
            "StartGame",
        ];
        var positions = steps.Select(h.IndexOf).ToArray();
        // A missing step gives -1, which sorts before every real position and could pass the order
        // check below, so absence is ruled out first.
        Assert.All(positions, p => Assert.True(p >= 0, string.Join("\n", h.Messages)));
        Assert.Equal(positions.Order(), positions);
        Assert.Equal("Tarvo", SC.GetC<GameTypeManager>()!.NowGameType);

        void FirstAfterConfig()
        {
            // The files must all have been delivered before the first after-configuration callback
            // runs.
            Assert.Equal(Queued.Length, received.Count);
            afterCalls++;
        }

        void SecondAfterConfig() => afterCalls++;
    }

    [Fact]
    public void Queue_RegisteringAPathAgain_ReplacesItsCallbackAndKeepsItsPlace()
    {
        var c = new ConfigManager();
        c.Init();
        string? which = null;
        c.AddLoadArray("Config\\A", _ => which = "first");
        c.AddLoadArray("Config\\B", null);
        c.AddLoadArray("Config\\A", _ => which = "second");

        // Adding A, B, A gives the keys A, B: the second A swaps the callback without moving to
        // the end. B shows that a null callback is accepted.
        Assert.Equal(["Config\\A", "Config\\B"], c.loadArray.Keys);
        c.loadArray["Config\\A"]!("text");
        Assert.Equal("second", which);
    }

    [Fact]
    public void AfterConfigCallback_AddedWhileTheyRun_IsCalledToo_AllBeforeStartGame_AndTheListIsKept()
    {
        var c = new ConfigManager();
        c.Init();
        var order = new List<string>();
        c.AddAfterConfig(() =>
        {
            order.Add("first");
            // The string is built when this inner callback runs, not when it is added, so it
            // records whether the game had started at that moment.
            c.AddAfterConfig(() => order.Add($"added, started {c.IsGameStarted}"));
        });

        c.DoLoadCallback();

        Assert.Equal(["first", "added, started False"], order);
        Assert.True(c.IsGameStarted);
        Assert.Equal(2, c.mAfterCallbackList.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_StoresPlayerData_AndASecondBootReadsBackTheGold(bool dev)
    {
        string dataDir = TempFolder.Create("tarvo-data");
        // Both boots get the same dataDir, as the harness would otherwise create a new folder for
        // each. The block disposes the first harness before the second one opens the folder.
        using (var first = new BootHarness(dev, dev ? null : PackedAssets.Project, dataDir))
        {
            Assert.True(first.BootToStart());
            string file = Path.Combine(dataDir, "kk.aka");
            Assert.True(File.Exists(file));
            // The stored file has to decrypt with the game's own key and parse as a JSON object,
            // so a file that merely exists is not enough.
            var plain = CHelper.AESDecrypt(File.ReadAllBytes(file), SmallManager.sStrKey);
            Assert.IsType<JsonObject>(ConfigJson.Parse(System.Text.Encoding.UTF8.GetString(plain!)));
            SC.GetC<RoleData>()!.SetGold(42);
        }

        using var second = new BootHarness(dev, dev ? null : PackedAssets.Project, dataDir);
        Assert.True(second.BootToStart());
        Assert.Equal(42, SC.GetC<RoleData>()!.GetGold());
    }
}
