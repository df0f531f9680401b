using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Sdk;

/// <summary>
/// The services the SDK layer stands on (player data, timers ticked by a timer driver, GameConfig)
/// and the SDK services themselves, in boot order, with GameConfig given by the test and the SDK
/// settings fixed to <see cref="Settings"/>. Records every advert notification on the player's
/// entity with the game time it arrived at.
/// </summary>
public class SdkFixture : GameFixture
{
    /// <summary>The properties on which advert events arrive.</summary>
    public static readonly string[] AdProps =
    [
        AdManager.onAdLoaded, AdManager.onAdClosed, AdManager.onRewarded, AdManager.onRewardedVideoStarted,
        AdManager.onInsertAdShow, AdManager.onInsertAdLoaded,
    ];

    /// <summary>Account values of the tests: distinct, so a leak into the log would be found.</summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["appKey"] = "feedfacecafe0042",
        ["templateId"] = "12345",
        ["activity"] = "main_game_activity",
        ["mediaId"] = "7",
        ["chuanAppName"] = "ChuanName",
        ["chuanAppID"] = "5000001",
        ["chuanRewardVideoID"] = "900000003",
        ["youAppID"] = "1100000001",
        ["talkingDataAppId"] = "TD0123456789ABCDEF0123456789ABCD",
        ["touTiaoAppId"] = "246810",
        ["nativePackage"] = "com.example.native",
    };

    private readonly Action<LogLevel, string> sink;

    public SdkFixture()
    {
        SdkSettings.Use(SdkSettings.Of(Settings));
        sink = (_, message) => LogLines.Add(message);
        Log.AddSink(sink);
        BootData();
        SC.InitClass<TimerManager>();
        SC.InitClass<ConfigManager>();
        SC.InitClass<SDKManager>();
        SC.InitClass<AdManager>();
        SC.InitClass<ABTestManager>();
        SC.InitClass<CCAnalyticsManager>();
        new SceneNode(Runtime, "Canvas");
        new SceneNode(Runtime, "TimerComponent").AddScript<TimerComponent>();
        foreach (string prop in AdProps)
        {
            string name = prop;
            Binding.BindCustomProp(Me, prop, (_, _) => Events.Add((name, Timers.GetTimeNow())));
        }
    }

    public List<string> LogLines { get; } = [];

    /// <summary>Advert notifications in arrival order, with the game clock then.</summary>
    public List<(string Prop, float Time)> Events { get; } = [];

    public SDKManager Sdk => SC.GetC<SDKManager>()!;

    public AdManager Ads => SC.GetC<AdManager>()!;

    public RoleData Role => SC.GetC<RoleData>()!;

    public TimerManager Timers => SC.GetC<TimerManager>()!;

    public BindPropManager Binding => SC.GetC<BindPropManager>()!;

    public Entity Me => Role.entity!;

    public IEnumerable<string> EventNames => Events.Select(e => e.Prop);

    /// <summary>Gives GameConfig, sets the platform and runs the selection as the end of the chain does.</summary>
    public void Select(string gameConfig, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        Runtime.Device.Platform = platform;
        SC.GetC<ConfigManager>()!.config = JsonNode.Parse(gameConfig);
        Sdk.InitData();
    }

    public void Seconds(float seconds) => Run.StepSeconds(seconds);

    public JsonNode? Temp(string key) => Role.GetRoleTempData(key, null);

    /// <summary>A rewarded-advert button on an active node: ready and unready marks and its button.</summary>
    public ADComponent Button(string id, string name = "AdButton")
    {
        var node = new SceneNode(Runtime, name, Runtime.Find("Canvas"));
        node.SetActive(false);
        var ready = new SceneNode("Ready", node);
        var unready = new SceneNode("UnReady", node);
        var button = node.AddScript<ADComponent>();
        button.ADID = id;
        button.ADReadyShow = ready;
        button.ADUnReadyShow = unready;
        button.ADBtn = node.AddScript<Button>();
        node.SetActive(true);
        return button;
    }

    public override void Dispose()
    {
        Log.RemoveSink(sink);
        SdkSettings.Use(null);
        NativeBridge.Side = null;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
