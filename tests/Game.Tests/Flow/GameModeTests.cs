/*
 * Covers GameModeManager from boot to play: which mode files are requested and when, which mode is
 * current, how events change the state and reach that mode, and where settings are looked up.
 * Tests about loading and events boot a whole game with BootHarness and step its frames, while the
 * lookup tests build only the needed managers on a GameFixture. Modes are found through the static
 * SC registry, so a harness or fixture must exist before the Modes property is used and be
 * disposed afterwards. RecordingMode stands in for a real mode where the calls it receives matter.
 */
using System.Text.Json.Nodes;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Flow;

public sealed class GameModeTests
{
    private const string Requested = "Loading mode configuration: ";

    /// <summary>Boots in development mode on a copy of the sources whose GameConfig is edited first.</summary>
    private static BootHarness BootWith(Action<JsonObject> edit)
    {
        // Edits a copy, so the shared sources stay as they are. The file must be written before
        // the harness is made, because the boot reads it; the harness gets the parent of the
        // copied folder as its project assets.
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", "GameConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(config);
        File.WriteAllText(file, config.ToJsonString());
        var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        return h;
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the manager of the game booted last instead of
    /// holding on to an earlier one.
    /// </summary>
    private static GameModeManager Modes => SC.GetC<GameModeManager>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_RequestsTheModeConfigurationAfterTheQueue_AndItArrivesAfterTheStartScreen(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));

        // The order of the messages is the proof: last queued file, then the callback, then the
        // request, then StartGame.
        int callback = h.IndexOf("After-configuration callback: GameModeManager.InitMode");
        int request = h.IndexOf(Requested + "Config/ModeConfig/NormalModeConfig");
        Assert.True(callback > h.IndexOf("Loading queued configuration file: Config\\ParticlePath"), string.Join("\n", h.Messages));
        Assert.True(request > callback && request < h.IndexOf("StartGame"));

        // Nothing waits for it: the file lands on a later frame.
        var normal = Modes.GetMode("NormalMode")!;
        Assert.True(h.Runner.StepUntil(() => normal.config is not null, 30));
        Assert.Equal("BGM", normal.config!["BGM"]!.GetValue<string>());
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// A missing setting falls back to NormalMode, while an empty one requests nothing. Pieces are
    /// split at commas without trimming, so "NormalMode, OtherMode" gives " OtherMode" with its
    /// space. Unregistered names are skipped and a repeated name is requested twice.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "NormalMode" })]
    [InlineData("NormalMode, OtherMode", new[] { "NormalMode" })]
    [InlineData("OtherMode,NormalMode", new[] { "NormalMode" })]
    [InlineData("NormalMode,NormalMode", new[] { "NormalMode", "NormalMode" })]
    [InlineData("", new string[0])]
    public void ModeSetting_RequestsOneFilePerRegisteredName_UntrimmedPiecesAreOtherNames(string? setting, string[] expected)
    {
        using var h = BootWith(c =>
        {
            c.Remove("ModeSetting");
            if (setting is not null)
            {
                c["ModeSetting"] = setting;
            }
        });

        var requested = h.Messages.Where(m => m.StartsWith(Requested, StringComparison.Ordinal)).ToArray();
        // Compares whole sequences, so the order and number of requests count as well as the
        // names.
        Assert.Equal(expected.Select(n => Requested + GameModeManager.ConfigPath(n)), requested);
    }

    [Fact]
    public void ModeFileMissing_LeavesTheModeWithoutConfiguration_AndItsGettersOnGameConfig()
    {
        string sources = PackedAssets.CopyOfSources();
        File.Delete(Path.Combine(sources, "Config", "ModeConfig", "NormalModeConfig.json"));
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        Assert.True(h.BootToStart());
        // The request is answered on a later frame, so the error about the missing file needs some
        // steps to appear.
        h.Runner.Step(10);

        Assert.Null(Modes.GetMode("NormalMode")!.config);
        Assert.Contains(h.Errors, e => e.Contains("NormalModeConfig.json", StringComparison.Ordinal));
        Modes.SetMode("NormalMode");
        Assert.Equal("fallback", Modes.GetVS("DefaultGame", "fallback"));
    }

    [Fact]
    public void BeforeAnyStart_TheGameIsOn_AndEveryGetterGivesItsDefault()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        // Gives the mode's file time to arrive, so the defaults below are due to no mode being
        // current and not to a configuration still on its way.
        h.Runner.Step(10);

