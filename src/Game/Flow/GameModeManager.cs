using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Holds the game modes, loads each configured mode's file after the configuration chain, tracks the
/// current mode and the game state, and forwards a game's life-cycle events to the current mode (an
/// event's state change happens even when no mode is current). Its getters read the current mode's
/// configuration and fall back to GameConfig. Main thread only; nothing ticks <see cref="Update"/>.
/// </summary>
public sealed class GameModeManager : Singleton<GameModeManager>
{
    public const string ModeConfigFolder = "Config/ModeConfig/";

    public BaseMode? nowMode;

    public Dictionary<string, BaseMode> mModeDic = null!;

    public GameState mState = GameState.START;

    public override void Init()
    {
        mModeDic = new Dictionary<string, BaseMode>
        {
            ["NormalMode"] = new NormalMode("NormalMode"),
        };
        SC.GetC<ConfigManager>()?.AddAfterConfig(InitMode);
    }

    /// <summary>One configuration per name of GameConfig's "ModeSetting", split at every comma and
    /// not trimmed, so " OtherMode" is a name of its own (and, not being registered, skipped).</summary>
    public void InitMode()
    {
        string setting = SC.GetC<ConfigManager>()?.GetVS("ModeSetting", "NormalMode") ?? "NormalMode";
        foreach (string modeName in setting.Split(','))
        {
            InitOneMode(modeName, null);
        }
    }

    /// <summary>Requests the mode's file; when its text arrives the mode gets its configuration, its
    /// <c>Init()</c> runs and then <paramref name="callback"/> with an empty array. Nothing waits for
    /// it; a file that cannot be read never arrives (its error line names it).</summary>
    public void InitOneMode(string modeName, RunActionParam? callback)
    {
        if (!mModeDic.TryGetValue(modeName, out var mode))
        {
            return;
        }

        string path = ConfigPath(modeName);
        Log.Info("Loading mode configuration: " + path);
        var resources = SC.GetC<ResourceManager>() ?? throw new InvalidOperationException("ResourceManager is not registered");
        resources.LoadJson(path, text =>
        {
            if (!ConfigJson.TryParse(text, out var parsed, out string error) || parsed is not JsonObject)
            {
                // The getters fall back to GameConfig, as for a file that cannot be read.
                Log.Error($"{path} is not a JSON object ({(error.Length > 0 ? error : "root is " + ConfigJson.ToText(parsed))}); the mode keeps no configuration");
                return;
            }

            mode.config = parsed;
            Log.Info($"Mode configuration loaded: {path} ({((JsonObject)parsed).Count} keys)");
            mode.Init();
            callback?.Invoke([]);
        });
    }

    /// <summary>The configuration path of a mode: "Config/ModeConfig/" + name + "Config".</summary>
    public static string ConfigPath(string modeName) => ModeConfigFolder + modeName + "Config";

    public void CommonInit()
    {
    }

    /// <summary>A registered name makes that mode current; "GuideMode", when not registered, leaves
    /// no mode current; any other name changes nothing.</summary>
    public void SetMode(string modeName)
    {
        if (mModeDic.TryGetValue(modeName, out var mode))
        {
            nowMode = mode;
        }
        else if (modeName == "GuideMode")
        {
            nowMode = null;
        }
    }

    public BaseMode? GetMode(string name) => mModeDic.GetValueOrDefault(name);

    public BaseMode? GetCurrentMode() => nowMode;

    public bool IsGameOver() => mState == GameState.OVER;

    public bool IsGame() => mState == GameState.START;

    /// <summary>True while a mode is current and its game neither paused nor over: when the desktop's
    /// pause key has something to pause.</summary>
    public bool IsModeRunning => nowMode is not null && mState == GameState.START;

    public void Update(float dt) => nowMode?.Update(dt);

    public void DeadMeth(Entity? entity, bool npcRevive)
    {
    }

    public void ClearAll() => SC.GetC<MapManager>()?.ClearAll();

    public void StartEvent(string? modeName) => StartMeth(modeName);

    public void RestartEvent() => nowMode?.Restart();

    public void ContinueEvent()
    {
        SC.GetC<SoundManager>()?.PlayBGM();
        mState = GameState.START;
        nowMode?.Continue();
    }

    public void GamePauseEvent()
    {
        mState = GameState.PAUSE;
        nowMode?.Pause();
    }

