/*
 * Plays the lose screen's advert button on a booted battle and checks the gold it pays. Boot
 * brings a game to its start screen, and LoseABattle goes from there to the lose screen by forcing
 * a loss, then hands back the advert button. The tests press that button and step the virtual
 * clock across DesktopAdSDK.ShowSeconds. The harness field is shared by the helpers and may be
 * replaced in mid-test, to show that gold survives into a second run.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The rewarded advert of the lose screen, pressed as a player presses it, with the desktop's
/// test adverts (on the virtual clock: nobody has to watch).</summary>
public sealed class LoseScreenAdTests : IDisposable
{
    /// <summary>
    /// Not readonly: the restart test swaps in a second harness, and Dispose then releases that
    /// one.
    /// </summary>
    private BootHarness h;

    public LoseScreenAdTests()
    {
        h = Boot(null);
    }

    public void Dispose()
    {
        h.Dispose();
    }

    private static BootHarness Boot(string? dataDir)
    {
        var boot = new BootHarness(dev: true, dataDir: dataDir, seed: 5);
        Assert.True(boot.BootToStart());
        BattleScene.Load(boot.Runtime);
        boot.Runner.Step(5);
        return boot;
    }

    private GUIManager Gui => SC.GetC<GUIManager>()!;

    private bool Shown(string screen) => Gui.GetNode(screen) is { ActiveInHierarchy: true };

    private SceneNode? Overlay => h.Runtime.Find("Canvas/" + TestAdvertOverlay.NodeName);

    private string GoldLine => Gui.GetNode(GUIString.StartGUI)!.Find("GoldBand/Gold")!.GetScript<MyText>()!.Content;

    /// <summary>Starts a battle with the start button and lets the player's side lose it.</summary>
    private SceneNode LoseABattle()
    {
        h.Click(Gui.GetNode(GUIString.StartGUI)!.Find("StartBtn")!);
        var game = GameComponent.Instance!;
        Assert.True(h.Runner.StepUntil(() => !game.mGameOver, 5 * 60), "the battle runs");
        // The outcome is set before GameStop, so the stop ends the battle as a loss and brings up
        // LoseGUI, however the fighting stood.
        game.mWin = false;
        game.GameStop();
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.LoseGUI), 30));
        h.Runner.Step();
        return Gui.GetNode(GUIString.LoseGUI)!.Find("ADButton")!;
    }

    [Fact]
    public void WatchedAdvert_PressedOnTheLoseScreen_AddsFiftyGold_WhichTheStartScreenShowsAfterARestart()
    {
        Assert.Equal("Gold: 0", GoldLine);
        var ad = LoseABattle();
        Assert.True(ad.Find("Ready")!.ActiveSelf);
        Assert.False(ad.Find("UnReady")!.ActiveSelf);
        Assert.Equal("Watch an advert: +50 gold", ad.Find("Ready/Label")!.GetScript<MyText>()!.Content);

        h.Click(ad);
        Assert.NotNull(Overlay);
        // Stops half a second short of the advert's end, where no gold may be paid yet; the next
        // full second passes the end by half a second.
        h.Runner.StepSeconds(DesktopAdSDK.ShowSeconds - 0.5f);
        Assert.Equal(0, SC.GetC<RoleData>()!.GetGold());
        h.Runner.StepSeconds(1f);

        Assert.Null(Overlay);
        Assert.Equal(TarvoLoseGUI.AdGold, SC.GetC<RoleData>()!.GetGold());
        Assert.Equal("Gold: 50", GoldLine);

        // The next run of the game, on the same saved data.
        string data = h.DataDir;
        // The first game is closed before the second opens the same directory, whose path was read
        // while the harness was still live.
        h.Dispose();
        h = Boot(data);
        Assert.Equal("Gold: 50", GoldLine);
    }

    [Fact]
    public void AdvertClickedAway_BringsNoGold_AndAPressWhileOneShowsDoesNothing()
    {
        var ad = LoseABattle();
        h.Click(ad);
        var overlay = Overlay!;
        h.Runner.StepSeconds(1f);

        h.Click(overlay);
        // Runs past the moment a full showing would have ended, so a late reward would be caught
        // too.
        h.Runner.StepSeconds(DesktopAdSDK.ShowSeconds + 1f);

        Assert.Null(Overlay);
        Assert.Equal(0, SC.GetC<RoleData>()!.GetGold());
    }

    [Fact]
    public void ChineseTexts_OfTheAdvertButtonAndTheGold()
    {
        SC.GetC<LanguageManager>()!.ChangeLanguage(Language.Chinese, false, false);
        h.Runner.Step(3);
        var ad = LoseABattle();

        Assert.Equal("看广告：+50 金币", ad.Find("Ready/Label")!.GetScript<MyText>()!.Content);
        Assert.Equal("金币：0", GoldLine);
    }

    [Fact]
    public void SelfPlay_RestartsFromTheLoseScreen_WithoutPressingTheAdvert()
    {
        var player = AutoPlayer.Install(h.Runtime, 2, new StringWriter());
        var game = GameComponent.Instance!;
        Assert.True(h.Runner.StepUntil(() => !game.mGameOver, 5 * 60), "the self-player starts the battle");
        game.mWin = false;
        game.GameStop();
        bool advert = false;

        // The flag latches inside the wait: an overlay seen in any checked frame ends the stepping
        // at once and fails the assertion below, even if it would have closed before the next
        // battle.
        Assert.True(h.Runner.StepUntil(() => (advert |= Overlay is not null) || !game.mGameOver, 15 * 60), "the next battle runs");
        Assert.False(advert);
    }
}