        Assert.Null(Modes.GetCurrentMode());
        Assert.True(Modes.IsGame());
        Assert.False(Modes.IsGameOver());
        Assert.False(Modes.IsModeRunning);
        // "BGM" and "DefaultGame" are set in both files: no mode is current, so neither is read.
        Assert.Equal("x", Modes.GetVS("BGM", "x"));
        Assert.Equal("d", Modes.GetV("DefaultGame", "d")!.GetValue<string>());
        Assert.Equal(7, Modes.GetVI("BGM", 7));
        Assert.Equal(2.5f, Modes.GetVF("BGM", 2.5f));
        Assert.True(Modes.GetVB("GM", true));
    }

    /// <summary>
    /// Columns are the event, the state expected after it, and the call the current mode must
    /// record; null means the mode is not told. The test sets PAUSE before firing, so a PAUSE row
    /// holds both for an event that sets PAUSE and for one that leaves the state alone.
    /// </summary>
    public static TheoryData<string, GameState, string?> Events => new()
    {
        { "Restart", GameState.PAUSE, "Restart" },
        { "Continue", GameState.START, "Continue" },
        { "Pause", GameState.PAUSE, "Pause" },
        { "Over", GameState.OVER, "Over" },
        { "Interrupt", GameState.OVER, "Interrupt" },
        { "Summary", GameState.OVER, "Summary True" },
        { "Win", GameState.PAUSE, "Win" },
        { "Lose", GameState.LOSE, "Lose" },
        { "OneStepOver", GameState.PAUSE, "OneStepOver" },
        { "CheckWinLose", GameState.PAUSE, "CheckWinLose" },
        { "Generate", GameState.PAUSE, null },
        { "TimeEnd", GameState.PAUSE, null },
        { "ExitGame", GameState.PAUSE, null },
        { "Revive", GameState.PAUSE, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Event_SetsItsStateWithOrWithoutAMode_AndCallsTheCurrentModeOnly(string name, GameState state, string? call)
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        var mode = new RecordingMode("Rec");
        // Registered directly under its name, which is enough for StartEvent to find it; no
        // configuration file is needed.
        Modes.mModeDic["Rec"] = mode;

        // Without a current mode: the state still changes, nothing is called.
        Modes.mState = GameState.PAUSE;
        Fire(name);
        Assert.Equal(state, Modes.mState);

        // Starting records a "Start" call and may change the state, so both are reset before the
        // event is fired again.
        Modes.StartEvent("Rec");
        mode.Calls.Clear();
        Modes.mState = GameState.PAUSE;
        Fire(name);
        Assert.Equal(state, Modes.mState);
        // The whole list is compared: an event without a call must leave it empty, and the others
        // must add exactly one entry.
        Assert.Equal(call is null ? [] : [call], mode.Calls);
        Assert.Equal(state == GameState.OVER, Modes.IsGameOver());

        static void Fire(string name)
        {
            var m = Modes;
            // The method is chosen first and run once below. The last arm serves "Revive", but it
            // would also take a misspelt name, so a new row in Events needs its own arm here.
            Action fire = name switch
            {
                "Restart" => m.RestartEvent,
                "Continue" => m.ContinueEvent,
                "Pause" => m.GamePauseEvent,
                "Over" => m.GameOverEvent,
                "Interrupt" => m.GameInterruptEvent,
                "Summary" => () => m.GameSummaryEvent(true),
                "Win" => m.GameWinEvent,
                "Lose" => m.GameLoseEvent,
                "OneStepOver" => m.OneStepOverEvent,
                "CheckWinLose" => m.CheckWinLoseEvent,
                "Generate" => m.GenerateEvent,
                "TimeEnd" => m.TimeEndEvent,
                "ExitGame" => m.ExitGameEvent,
                _ => () => m.GameReviveEvent(1, null),
            };
            fire();
        }
    }

    [Fact]
    public void Start_MakesTheModeCurrent_StartsIt_PlaysTheMusic_NotesTheTime_AndClearsTheRevives()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        var sound = SC.GetC<SoundManager>()!;
        // The music can only play once its sound has been loaded, which happens some frames after
        // the start screen.
        Assert.True(h.Runner.StepUntil(() => sound.mSoundDic.ContainsKey("BGM"), 30));
        h.Runner.Step(30);
        var mode = new RecordingMode("Rec");
        Modes.mModeDic["Rec"] = mode;
        // The state and the revive count are set to values that a start has to change, so the
        // checks below cannot pass on what was there before: the count must go from 3 to 0.
        Modes.mState = GameState.OVER;
        SC.GetC<EntityManager>()!.SetCustomProp(RoleData.entityMe, "ReviveTimes", JsonValue.Create(3));

        Modes.StartEvent("Rec");

        Assert.Same(mode, Modes.GetCurrentMode());
        Assert.Equal(["Start"], mode.Calls);
        Assert.True(Modes.IsModeRunning);
        Assert.True(sound.GetAudioSourceByName("BGM")!.IsPlaying);
        // No frame is stepped between the start and this reading, so the clock has not moved and
        // the two floats can be compared exactly.
        float now = SC.GetC<TimerManager>()!.GetTimeNow();
        Assert.True(now > 0);
        Assert.Equal(now, SC.GetC<RoleData>()!.GetRoleTempData("MissionStartTime", null)!.GetValue<float>());
        Assert.Equal(0, SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "ReviveTimes", null)!.GetValue<int>());

        // Pausing stops nothing by itself; the music a pause stopped comes back with the continue.
        sound.StopBGM();
        Modes.GamePauseEvent();
        Modes.ContinueEvent();
        Assert.True(sound.GetAudioSourceByName("BGM")!.IsPlaying);
        Assert.Equal(["Start", "Pause", "Continue"], mode.Calls);

        // Without a name the current mode is started again.
        Modes.StartEvent(null);
        Assert.Equal("Start", mode.Calls[^1]);
    }

    [Theory]
    [InlineData("Rec", "Rec")]
    [InlineData("GuideMode", null)]
    [InlineData("Unknown", "NormalMode")]
    public void SetMode_RegisteredNameIsCurrent_UnregisteredGuideModeIsNone_OtherNamesChangeNothing(string name, string? current)
    {
        using var f = new GameFixture();
        SC.InitClass<GameModeManager>();
        Modes.mModeDic["Rec"] = new RecordingMode("Rec");
        // Starting from NormalMode makes the three outcomes distinct: Rec replaces it, GuideMode
        // without a registered mode clears it, and an unknown name leaves it.
        Modes.SetMode("NormalMode");

        Modes.SetMode(name);

        Assert.Equal(current, Modes.GetCurrentMode()?.name);
    }

    /// <summary>A mode manager over a GameConfig and the current mode's configuration, both given.</summary>
    private static GameFixture Settings(string gameConfig, string modeConfig)
    {
        // The managers must exist before their configuration can be set, and NormalMode is made
        // current so that the getters without a mode name read it. The caller owns the returned
        // fixture and must dispose it.
        var f = new GameFixture();
        f.BootData();
        SC.InitClass<ConfigManager>();
        SC.InitClass<GameModeManager>();
        SC.GetC<ConfigManager>()!.config = ConfigJson.Parse(gameConfig);
        Modes.GetMode("NormalMode")!.config = ConfigJson.Parse(modeConfig);
        Modes.SetMode("NormalMode");
        return f;
    }

    /// <summary>
    /// A JSON null counts as absent and passes the search on: NullInMode is null in the mode, so
    /// "game" is found in GameConfig; NullInBoth is null in both, so the default is returned. The
    /// expected texts carry quotes because they are JSON text.
    /// </summary>
    [Theory]
    [InlineData("OnlyMode", "\"mode\"")]
    [InlineData("Both", "\"mode\"")]
    [InlineData("OnlyGame", "\"game\"")]
    [InlineData("NullInMode", "\"game\"")]
    [InlineData("NullInBoth", "\"default\"")]
    [InlineData("Nowhere", "\"default\"")]
    public void GetModeV_ModeFirst_ThenGameConfig_ThenTheDefault(string key, string expected)
    {
        using var f = Settings(
            """{"Both":"game","OnlyGame":"game","NullInMode":"game","NullInBoth":null}""",
            """{"OnlyMode":"mode","Both":"mode","NullInMode":null,"NullInBoth":null}""");

        Assert.Equal(expected, ConfigJson.ToText(Modes.GetModeV("NormalMode", key, "default")));
        // NormalMode is current, so the lookup without a mode name must agree with the one that
        // names it.
        Assert.Equal(expected, ConfigJson.ToText(Modes.GetV(key, "default")));
    }

    /// <summary>
    /// GetVS takes the JSON text and drops its double quotes, so an escaped quote leaves its
    /// backslash behind. GetVI and GetVB see the text with quotes, so the string "5" gives 0 and
    /// the string "true" gives false. A number with a fraction also gives 0, and a flag is true for
    /// 1 and true but not for 5.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\"", "a\\b", 0, false)]
    [InlineData("{\"k\":\"v\"}", "{k:v}", 0, false)]
    [InlineData("\"5\"", "5", 0, false)]
    [InlineData("5", "5", 5, false)]
    [InlineData("2.5", "2.5", 0, false)]
    [InlineData("1", "1", 1, true)]
    [InlineData("true", "true", 0, true)]
    [InlineData("\"true\"", "true", 0, false)]
    public void TypedGetters_ReadTheValuesJsonText_StringsKeepTheirQuotesExceptForGetVS(string value, string text, int integer, bool flag)
    {
        using var f = Settings("{}", "{\"K\":" + value + "}");

        Assert.Equal(text, Modes.GetVS("K", "d"));
        // The default 9 is none of the expected integers: a value that is present but no integer
        // gives 0, not the default.
        Assert.Equal(integer, Modes.GetVI("K", 9));
        // Passing the opposite of the expected flag as default means that a getter falling back on
        // it would fail.
        Assert.Equal(flag, Modes.GetVB("K", !flag));
    }

    [Fact]
    public void TypedGetters_KeyNowhere_GiveTheirDefaults()
    {
        using var f = Settings("{}", "{}");

        // The key is in neither file here, and only then do the caller's defaults come through,
        // unlike a present value that cannot be converted.
        Assert.Equal("d", Modes.GetVS("K", "d"));
        Assert.Equal(9, Modes.GetVI("K", 9));
        Assert.Equal(-1.5f, Modes.GetVF("K", -1.5f));
        Assert.True(Modes.GetVB("K", true));
        Assert.False(Modes.GetVB("K", false));
    }

    [Fact]
    public void GetTempModeV_ReadsTheModeNamedByThePlayersTempGameMode_EvenWhenAnotherIsCurrent()
    {
        using var f = Settings("{\"K\":\"game\"}", "{\"K\":\"normal\"}");
        Modes.mModeDic["Other"] = new BaseMode("Other") { config = ConfigJson.Parse("{\"K\":\"other\"}") };

        // The player has no TempGameMode yet, so the default is returned although the current mode
        // and GameConfig both hold K.
        Assert.Equal("d", Modes.GetTempModeV("K", "d")!.GetValue<string>());
        SC.GetC<EntityManager>()!.SetCustomProp(RoleData.entityMe, "TempGameMode", JsonValue.Create("Other"));
        Assert.Equal("other", Modes.GetTempModeV("K", "d")!.GetValue<string>());
        // The temporary mode changes only GetTempModeV; GetV still reads the current NormalMode.
        Assert.Equal("normal", Modes.GetV("K", "d")!.GetValue<string>());
    }

    [Fact]
    public void InitOneMode_WhenTheFileArrives_SetsTheConfig_InitsTheMode_ThenCallsBackWithAnEmptyArray()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        var mode = new RecordingMode("NormalMode");
        // Replaces the mode loaded at boot with a fresh recording one, so its configuration and
        // "Init" call can only come from the InitOneMode call below.
        Modes.mModeDic["NormalMode"] = mode;
        object?[]? got = null;
        bool configSeenAtCallback = false;

        Modes.InitOneMode("NormalMode", p =>
        {
            got = p;
            // Checked inside the callback, because afterwards both would be true whatever the
            // order had been. The callback must come after the configuration is set and Init has
            // run.
            configSeenAtCallback = mode.config is not null && mode.Calls.SequenceEqual(["Init"]);
        });
        // The steps below also give a wrongly started load of the unknown mode a chance to reach
        // this callback and fail.
        Modes.InitOneMode("Unknown", _ => Assert.Fail("an unregistered mode loads nothing"));

        Assert.True(h.Runner.StepUntil(() => got is not null, 30));
        // The callback gets an empty array, not null, so it can read its length without a check.
        Assert.Empty(got!);
        Assert.True(configSeenAtCallback);
    }
}
