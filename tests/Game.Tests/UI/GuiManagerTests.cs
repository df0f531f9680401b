/*
 * Tests how GUIManager loads, shows, hides, orders and destroys screens, and how the start
 * screen's switches act on settings, music and language. The constructor writes two small screen
 * prefabs into a copy of the assets and boots the game on it, so each test begins with the start
 * screen up. ShowGUI loads a screen over later frames, so tests step the runner before looking at
 * a newly requested one. LoadingFailureTests instead boots from packed assets with one damaged
 * config file and reads the message on the loading screen.
 */
using System.Text;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.UI;

/// <summary>The GUI manager on a development copy of the assets with two small screens of its own.</summary>
public sealed class GuiManagerTests : IDisposable
{
    private readonly BootHarness h;

    /// <summary>
    /// The prefabs must be written before the harness is created, since it boots from that folder.
    /// </summary>
    public GuiManagerTests()
    {
        string sources = PackedAssets.CopyOfSources();
        foreach (string name in new[] { "TarvoGameGUI", "TarvoWinGUI" })
        {
            // In a string opened with two dollar signs only double braces insert a value, so the
            // single braces stay as JSON. The Counter child gives the tests something whose state
            // they can follow.
            File.WriteAllText(Path.Combine(sources, "Prefab", "GUI", name + ".prefab"),
                $$"""{ "name": "{{name}}", "layer": "UI", "scripts": [ { "type": "RectTransform" } ], "children": [ { "name": "Counter" } ] }""");
        }

        h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        h.Runner.Step(2);
    }

    public void Dispose() => h.Dispose();

    private GUIManager Gui => SC.GetC<GUIManager>()!;

    private SceneNode Parent => Gui.GetCommonNodeBase(GUIManager.ParentName)!;

    [Fact]
    public void Boot_ShowsTheLoadingScreen_ThenHidesItOnceTheStartScreenHasCome()
    {
        int shown = h.IndexOf("Screen shown: LoadingGUI");
        int start = h.IndexOf("StartGame");
        int hidden = h.IndexOf("Screen hidden: LoadingGUI");
        int startScreen = h.IndexOf("Screen shown: TarvoStartGUI");
        // Only the first index needs the check against 0: a later message that is missing would
        // have a negative index and break the ascending order.
        Assert.True(shown >= 0 && shown < start && start < startScreen && startScreen < hidden, string.Join("\n", h.Messages));
        Assert.False(Gui.GUIIsShow(GUIString.LoadingGUI, true));
        Assert.True(Gui.IsGUIShow(GUIString.StartGUI, false));
        Assert.IsType<TarvoStartGUI>(Gui.GetCommonScript(GUIString.StartGUI));
    }

    [Fact]
    public void ShowingTwice_LoadsOnce_AndHandsBothCallbacksTheSameNode_ButNotWhileLoading()
    {
        var got = new List<SceneNode>();
        Gui.ShowGUI(GUIString.GameGUI, got.Add, null);
        Gui.ShowGUI(GUIString.GameGUI, got.Add, null); // the first load is pending: nothing
        h.Runner.Step(3);
        Assert.Single(got);

        var counter = got[0].Find("Counter")!;
        counter.LocalPosition = new Vec3(7f, 0f, 0f);
        // The callback fails the test if it runs, which pins down that HideGUI does not call it.
        Gui.HideGUI(GUIString.GameGUI, () => Assert.Fail("a hide callback is never called"));
        Assert.False(got[0].ActiveSelf);
        Gui.ShowGUI(GUIString.GameGUI, got.Add, null);

        // No frame is stepped after the last ShowGUI: a screen that is already loaded is handed
        // over during the call itself.
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Equal(7f, counter.LocalPosition.X); // the screen kept its state
        Assert.Equal("TarvoGameGUI", got[0].Name);
        Assert.Single(Parent.Children, c => c.Name == "TarvoGameGUI"); // cloned once
    }

    [Fact]
    public void History_AndTheGameTypePrefix()
    {
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        Gui.ShowGUI(GUIString.StartGUI, null, null);
        h.Runner.Step(3);

        Assert.Equal(["TarvoGameGUI", "TarvoStartGUI"], Gui.history.TakeLast(2));
        // GetLastGUI gives the screen before the current one: with the history ending in
        // TarvoGameGUI, TarvoStartGUI it returns the former.
        Assert.Equal("TarvoGameGUI", Gui.GetLastGUI());
        // The last argument says whether the name is already complete. With false the "Tarvo"
        // prefix is added; with true "GameGUI" is looked up as it stands and not found.
        Assert.True(Gui.IsGUIShow(GUIString.GameGUI, false));
        Assert.False(Gui.IsGUIShow(GUIString.GameGUI, true));
        Assert.True(Gui.IsGUIShow("TarvoGameGUI", true));
        Assert.Null(Gui.GetNodeBase("NoSuchGUI"));
        Assert.False(Gui.GUIIsShow("NoSuchGUI", true));
    }

    [Fact]
    public void ActiveLoadingScreen_StaysOnTop_ButNotOnceStopped()
    {
        var loading = Gui.GetNodeBase(GUIString.LoadingGUI)!;
        // Boot has hidden the loading screen, so it is switched on by hand to have it compete with
        // a newly shown screen for the last, topmost place.
        loading.SetActive(true);
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step(3);
        Assert.Same(loading, Parent.GetChild(Parent.ChildCount - 1));

        Gui.StopLoadingGUI();
        Gui.ShowGUI(GUIString.WinGUI, null, null);
        h.Runner.Step(3);
        Assert.Equal("TarvoWinGUI", Parent.GetChild(Parent.ChildCount - 1).Name);
    }

