using System.Text;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// A second debug script, on the GM panel's page "Log": the interstitial and banner buttons of its
/// "GmPanel", the ad-event keys L, C and R, the key W that makes the current mode win, and a small
/// on-screen log in a scroll view. The log's text and scroll bar are class-wide; the page's script
/// hands them its own (<see cref="logText"/>, <see cref="logBar"/>) when it is made, and while the
/// text is none the log operations do nothing. While the player's temporary flag "WriteTip" is on, the
/// advert events that reach the player's entity are written to the log as well; the page's button
/// "GmPanel/WriteTip" switches it.
/// </summary>
public sealed class GM : SceneScript
{
    /// <summary>The log is emptied before a line is added once it holds more than this many characters.</summary>
    public const int MaxTipLength = 500;

    /// <summary>The temporary flag that has advert events written to the log.</summary>
    public const string WriteTip = "WriteTip";

    /// <summary>The advert events the log follows, as properties of the player's entity.</summary>
    private static readonly string[] AdEvents =
    [
        AdManager.onAdLoaded, AdManager.onRewarded, AdManager.onAdClosed,
        AdManager.onRewardedVideoStarted, AdManager.onInsertAdShow, AdManager.onInsertAdLoaded,
    ];

    /// <summary>The log's text widget.</summary>
    public static Text? tip
    {
        get => tipSlot.Value;
        set => tipSlot.Value = value;
    }

    private static readonly GameSlot<Text> tipSlot = new();

    /// <summary>The log's scroll bar: set to the bottom (0) after every line.</summary>
    public static Scrollbar? Scrollbar
    {
        get => scrollbarSlot.Value;
        set => scrollbarSlot.Value = value;
    }

    private static readonly GameSlot<Scrollbar> scrollbarSlot = new();

    /// <summary>This page's log text and scroll bar, set in the screen asset.</summary>
    public Text? logText;

    public Scrollbar? logBar;

    private readonly List<(string Prop, CustomCallBackDelelage Listener)> adListeners = [];
    private Text? writeTipLabel;

    protected override void Awake()
    {
        if (logText is not null)
        {
            tip = logText;
            Scrollbar = logBar;
        }

        GUIManager.GetControl<Button>(Node, "GmPanel/InsertAD")?.OnClick.AddListener(() =>
        {
            Log("ShowInsertAd", string.Empty);
            SC.GetC<AdManager>()?.ShowInsertAd();
        });
        GUIManager.GetControl<Button>(Node, "GmPanel/BannerAD")?.OnClick.AddListener(() =>
        {
            Log("ShowBannerAd", string.Empty);
            SC.GetC<AdManager>()?.ShowBannerAd();
        });
        GUIManager.GetControl<Button>(Node, "GmPanel/WriteTip")?.OnClick.AddListener(() =>
            SC.GetC<RoleData>()?.SetRoleTempData(WriteTip, JsonProp.Bool(!IsWriting)));
        writeTipLabel = GUIManager.GetControl<Text>(Node, "GmPanel/WriteTip/Text");

        var binder = SC.GetC<BindPropManager>();
        var me = SC.GetC<RoleData>()?.entity;
        if (binder is null || me is null)
        {
            return;
        }

        foreach (string prop in AdEvents)
        {
            CustomCallBackDelelage listener = (_, value) => AdEvent(prop, value);
            adListeners.Add((prop, listener));
            binder.BindCustomProp(me, prop, listener, false);
        }

        binder.BindCustomProp(me, WriteTip, (_, _) => ShowWriteTip(), true);
    }

    protected override void OnDestroy()
    {
        if (SC.GetC<BindPropManager>() is { } binder && SC.GetC<RoleData>()?.entity is { } me)
        {
            foreach (var (prop, listener) in adListeners)
            {
                binder.UnBindCustomProp(me, prop, listener);
            }
        }

        if (ReferenceEquals(tip, logText))
        {
            tip = null;
            Scrollbar = null;
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.L))
        {
            SC.GetC<AdManager>()?.AdmobCallback(AdManager.Reward, AdManager.onAdLoaded, string.Empty);
        }
        else if (input.GetKeyDown(Key.C))
        {
            SC.GetC<AdManager>()?.AdmobCallback(AdManager.Reward, AdManager.onAdClosed, string.Empty);
        }
        else if (input.GetKeyDown(Key.R))
        {
            SC.GetC<AdManager>()?.AdmobCallback(AdManager.Reward, AdManager.onRewarded, string.Empty);
        }
        else if (input.GetKeyDown(Key.W))
        {
            SC.GetC<GameModeManager>()?.nowMode?.Win();
        }
    }

    /// <summary>Whether advert events are written to the log: the temporary flag "WriteTip".</summary>
    public static bool IsWriting => BaseAdSDK.ReadTempBool(WriteTip);

    private void ShowWriteTip()
    {
        if (writeTipLabel is not null)
        {
            writeTipLabel.Content = IsWriting ? "WriteTip: on" : "WriteTip: off";
        }
    }

    private static void AdEvent(string prop, object? value)
    {
        if (IsWriting)
        {
            Log(prop, value is JsonNode node ? node.ToJsonString() : string.Empty);
        }
    }

    public static void SetTip(string str)
    {
        if (tip is not null)
        {
            tip.Content = str;
            FitContent();
        }
    }

    public static void AddTip(string str) => Append("\r\n" + str);

    /// <summary>Appends "seconds-name:str", the seconds of the game clock cut towards zero.</summary>
    public static void Log(string name, string str)
    {
        if (tip is null)
        {
            return;
        }

        int seconds = (int)(SC.GetC<TimerManager>()?.GetTimeNow() ?? 0f);
        Append(new StringBuilder("\r\n").Append(seconds).Append('-').Append(name).Append(':').Append(str).ToString());
    }

    /// <summary>Adds a line (emptying a log that has grown past <see cref="MaxTipLength"/> first) and
    /// scrolls to the bottom, where the new line is.</summary>
    private static void Append(string line)
    {
        if (tip is null)
        {
            return;
        }

        string text = tip.Content.Length > MaxTipLength ? string.Empty : tip.Content;
        tip.Content = text + line;
        FitContent();
        Scrollbar?.Value = 0f;
    }

    /// <summary>Makes the log's rectangle (the scroll view's content) as tall as its lines; the log
    /// does not wrap, so each line is one row.</summary>
    private static void FitContent()
    {
        if (tip is not { Node: { } node } || node.GetScript<RectTransform>() is not { } rect)
        {
            return;
        }

        int lines = 1;
        foreach (char c in tip.Content)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        float lineHeight = tip.FontSize * tip.LineSpacing;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, (lines * lineHeight) + (lineHeight * 0.5f));
    }
}
