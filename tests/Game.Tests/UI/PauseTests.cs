/*
 * Checks that ESC and the overlay's buttons pause, resume and end a running mode on the booted
 * game. The constructor boots, registers a recording mode as "Rec" and waits for the background
 * music's clip. Tests then start that mode, send keys or clicks, and compare the clock's time
 * scale, the music, the overlay and the ordered list of calls the mode received. The overlay is
 * loaded over several frames, so its appearance has to be waited for.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;
using Tarvo.Game.Tests.Flow;

namespace Tarvo.Game.Tests.UI;

/// <summary>The desktop pause on the booted game, with a recording mode standing in for the battle's.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);
    private readonly RecordingMode mode = new("Rec");

    public PauseTests()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Modes.mModeDic["Rec"] = mode;
        // The clip arrives some frames after the boot. Waiting here keeps the music checks from
        // depending on how far its loading has come.
        Assert.True(h.Runner.StepUntil(() => Sound.GetAudioSourceByName("BGM")?.Clip is not null, 60));
    }

    public void Dispose() => h.Dispose();

    private static GameModeManager Modes => SC.GetC<GameModeManager>()!;

    private static SoundManager Sound => SC.GetC<SoundManager>()!;

    private static GUIManager Gui => SC.GetC<GUIManager>()!;

    private float TimeScale => h.Runtime.Clock.TimeScale;

    private bool OverlayShown => Gui.GUIIsShow(GamePause.ScreenName, true);

    private bool MusicPlaying => Sound.GetAudioSourceByName("BGM")!.IsPlaying;

    private SceneNode Overlay => Gui.GetNodeBase(GamePause.ScreenName)!;

    /// <summary>Starts the mode, presses ESC and steps until the overlay is up.</summary>
    private void PauseRunningGame()
    {
        // The mode has to be running before the key is pressed, since ESC pauses nothing
        // otherwise.
        Modes.StartEvent("Rec");
        h.Runner.PressKey(Key.Escape);
        Assert.True(h.Runner.StepUntil(() => OverlayShown, 30));
        h.Runner.Step();
    }

    [Fact]
    public void Escape_WithoutARunningMode_PausesNothing()
    {
        // ESC is tried on both sides of a game: before any mode has started and after it is over.
        // The call list would show a "Pause" if either press got through.
        h.Runner.PressKey(Key.Escape);
        Modes.StartEvent("Rec");
        Modes.GameOverEvent();
        h.Runner.PressKey(Key.Escape);
        // An overlay requested by mistake would need frames to load, so ten are run before its
        // absence is checked.
        h.Runner.Step(10);

        Assert.Equal(1f, TimeScale);
        Assert.False(OverlayShown);
        Assert.Equal(["Start", "Over"], mode.Calls);
    }

    [Fact]
    public void Escape_InARunningGame_StopsTimeAndMusic_PausesTheMode_AndShowsTheOverlay()
    {
        PauseRunningGame();

        Assert.Equal(0f, TimeScale);
        Assert.Equal(GameState.PAUSE, Modes.mState);
        Assert.Equal(["Start", "Pause"], mode.Calls);
        Assert.False(MusicPlaying);
        Assert.True(GamePause.Instance!.IsPaused);
    }

    [Theory]
    [InlineData("ResumeBtn")]
    [InlineData("Escape")]
    public void ResumeButtonOrEscape_GoesOnWithTimeModeAndMusic(string how)
    {
        PauseRunningGame();

        if (how == "Escape")
        {
            h.Runner.PressKey(Key.Escape);
        }
        else
        {
            h.Click(Overlay.Find(how)!);
        }

        // The checks follow the key or click directly, so resuming has to be complete without a
        // further step.
        Assert.Equal(1f, TimeScale);
        Assert.False(OverlayShown);
        Assert.Equal(GameState.START, Modes.mState);
        Assert.Equal(["Start", "Pause", "Continue"], mode.Calls);
        Assert.True(MusicPlaying);
    }

    [Fact]
    public void QuitButton_EndsTheGame_RunsTimeAgain_AndTellsTheBattle()
    {
        int quits = 0;
        void OnQuit() => quits++;
        // The event is static and outlives this test, so the handler is removed even when an
        // assertion fails. A named local function lets the same handler be subtracted again.
        GamePause.Quitted += OnQuit;
        try
        {
            PauseRunningGame();
            h.Click(Overlay.Find("QuitBtn")!);
        }
        finally
        {
            GamePause.Quitted -= OnQuit;
        }

        Assert.Equal(1, quits);
        Assert.Equal(1f, TimeScale);
        Assert.False(OverlayShown);
        Assert.True(Modes.IsGameOver());
        // Quitting while paused reaches the mode as "Interrupt", with no "Continue" before it,
        // whereas a regular game over is recorded as "Over".
        Assert.Equal(["Start", "Pause", "Interrupt"], mode.Calls);

        // Over: ESC has nothing to pause now.
        h.Runner.PressKey(Key.Escape);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void PauseEndedBeforeTheOverlayFirstLoaded_LeavesNoOverlay()
    {
        Modes.StartEvent("Rec");
        h.Runner.PressKey(Key.Escape);
        // Resuming comes before the overlay's load is done. The ten frames let that load finish,
        // and the node must then exist but be inactive; a late load that showed it would cover a
        // running game.
        GamePause.Instance!.Resume();
        h.Runner.Step(10);

        Assert.False(OverlayShown);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void Overlay_TitleAndButtons_ShowTheCurrentLanguage()
    {
        PauseRunningGame();

        string Label(string path) => Overlay.Find(path)!.GetScriptInChildren<MyText>()!.Content;
        Assert.Equal(["Paused", "Resume", "Quit"], new[] { Label("Title"), Label("ResumeBtn"), Label("QuitBtn") });
    }
}
