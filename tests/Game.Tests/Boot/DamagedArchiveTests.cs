using Tarvo.Engine;

namespace Tarvo.Game.Tests.Boot;

/// <summary>
/// A damaged or missing archive of the packed game: one the game cannot go on without (the die, the
/// cube, the start, in-game and result screens) stops the start-up on the loading screen, naming the
/// file; any other (the aim dots, the crocodile template, the pause, guide and GM screens) costs one
/// warning and the rest of the game loads and plays.
/// </summary>
public sealed class DamagedArchiveTests : IDisposable
{
    private BootHarness? h;

    public void Dispose()
    {
        h?.Dispose();
    }

    public static TheoryData<string, string, bool> Archives => new()
    {
        { "sources/prefab/gameelement/dice.kbundle", "garbage", true },
        { "sources/prefab/gameelement/cube.kbundle", "missing", true },
        { "sources/prefab/gameelement/aimdot.kbundle", "garbage", false },
        { "sources/prefab/gameelement/crocodile.kbundle", "missing", false },
        { "sources/prefab/gui/tarvostartgui.kbundle", "garbage", true },
        { "sources/prefab/gui/tarvogamegui.kbundle", "garbage", true },
        { "sources/prefab/gui/tarvowingui.kbundle", "missing", true },
        { "sources/prefab/gui/tarvolosegui.kbundle", "garbage", true },
        { "sources/prefab/gui/pausegui.kbundle", "garbage", false },
        { "sources/prefab/gui/tarvoguidegui.kbundle", "missing", false },
        { "sources/prefab/gui/gmcodegui.kbundle", "garbage", false },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void DamagedArchive_StopsTheStartUpOnTheLoadingScreen_OnlyWhenTheGameCannotGoOnWithoutIt(string archive, string damage, bool essential)
    {
        string streaming = PackedAssets.CopyOfProject();
        string file = Path.Combine(streaming, archive);
        if (damage == "missing")
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllBytes(file, [.. Enumerable.Range(0, 300).Select(i => (byte)((i * 53) + 7))]);
        }

        // Seeded, so the self-played battle below is the same every run.
        h = new BootHarness(dev: false, streaming, seed: 5);
        TarvoGame.Boot(h.Runtime, true);
        BattleScene.Load(h.Runtime);
        var config = h.Config;
        var gui = SC.GetC<GUIManager>()!;
        var elements = SC.GetC<GameElementManager>()!;
        // The screens a battle shows later are asked for as the player would meet them.
        h.Runner.StepUntil(() => config.StartUpStop is not null || (config.IsGameStarted && elements.AllSettled), 300);
        gui.ShowGUI(GUIString.GuideGUI, null, null);
        gui.ShowGUIBase(GamePause.ScreenName, null, false, false, null);

        h.Runner.Step(10);

        var problems = h.LogLines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(archive, StringComparison.Ordinal)).ToList();
        var loading = (LoadingGUI)gui.GetCommonScriptBase(GUIString.LoadingGUI)!;
        if (essential)
        {
            Assert.Equal(archive, config.StartUpStop?.File);
            var error = Assert.Single(problems);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.True(loading.Node.ActiveSelf, "the loading screen shows");
            Assert.Equal("The game could not start.\n" + archive + ": " + (damage == "missing" ? "the file is missing" : "the file is damaged"), loading.failureText!.Content);
            Assert.True(loading.failureText.Node.ActiveInHierarchy);
            Assert.False(gui.GUIIsShow(GUIString.StartGUI, false), "no start screen to press");
            return;
        }

        Assert.Null(config.StartUpStop);
        var warning = Assert.Single(problems);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("goes on without", warning.Message);
        Assert.DoesNotContain(h.LogLines, l => l.Level == LogLevel.Error);
        Assert.False(loading.Node.ActiveSelf);
        Assert.True(elements.HasTemplate(BattleSetup.DiceName) && elements.HasTemplate(BattleSetup.CubeName));

        // The battle plays without it: a self-played battle reaches its end.
        gui.HideGUIBase(GamePause.ScreenName);
        var lines = new StringWriter();
        var player = AutoPlayer.Install(h.Runtime, 1, lines);
        bool done = false;
        player.Done += () => done = true;
        Assert.True(h.Runner.StepUntil(() => done, 60 * 300), "the battle ends:\n" + lines + string.Join("\n", h.Messages.TakeLast(20)));
        Assert.Contains("battle 1: winner=", lines.ToString());
    }
}
