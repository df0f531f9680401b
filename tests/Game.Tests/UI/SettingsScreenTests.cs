/*
 * Drives the settings screen by pointer, keys and gamepad, and compares what a row shows with the
 * live sound or display state and with the value kept in the role data. The first two classes boot
 * a game in their constructor, and xUnit builds a new instance for each test, so no test sees
 * another's changes. Input takes effect as the runner steps, which is why presses, waits and
 * checks alternate. One class reaches the screen from the start screen, one from the pause
 * overlay, and the last boots with different system languages to see which language wins.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;
using Tarvo.Game.Tests.Flow;

namespace Tarvo.Game.Tests.UI;

/// <summary>The settings screen on the booted game, driven through the pointer and the keys.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);

    /// <summary>
    /// Boots, waits for the start screen to show, then runs one more step before a test may click
    /// on it. The harness's messages become the failure text, so a failed boot reports its own log.
    /// </summary>
    public SettingsScreenTests()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.StartGUI), 30));
        h.Runner.Step();
    }

    public void Dispose() => h.Dispose();

    private static GUIManager Gui => SC.GetC<GUIManager>()!;

    private static SceneNode Start => Gui.GetNode(GUIString.StartGUI)!;

    private static SceneNode Screen => Gui.GetNode(GUIString.GameSettingGUI)!;

    private static RoleData Role => SC.GetC<RoleData>()!;

    private static bool Shown(string name) => Gui.GUIIsShow(name, false);

    private SettingRow Row(SettingKind kind) => Screen.Find("Column/Rows/" + kind)!.GetScript<SettingRow>()!;

    /// <summary>
    /// Reads the text a row displays. Rows are found by the enum member's name, so a renamed
    /// SettingKind needs its node renamed too. The comparison relies on the enum's order: the kinds
    /// up to SoundVolume carry the text on "Value" itself, the later ones on the "Label" below it.
    /// </summary>
    private string Value(SettingKind kind) => Screen.Find("Column/Rows/" + kind)!.Find(kind <= SettingKind.SoundVolume ? "Value" : "Value/Label")!.GetScript<MyText>()!.Content;

    /// <summary>
    /// Leaves the screen open and stepped once more, with the first row selected; the tests count
    /// their Down presses from that row.
    /// </summary>
    private void OpenFromStart()
    {
        h.Click(Start.Find("SettingsBtn")!);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GameSettingGUI), 30));
        h.Runner.Step();
    }

    private void Press(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            h.Runner.PressKey(key);
        }
    }

    [Fact]
    public void StartScreensButton_OpensTheScreenInItsPlace_AndEscapeOrBackBringsItBack()
    {
        OpenFromStart();
        Assert.False(Shown(GUIString.StartGUI));
        Assert.Equal("Settings", Screen.Find("Column/TitleBand")!.GetScript<MyText>()!.Content);
        // The saves row displays the data folder this harness runs on, so the expected text comes
        // from the harness and not from a constant.
        Assert.Equal(h.DataDir, Screen.Find("Column/Rows/SavesFolder/Path")!.GetScript<Text>()!.Content);

        Press(Key.Escape);
        Assert.True(Shown(GUIString.StartGUI));
        Assert.False(Shown(GUIString.GameSettingGUI));

        OpenFromStart();
        h.Click(Screen.Find("Column/BackBtn")!);
        Assert.True(Shown(GUIString.StartGUI));
        Assert.False(Shown(GUIString.GameSettingGUI));
    }

    [Fact]
    public void VolumeSliders_DraggedWithThePointer_SetAndApplyTheVolume_InWholeSteps()
    {
        OpenFromStart();
        var track = Screen.Find("Column/Rows/MasterVolume/Slider")!.GetScript<RectTransform>()!.ScreenRect;
        float y = track.Y + (track.Height / 2f);
        Assert.Equal("100%", Value(SettingKind.MasterVolume));

        // Counts changes of the stored volume. The handler is bound before the drag, so the zero
        // checked while the pointer is still down shows that dragging alone stores nothing.
        int writes = 0;
        void Written(Entity e, object? value) => writes++;
        SC.GetC<BindPropManager>()!.BindCustomProp(RoleData.entityMe!, StoreKey.MasterVolume, Written, false);

        // From the right end to 0.42 of the track: the nearest step is 40 %. Every step is heard at
        // once; the value is kept (one flushed file write) when the pointer lets go.
        var end = new Vec2(track.X + (0.42f * track.Width), y);
        h.Runner.Drag(new Vec2(track.X + track.Width, y), end, frames: 6, release: false);
        Assert.Equal(0.4f, h.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(("40%", 0), (Value(SettingKind.MasterVolume), writes));
        // Letting go is what stores the value: the count goes from 0 to 1 however many steps the
        // drag passed through.
        h.Runner.PointerUp(end);
        h.Runner.Step();

        Assert.Equal(40, PlayerSettings.MasterVolume);
        Assert.Equal(1, writes);
        Assert.Equal(40, (int)Role.GetRoleData(StoreKey.MasterVolume, null)!);
        Assert.Equal("40%", Value(SettingKind.MasterVolume));
        // Using a row's control selects the row.
        Assert.Equal(0, Screen.GetScript<TarvoGameSettingGUI>()!.SelectedIndex);

        // A click without a drag also sets the value. The left end of the track is 0, which must
        // reach the "BGM" source as silence and move the selection from the master row to this
        // one.
        var music = Screen.Find("Column/Rows/MusicVolume/Slider")!.GetScript<RectTransform>()!.ScreenRect;
        h.Runner.Click(new Vec2(music.X, music.Y + (music.Height / 2f)));
        Assert.Equal(0, PlayerSettings.MusicVolume);
        Assert.Equal(0f, SC.GetC<SoundManager>()!.GetAudioSourceByName("BGM")!.Volume);
        Assert.True(Row(SettingKind.MusicVolume).Selected);
        Assert.False(Row(SettingKind.MasterVolume).Selected);
    }

    /// <summary>
    /// Queues the press and the release ahead of a single step, so each round is one short tap
    /// handled within one frame and a held button's repeat cannot set in.
    /// </summary>
    private void PressPad(GamepadButton button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            h.Runtime.Input.QueueGamepadButton(button, true);
            h.Runtime.Input.QueueGamepadButton(button, false);
            h.Runner.Step();
        }
    }

    [Fact]
    public void Gamepad_StepsRowsWithThePad_ChangesThemLeftAndRight_AndBGoesBack()
    {
        OpenFromStart();
        PressPad(GamepadButton.DPadDown, 2);
        Assert.Equal(2, Screen.GetScript<TarvoGameSettingGUI>()!.SelectedIndex);
        PressPad(GamepadButton.DPadLeft, 2);
        Assert.Equal("90%", Value(SettingKind.SoundVolume));
        // Moves up to the music row, which is still at 100%. Right there has nowhere to go and
        // leaves it at 100%, while the effects row keeps its 90%.
        PressPad(GamepadButton.DPadUp);
        PressPad(GamepadButton.DPadRight);
        Assert.Equal(("90%", "100%"), (Value(SettingKind.SoundVolume), Value(SettingKind.MusicVolume)));

        PressPad(GamepadButton.B);
        Assert.True(Shown(GUIString.StartGUI));
        Assert.False(Shown(GUIString.GameSettingGUI));
    }

    /// <summary>
    /// Walks down the whole list in one go, so each block starts on the row where the one before it
    /// stopped. The order is effects 2, shake 3, fullscreen 4, frame cap 5, VSync 6, quality 7,
    /// language 8; a row added or moved shifts the key presses after it.
    /// </summary>
    [Fact]
    public void Keys_SelectRowsAndChangeThem_AndEveryChangeIsAppliedAndKept()
    {
        OpenFromStart();
        // The effects slider has the focus once selected: Left lowers it a step at a time.
        Press(Key.Down, 2);
        // Three steps of 5 take the volume from 100 to 85.
        Press(Key.Left, 3);
        Assert.Equal(85, PlayerSettings.SoundVolume);
        Assert.Equal("85%", Value(SettingKind.SoundVolume));
        // The effects' channels take it (the preview click made the click's), the music's keeps its own.
        var sound = SC.GetC<SoundManager>()!;
        Assert.Equal((0.85f, 1f), (sound.GetAudioSourceByName("SE_Click")!.Volume, sound.GetAudioSourceByName("BGM")!.Volume));

        // Held, it repeats: heard at every step, kept once let go.
        h.Runtime.Input.QueueKey(Key.Left, true);
        h.Runner.StepSeconds(0.6f);
        float held = sound.GetAudioSourceByName("SE_Click")!.Volume;
        // The first step alone would give 0.80, so a volume below 0.8 proves that the held key
        // repeated. The stored value is still 85 at this point and follows only after the release.
        Assert.True(held < 0.8f, $"held at {held}");
        Assert.Equal(85, PlayerSettings.SoundVolume);
        h.Runtime.Input.QueueKey(Key.Left, false);
        h.Runner.Step();
        Assert.Equal((int)MathF.Round(held * 100f), PlayerSettings.SoundVolume);
        // How far the held key got depends on the repeat timing, so the volume is stepped back up
        // to 85, the value the restart check at the end expects.
        while (PlayerSettings.SoundVolume < 85)
        {
            Press(Key.Right);
        }

        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal((false, "Off"), (PlayerSettings.ScreenShake, Value(SettingKind.ScreenShake)));
        // The stored flag is the inverse of the setting: shake off is kept as VibrationOff = true.
        Assert.Equal(true, (bool?)Role.GetRoleData(StoreKey.VibrationOff, null));

        var display = h.Runtime.Device.Display;
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal((true, "On"), (display.Fullscreen, Value(SettingKind.Fullscreen)));

        // Right steps the cap from 60 to 120 and then to unlimited, which the display holds as 0.
        Press(Key.Down);
        Assert.Equal("60 FPS", Value(SettingKind.FrameCap));
        Press(Key.Right);
        Assert.Equal((120, "120 FPS"), (display.FrameCap, Value(SettingKind.FrameCap)));
        Press(Key.Right);
        Assert.Equal((0, "Unlimited"), (display.FrameCap, Value(SettingKind.FrameCap)));

        Press(Key.Down);
        Press(Key.Right);
        Assert.True(display.VSync);

        Press(Key.Down);
        Press(Key.Left);
        Assert.Equal((RenderQuality.High, "High"), (display.Quality, Value(SettingKind.Quality)));

        Press(Key.Down);
        Press(Key.Enter);
        // The change of language is awaited, not expected at once. The title and the frame cap's
        // "不限" then show that texts already on the screen are translated too, not just the
        // language row.
        Assert.True(h.Runner.StepUntil(() => Value(SettingKind.Language) == "中文", 30));
        Assert.Equal("设置", Screen.Find("Column/TitleBand")!.GetScript<MyText>()!.Content);
        Assert.Equal("不限", Value(SettingKind.FrameCap));

        // Up from the first row wraps to the back button; Enter there goes back.
        Press(Key.Up, 9);
        Assert.Equal(10, Screen.GetScript<TarvoGameSettingGUI>()!.SelectedIndex);
        Press(Key.Enter);
        Assert.True(Shown(GUIString.StartGUI));

        // A restart on the same data folder applies what was kept.
        using var again = new BootHarness(dev: true, dataDir: h.DataDir);
        Assert.True(again.BootToStart(), string.Join("\n", again.Messages));
        var kept = again.Runtime.Device.Display;
        Assert.Equal((true, 0, true, RenderQuality.High), (kept.Fullscreen, kept.FrameCap, kept.VSync, kept.Quality));
        Assert.Equal((85, false, Language.Chinese), (PlayerSettings.SoundVolume, PlayerSettings.ScreenShake, PlayerSettings.Language));
    }

    /// <summary>
    /// The click also selects the row, index 9, so the Enter that follows acts on it without any
    /// Down press and opens the same folder a second time.
    /// </summary>
    [Fact]
    public void SavesRow_OpensTheDataFolder_ByItsButtonAndByEnter()
    {
        OpenFromStart();
        h.Click(Screen.Find("Column/Rows/SavesFolder/OpenBtn")!);
        Assert.Equal([h.DataDir], h.Runtime.Device.OpenedFolders);
        Assert.Equal(9, Screen.GetScript<TarvoGameSettingGUI>()!.SelectedIndex);

        Press(Key.Enter);
        Assert.Equal([h.DataDir, h.DataDir], h.Runtime.Device.OpenedFolders);
    }

    [Fact]
    public void WindowsOwnFullscreenSwitch_IsShownAndKept_ButWhatTheCommandLineSetsIsNot()
    {
        var display = h.Runtime.Device.Display;
        // The command line's values for the run: shown, not kept.
        display.FrameCap = 144;
        display.Fullscreen = true;
        Assert.Null(Role.GetRoleData(StoreKey.Fullscreen, null));
        // Set back to windowed first, so that the window's own switch turns fullscreen on. Only
        // that switch leaves a stored value; the assignments above leave none.
        display.Fullscreen = false;
        // F11.
        display.SwitchFullscreenFromWindow();
        OpenFromStart();

        Assert.Equal("On", Value(SettingKind.Fullscreen));
        Assert.Equal("144 FPS", Value(SettingKind.FrameCap));
        Assert.Equal(true, (bool?)Role.GetRoleData(StoreKey.Fullscreen, null));
        Assert.Null(Role.GetRoleData(StoreKey.FrameCap, null));

        // A cap the list does not offer steps to the list's first.
        Press(Key.Down, 5);
        Press(Key.Right);
        Assert.Equal(30, display.FrameCap);
    }

    /// <summary>
    /// Covers the ways a stored value can be unusable: text where a number belongs, a volume above
    /// 100, a cap that is not offered, and text for the quality and for a switch. Reading them must
    /// give a usable setting and not throw.
    /// </summary>
    [Fact]
    public void DamagedStoredValues_ReadAsTheDefaults()
    {
        Role.SetRoleData(StoreKey.MasterVolume, JsonValue.Create("loud"));
        Role.SetRoleData(StoreKey.MusicVolume, JsonValue.Create(250));
        Role.SetRoleData(StoreKey.FrameCap, JsonValue.Create(7));
        Role.SetRoleData(StoreKey.RenderQuality, JsonValue.Create("2"));
        Role.SetRoleData(StoreKey.Fullscreen, JsonValue.Create("yes"));

        Assert.Equal((100, 100, 60, RenderQuality.Auto, false),
            (PlayerSettings.MasterVolume, PlayerSettings.MusicVolume, PlayerSettings.FrameCap, PlayerSettings.Quality, PlayerSettings.Fullscreen));
    }
}

/// <summary>The settings screen opened from the pause overlay: the game stays paused under it.</summary>
public sealed class SettingsFromPauseTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);

    public SettingsFromPauseTests()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // Registers a mode under a name of the test's own; each test starts it before pressing
        // Escape, so there is a running game to pause.
        SC.GetC<GameModeManager>()!.mModeDic["Rec"] = new RecordingMode("Rec");
    }

    public void Dispose() => h.Dispose();

    private static GUIManager Gui => SC.GetC<GUIManager>()!;

    [Fact]
    public void PauseOverlaysButton_OpensIt_EscapeGoesBackToTheOverlay_AndTheNextEscapeResumes()
    {
        SC.GetC<GameModeManager>()!.StartEvent("Rec");
        h.Runner.PressKey(Key.Escape);
        Assert.True(h.Runner.StepUntil(() => Gui.GUIIsShow(GamePause.ScreenName, true), 30));
        h.Runner.Step();

        // The overlay is looked up with GetNodeBase and asked for with true, the settings screen
        // with GetNode and false. The two kinds must not be mixed up in these checks.
        h.Click(Gui.GetNodeBase(GamePause.ScreenName)!.Find("SettingsBtn")!);
        Assert.True(h.Runner.StepUntil(() => Gui.GUIIsShow(GUIString.GameSettingGUI, false), 30));
        Assert.False(Gui.GUIIsShow(GamePause.ScreenName, true));
        var screen = Gui.GetNode(GUIString.GameSettingGUI)!;
        // Drawn above the overlay, which was cloned after nothing else: the last screen.
        Assert.Equal(screen.Parent!.ChildCount - 1, screen.SiblingIndex);

        // The first Escape closes only the settings screen: the time scale stays 0 and the overlay
        // returns. It takes the second one to resume.
        h.Runner.PressKey(Key.Escape);
        Assert.True(GamePause.Instance!.IsPaused);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.True(Gui.GUIIsShow(GamePause.ScreenName, true));
        Assert.False(Gui.GUIIsShow(GUIString.GameSettingGUI, false));

        h.Runner.PressKey(Key.Escape);
        Assert.False(GamePause.Instance.IsPaused);
    }

    [Fact]
    public void APauseEndedWhileTheScreenFirstLoads_LeavesTheGameRunningWithoutIt()
    {
        SC.GetC<GameModeManager>()!.StartEvent("Rec");
        h.Runner.PressKey(Key.Escape);
        Assert.True(h.Runner.StepUntil(() => Gui.GUIIsShow(GamePause.ScreenName, true), 30));

        // Escape follows the request directly, with no wait for the screen to show. The ten steps
        // afterwards give a late load the time to put the screen up wrongly, which the checks
        // below would catch.
        Gui.GetNodeBase(GamePause.ScreenName)!.GetScript<PauseGUI>()!.Settings();
        h.Runner.PressKey(Key.Escape);
        h.Runner.Step(10);

        Assert.False(GamePause.Instance!.IsPaused);
        Assert.False(Gui.GUIIsShow(GUIString.GameSettingGUI, false));
        Assert.False(Gui.GUIIsShow(GamePause.ScreenName, true));
    }
}

/// <summary>The first run speaks the system's language; a choice in the player data wins over it, and
/// GameConfig's language is the fallback when the system names none.</summary>
public sealed class FirstRunLanguageTests
{
    /// <summary>
    /// "zu_ZA" shares only its first letter with "zh", so it guards against too loose a match.
    /// German has no translation here and gives English, and the empty name leaves the decision to
    /// GameConfig.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, "Chinese")]
    [InlineData("zh-Hant", null, "Chinese")]
    [InlineData("zh", null, "Chinese")]
    [InlineData("en_US.UTF-8", null, "English")]
    [InlineData("de_DE", null, "English")]
    [InlineData("zu_ZA", null, "English")]
    [InlineData("", null, "English")]
    [InlineData("zh_CN.UTF-8", "English", "English")]
    [InlineData("en_US", "Chinese", "Chinese")]
    public void Boot_TakesThePlayersChoice_ElseTheSystemsLanguage_ElseGameConfigs(string system, string? chosen, string expected)
    {
        string data = TempFolder.Create("tarvo-data");
        if (chosen is not null)
        {
            // Makes the choice in a first run on the same folder. This harness is disposed at the
            // end of the block, before the second one opens the folder.
            using var first = new BootHarness(dev: true, dataDir: data);
            Assert.True(first.BootToStart(), string.Join("\n", first.Messages));
            SC.GetC<RoleData>()!.SetRoleData(StoreKey.Language, JsonValue.Create(chosen));
        }

        using var h = new BootHarness(dev: true, dataDir: data, systemLanguage: system);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));

        Assert.Equal(expected, SC.GetC<LanguageManager>()!.GetLanguage());
        // The system's language is followed, not kept: the player has chosen nothing.
        Assert.Equal(chosen, SC.GetC<RoleData>()!.GetRoleData(StoreKey.Language, null)?.GetValue<string>());
    }
}