    [Fact]
    public void Destroy_ThenShow_LoadsANewNode_AndAMissingScreenIsReported()
    {
        SceneNode? first = null, second = null;
        Gui.ShowGUI(GUIString.GameGUI, n => first = n, null);
        h.Runner.Step(3);
        Gui.Destroy(GUIString.GameGUI);
        Gui.ShowGUI(GUIString.GameGUI, n => second = n, null);
        h.Runner.Step(3);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);

        Gui.ShowGUI(GUIString.ShopGUI, _ => Assert.Fail("a failed screen calls nothing back"), null);
        h.Runner.Step(3);
        // The mark is kept under the prefixed name and is still true after the failed load. The
        // screen has no prefab in these assets, and neither request may reach its callback.
        Assert.True(Gui.loadMarkDic["TarvoShopGUI"]);
        Gui.ShowGUI(GUIString.ShopGUI, _ => Assert.Fail("a failed screen calls nothing back"), null);
        Assert.Contains(h.Messages, m => m.Contains("TarvoShopGUI", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("SoundSwitch", StoreKey.SoundOff, "Sound")]
    [InlineData("MusicSwitch", StoreKey.MusicOff, "Music")]
    public void Switch_FlipsItsSettingAndLabel_EachTime(string name, string offKey, string word)
    {
        var start = Gui.GetNode(GUIString.StartGUI)!;
        var label = start.Find($"Switches/{name}/Label")!.GetScript<MyText>()!;
        var toggle = start.Find($"Switches/{name}")!.GetScript<SettingSwitch>()!;
        Assert.Equal($"{word}: on", label.Content);

        // Three toggles from "on" give off, on, off, which shows that the switch works both ways
        // and that label and stored value stay in step.
        foreach (bool off in new[] { true, false, true })
        {
            toggle.Toggle();
            Assert.Equal($"{word}: {(off ? "off" : "on")}", label.Content);
            // The cast to a nullable bool turns a missing setting into a failed comparison rather
            // than an exception.
            Assert.Equal(off, (bool?)SC.GetC<RoleData>()!.GetRoleData(offKey, null));
        }
    }

    [Fact]
    public void MusicSwitch_StopsAndStartsTheMusic()
    {
        var sound = SC.GetC<SoundManager>()!;
        // The music may not be playing right after boot, so up to 60 frames are allowed; a source
        // that does not exist yet counts as not playing.
        Assert.True(h.Runner.StepUntil(() => sound.GetAudioSourceByName(sound.BGM)?.IsPlaying == true, 60));
        var toggle = Gui.GetNode(GUIString.StartGUI)!.Find("Switches/MusicSwitch")!.GetScript<SettingSwitch>()!;

        toggle.Toggle();
        Assert.False(sound.GetAudioSourceByName(sound.BGM)!.IsPlaying);
        toggle.Toggle();
        Assert.True(sound.GetAudioSourceByName(sound.BGM)!.IsPlaying);
    }

    [Fact]
    public void LanguageSwitch_ChangesTheScreen_AndTheChoiceSurvivesARestart()
    {
        var start = Gui.GetNode(GUIString.StartGUI)!;
        start.Find("Switches/LanguageSwitch")!.GetScript<SettingSwitch>()!.Toggle();
        var startLabel = start.Find("StartBtn/Label")!.GetScript<MyText>()!;
        Assert.True(h.Runner.StepUntil(() => startLabel.Content == "开始", 30));
        // The switch names the language it would change to, so it reads "English" while the screen
        // is in Chinese.
        Assert.Equal("English", start.Find("Switches/LanguageSwitch/Label")!.GetScript<MyText>()!.Content);

        // The second start shares only the data folder with the first, so the language can only
        // have come from what was saved there.
        using var again = new BootHarness(dev: true, dataDir: h.DataDir, projectAssets: BootHarness.ProjectAssets);
        Assert.True(again.BootToStart(), string.Join("\n", again.Messages));
        Assert.Equal("Chinese", SC.GetC<LanguageManager>()!.GetLanguage());
    }
}

/// <summary>A start-up stopped on a file says so on the loading screen, in the current language.</summary>
public sealed class LoadingFailureTests
{
    [Theory]
    [InlineData(ConfigDamage.Missing, "the file is missing")]
    [InlineData(ConfigDamage.Empty, "the file is empty")]
    [InlineData(ConfigDamage.NotWholeBlocks, "the file does not decrypt")]
    [InlineData(ConfigDamage.NotJson, "the file is not valid JSON")]
    public void DamagedSoundTable_ShowsTheFailureOnTheLoadingScreen(ConfigDamage damage, string why)
    {
        // The sources are packed intact and one packed file is damaged afterwards, so the sound
        // table is the only thing that can stop the start. With dev false the harness reads the
        // packed files.
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        string file = Path.Combine(streaming, "Config", "SoundConfig.aka");
        PackedAssets.Damage(file, damage);

        using var h = new BootHarness(dev: false, streaming);
        Assert.False(h.BootToStart(maxFrames: 60));

        var gui = SC.GetC<GUIManager>()!;
        var loading = (LoadingGUI)gui.GetCommonScriptBase(GUIString.LoadingGUI)!;
        Assert.True(loading.Node.ActiveSelf);
        Assert.True(loading.failureText!.Node.ActiveInHierarchy);
        Assert.Equal("The game could not start.\nConfig/SoundConfig: " + why, loading.failureText.Content);
        // The stop records the file with a backslash, while the message on the screen writes the
        // same name with a forward slash.
        Assert.Equal(("Config\\SoundConfig", true), (SC.GetC<ConfigManager>()!.StartUpStop?.File, h.Errors.Any(e => e.Contains("SoundConfig", StringComparison.Ordinal))));
    }
}
