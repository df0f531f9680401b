using System.Text;
using Tarvo.Engine;

/// <summary>
/// A second debug script for a panel laid out with "GmPanel" buttons: the interstitial and banner
/// buttons, the ad-event keys L, C and R, the key W that makes the current mode win, and a small
/// on-screen log. The log's widget is class-wide and set by nothing in the game; while it is none the
/// log operations do nothing.
/// </summary>
public sealed class GM : SceneScript
{
    /// <summary>The log is emptied before a line is added once it holds more than this many characters.</summary>
    public const int MaxTipLength = 500;

    /// <summary>The log's text widget.</summary>
    public static Text? tip;

    protected override void Awake()
    {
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

    public static void SetTip(string str)
    {
        if (tip is not null)
        {
            tip.Content = str;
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

    private static void Append(string line)
    {
        if (tip is null)
        {
            return;
        }

        string text = tip.Content.Length > MaxTipLength ? string.Empty : tip.Content;
        tip.Content = text + line;
    }
}
