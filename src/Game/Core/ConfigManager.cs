using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Holds GameConfig and runs the start-up chain: GameConfig, then the game type, the language and the
/// image table, then every queued configuration file strictly one after another, then the
/// after-configuration callbacks, then <see cref="StartGame"/>. Each step is logged. A file that cannot
/// be read stops the chain where it is (the loading screen stays) with an error naming the file.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public const string GameConfigPath = "Config\\GameConfig";

    /// <summary>The load queue in registration order; registering a queued path again replaces its
    /// callback and keeps its place.</summary>
    public OrderedDictionary<string, Action<string>?> loadArray = null!;

    /// <summary>Run once the queue is empty, in registration order; never cleared.</summary>
    public List<Action> mAfterCallbackList = null!;

    /// <summary>True once <see cref="StartGame"/> has run.</summary>
    public bool IsGameStarted { get; private set; }

    public override void Init()
    {
        loadArray = [];
        mAfterCallbackList = [];
    }

    /// <summary>Queues <paramref name="path"/>. Services register while they are created, before the
    /// chain starts; a path queued while the chain runs is loaded when the chain reaches it, and one
    /// queued after <see cref="StartGame"/> is never loaded.</summary>
    public void AddLoadArray(string path, Action<string>? callback) => loadArray[path] = callback;

    public void AddAfterConfig(Action callback) => mAfterCallbackList.Add(callback);

    /// <summary>Starts the chain with GameConfig, read through the start-up rule (always the encrypted
    /// file when packaged).</summary>
    public void LoadConfig() => Resources.ReadConfigJson(GameConfigPath, result =>
    {
        if (result.Ok)
        {
            OnGameConfig(result.Value!);
        }
        else
        {
            StopStartUp(result.Fault!.For(GameConfigPath));
        }
    });

    private int chainSteps;
    private int chainLength;

    /// <summary>How far the start-up has come, 0 to 1, for the loading screen: GameConfig and the image
    /// table, then each queued file, then the start.</summary>
    public float Progress => IsGameStarted ? 1f
        : chainLength == 0 ? (config is null ? 0f : 0.15f)
        : 0.2f + (0.8f * (chainSteps - 1) / chainLength);

    /// <summary>Where and why the start-up stopped; none while it goes on or once it has finished.</summary>
    public FileFault? StartUpStop { get; private set; }

    /// <summary>Raised once when the start-up stops on a file, for the loading screen to say so.</summary>
    public event Action<FileFault>? StartUpStopped;

    /// <summary>Records that the start-up stopped on the file of <paramref name="fault"/> (the error line is written by
    /// whoever found the fault) and tells the loading screen, so the player is not left looking at a
    /// loading screen that never ends. A file the game cannot go on without may fail after the chain
    /// has shown the start screen (a template or a screen fetched in the background): the loading
    /// screen then comes back over every other screen to say so.</summary>
    internal void StopStartUp(FileFault fault)
    {
        if (StartUpStop is not null)
        {
            return;
        }

        StartUpStop = fault;
        if (IsGameStarted && SC.GetC<GUIManager>() is { } gui)
        {
            gui.HideAllGUI();
            gui.ShowGUIBase(GUIString.LoadingGUI, null, false, false, null);
        }

        StartUpStopped?.Invoke(fault);
    }

    private static ResourceManager Resources =>
        SC.GetC<ResourceManager>() ?? throw new InvalidOperationException("ResourceManager is not registered");

    private void OnGameConfig(string text)
    {
        if (text.Length == 0)
        {
            Log.Error($"{GameConfigPath} is empty; the start-up stops here");
            StopStartUp(new FileFault(GameConfigPath, FileProblem.Empty, "empty"));
            return;
        }

        if (!ConfigJson.TryParse(text, out var parsed, out string error) || parsed is not JsonObject)
        {
            Log.Error($"{GameConfigPath} is not a JSON object ({(error.Length > 0 ? error : "root is " + ConfigJson.ToText(parsed))}); the start-up stops here");
            StopStartUp(new FileFault(GameConfigPath, FileProblem.NotJson, error.Length > 0 ? "not JSON" : "not a JSON object"));
            return;
        }

        config = parsed;
        Log.Info($"GameConfig loaded: {((JsonObject)parsed).Count} keys");

        string? gameType = parsed["DefaultGame"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        SC.GetC<GameTypeManager>()?.SetGameType(gameType);
        Log.Info("Game type: " + (gameType ?? "null"));

        string language = GetVS("Language", string.Empty);
        Log.Info("Language: " + language);
        ApplyLanguage(language);
        // The player's own choice, kept in the player data, wins over the default; before the player
        // has chosen, the system's language does, when it names one.
        if (SC.GetC<RoleData>()?.GetRoleData(StoreKey.Language, null) is JsonValue chosen
            && chosen.TryGetValue<string>(out var name) && Enum.GetNames<Language>().Contains(name))
        {
            if (name != language)
            {
                Log.Info("Language chosen by the player: " + name);
                SC.GetC<LanguageManager>()?.ChangeLanguage(Enum.Parse<Language>(name), false, false);
            }
        }
        else if (LanguageManager.FromSystem(SC.Runtime.Device.SystemLanguage) is { } system && system.ToString() != language)
        {
            Log.Info($"Language of the system ({SC.Runtime.Device.SystemLanguage}): {system}");
            SC.GetC<LanguageManager>()?.ChangeLanguage(system, false, false);
        }

        var images = SC.GetC<ImageManager>();
        if (images is null)
        {
            DoLoadCallback();
            return;
        }

        images.InitData(() =>
        {
            Log.Info($"Image table loaded: {ImageManager.ConfigPath} ({(images.config as JsonArray)?.Count ?? 0} entries)");
            DoLoadCallback();
        });
    }

    /// <summary>Applies the configured language; its message texts load beside the chain. A value that
    /// names no language cannot be applied: the error names the file and the current language stays.</summary>
    private static void ApplyLanguage(string language)
    {
        var languages = SC.GetC<LanguageManager>();
        if (languages is null)
        {
            return;
        }

        if (!Enum.GetNames<Language>().Contains(language))
        {
            Log.Error($"{GameConfigPath}: \"Language\" is \"{language}\", which names no language (English, Chinese); {languages.GetLanguage()} is kept");
            languages.ChangeLanguage(languages.Language, true, false);
            return;
        }

        languages.ChangeLanguage(Enum.Parse<Language>(language), true, false);
    }

    /// <summary>One step of the chain: the next queued file, or, when the queue is empty, the
    /// after-configuration callbacks and <see cref="StartGame"/>.</summary>
    public void DoLoadCallback()
    {
        if (chainSteps == 0)
        {
            chainLength = loadArray.Count + 1;
        }

        chainSteps++;
        if (loadArray.Count == 0)
        {
            Log.Info($"Configuration queue done; {mAfterCallbackList.Count} after-configuration callbacks");
            // The count is read afresh each time: a callback may add another one.
            for (int i = 0; i < mAfterCallbackList.Count; i++)
            {
                var after = mAfterCallbackList[i];
                Log.Info("After-configuration callback: " + CallbackName(after));
                after();
            }

            StartGame();
            return;
        }

        var (path, callback) = loadArray.GetAt(0);
        loadArray.RemoveAt(0);
        Log.Info("Loading queued configuration file: " + path);
        Resources.ReadJson(path, result =>
        {
            if (!result.Ok)
            {
                StopStartUp(result.Fault!.For(path));
                return;
            }

            try
            {
                callback?.Invoke(result.Value!);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidCastException or InvalidOperationException or FormatException)
            {
                string why = e is System.Text.Json.JsonException ? "not JSON: " + e.Message : e.Message;
                Log.Error($"{path} cannot be used ({why}); the start-up stops here");
                StopStartUp(new FileFault(path, FileProblem.NotJson, why));
                return;
            }

            DoLoadCallback();
        });
    }

    /// <summary>The end of the chain: the start screen, the loading screen hidden, the GM panel offered.</summary>
    public void StartGame()
    {
        if (StartUpStop is { } stop)
        {
            // A template the game needs failed while the chain went on: its message stays up.
            Log.Info($"StartGame: not started, the start-up stopped on {stop.File}");
            return;
        }

        Log.Info("StartGame");
        IsGameStarted = true;
        var gui = SC.GetC<GUIManager>();
        // The loading screen stays up until the start screen has come (its first show loads it over
        // frames): the player never sees the bare scene in between.
        gui?.ShowGUI(GUIString.StartGUI, StartScreenShown, null);
        gui?.CheckEssentialScreens();
        SC.GetC<SmallManager>()?.ShowGM();
    }

    /// <summary>The start screen has come: the loading screen goes, unless a file the game cannot go on
    /// without failed meanwhile, in which case the loading screen stays to say so, alone.</summary>
    private static readonly Action<SceneNode> StartScreenShown = _ =>
    {
        var gui = SC.GetC<GUIManager>();
        if (SC.GetC<ConfigManager>()?.StartUpStop is null)
        {
            gui?.StopLoadingGUI();
        }
        else
        {
            gui?.HideGUI(GUIString.StartGUI, null);
        }
    };

    public JsonNode? GetConfigValue(string propName) => GetV(propName, null);

    /// <summary>The value stored under <paramref name="name"/>; when there is none,
    /// <paramref name="defaultValue"/> (none when that is none or JSON null).</summary>
    public JsonNode? GetV(string name, JsonNode? defaultValue)
    {
        if (config is JsonObject o && o.TryGetPropertyValue(name, out var value))
        {
            return value;
        }

        return defaultValue;
    }

    /// <summary>The value's compact JSON text without its first character when that is a quote and
    /// without its last when that is the last quote; escape sequences stay as written.</summary>
    public string GetVS(string key, string defaultValue)
    {
        if (ValueText(key) is not { } text)
        {
            return defaultValue;
        }

        if (text.StartsWith('"'))
        {
            text = text[1..];
        }

        int last = text.LastIndexOf('"');
        if (last >= 0 && last == text.Length - 1)
        {
            text = text[..last];
        }

        return text;
    }

    /// <summary>The value's JSON text as a decimal integer; 0 when it does not parse (a JSON string
    /// holding 5 carries its quotes, so it reads as 0).</summary>
    public int GetVI(string key, int defaultValue) =>
        ValueText(key) is not { } text ? defaultValue
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    public float GetVF(string key, float defaultValue) =>
        ValueText(key) is not { } text ? defaultValue
        : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;

    /// <summary>True when the trimmed JSON text is "1" or, lower-cased, "true"; a JSON string holding
    /// true carries its quotes and reads as false.</summary>
    public bool GetVB(string key, bool defaultValue)
    {
        if (ValueText(key) is not { } text)
        {
            return defaultValue;
        }

        text = text.Trim();
        return text == "1" || text.ToLowerInvariant() == "true";
    }

    /// <summary>"Type.Method" of a callback for the log, with the compiler's names of local functions
    /// and closures turned back into the names written in the source.</summary>
    internal static string CallbackName(Delegate callback)
    {
        var type = callback.Method.DeclaringType;
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<'))
        {
            type = type.DeclaringType;
        }

        string method = callback.Method.Name;
        int local = method.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = method.IndexOf('|', local);
            method = method[(local + 4)..(end > 0 ? end : method.Length)];
        }
        else if (method.StartsWith('<'))
        {
            method = "lambda in " + method[1..method.IndexOf('>')];
        }

        return (type?.Name ?? "?") + "." + method;
    }

    /// <summary>The compact JSON text of the value under <paramref name="key"/>, strings as the file
    /// wrote them (escape sequences not decoded); none when it is absent or JSON null.</summary>
    private string? ValueText(string key) => GetV(key, null) is { } value ? ConfigJson.RawText(value) : null;
}