    public void GameOverEvent()
    {
        mState = GameState.OVER;
        nowMode?.Over();
    }

    public void GameInterruptEvent()
    {
        mState = GameState.OVER;
        nowMode?.Interrupt();
    }

    public void GameSummaryEvent(bool rankReward)
    {
        mState = GameState.OVER;
        nowMode?.Summary(rankReward);
    }

    public void GameWinEvent() => nowMode?.Win();

    public void GameLoseEvent()
    {
        mState = GameState.LOSE;
        nowMode?.Lose();
    }

    public void OneStepOverEvent() => nowMode?.OneStepOver();

    public void CheckWinLoseEvent() => nowMode?.CheckWinLose();

    public void GenerateEvent()
    {
    }

    public void TimeEndEvent()
    {
    }

    public void ExitGameEvent()
    {
    }

    public void GameReviveEvent(int carriageCount, RunAction? callback)
    {
    }

    /// <summary>The start of a game: the mode made current, its music switched to and restored, the
    /// state set, the mode started, the start time noted and the revive count cleared.</summary>
    public void StartMeth(string? modeName)
    {
        if (modeName is not null)
        {
            SetMode(modeName);
        }

        var sound = SC.GetC<SoundManager>();
        sound?.ChangeBGM(GetVS("BGM", "BGM"));
        mState = GameState.START;
        nowMode?.Start();
        sound?.SystemRestoreMusic();
        float now = SC.GetC<TimerManager>()?.GetTimeNow() ?? 0f;
        SC.GetC<RoleData>()?.SetRoleTempData("MissionStartTime", JsonValue.Create(now));
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "ReviveTimes", JsonValue.Create(0), false, false);
    }

    /// <summary>The value of <paramref name="name"/> in the mode's configuration, else GameConfig's,
    /// else <paramref name="defaultValue"/>; the default alone while the mode has no configuration.</summary>
    public JsonNode? GetModeV(string modeName, string name, JsonNode? defaultValue)
    {
        if (GetMode(modeName)?.config is not JsonObject modeConfig)
        {
            return defaultValue;
        }

        modeConfig.TryGetPropertyValue(name, out var v);
        if (v is null)
        {
            v = SC.GetC<ConfigManager>()?.GetV(name, defaultValue) ?? defaultValue;
        }

        return v ?? defaultValue;
    }

    public JsonNode? GetV(string name, JsonNode? defaultValue) =>
        nowMode is null ? defaultValue : GetModeV(nowMode.name, name, defaultValue);

    /// <summary>The value's compact JSON text with every double quote removed (inner ones too).</summary>
    public string GetVS(string name, string defaultValue) =>
        nowMode is null ? defaultValue : ConfigJson.RawText(GetModeV(nowMode.name, name, JsonValue.Create(defaultValue))).Replace("\"", string.Empty, StringComparison.Ordinal);

    /// <summary>The value's JSON text as a decimal integer; 0 when it does not parse.</summary>
    public int GetVI(string name, int defaultValue) =>
        nowMode is null ? defaultValue
        : int.TryParse(ModeText(name, JsonValue.Create(defaultValue)), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    public float GetVF(string name, float defaultValue) =>
        nowMode is null ? defaultValue
        : float.TryParse(ModeText(name, JsonValue.Create(defaultValue)), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;

    /// <summary>True when the value's trimmed JSON text is "1" or, lower-cased, "true".</summary>
    public bool GetVB(string name, bool defaultValue)
    {
        if (nowMode is null)
        {
            return defaultValue;
        }

        string text = ModeText(name, JsonValue.Create(defaultValue)).Trim();
        return text == "1" || text.ToLowerInvariant() == "true";
    }

    /// <summary>The setting of the mode named by the player's property "TempGameMode", read before
    /// that mode is current; <paramref name="defaultValue"/> when the property is absent.</summary>
    public JsonNode? GetTempModeV(string name, JsonNode? defaultValue)
    {
        var mode = SC.GetC<EntityManager>()?.GetCustomProp(RoleData.entityMe, "TempGameMode", null);
        if (mode is null)
        {
            return defaultValue;
        }

        string modeName = mode is JsonValue v && v.TryGetValue<string>(out var s) ? s : ConfigJson.ToText(mode);
        return GetModeV(modeName, name, defaultValue);
    }

    private string ModeText(string name, JsonNode defaultValue) => ConfigJson.RawText(GetModeV(nowMode!.name, name, defaultValue));
}
