using System.Text.Json.Nodes;

/// <summary>
/// The interface of an advert adapter. The base remembers who asked for a rewarded advert and that no
/// reward has been earned yet, and answers readiness from the player's temporary values, which the
/// advert manager sets when the adapter reports a loaded advert.
/// </summary>
public class BaseAdSDK : BaseSDK
{
    /// <summary>Temporary player value naming the ad id of the button that asked for the rewarded advert.</summary>
    public const string AdRequestSendGUI = "AdRequestSendGUI";

    public virtual void ShowBannerAd()
    {
    }

    public virtual void ShowInsertAd()
    {
    }

    /// <summary>Clears the reward flag and records the requester, both with notification, so the
    /// close that follows is matched to this request.</summary>
    public virtual void ShowRewardAd(string GUIName)
    {
        var role = SC.GetC<RoleData>();
        role?.SetRoleTempData(AdManager.onRewarded, false, false, false);
        role?.SetRoleTempData(AdRequestSendGUI, GUIName, false, false);
    }

    /// <summary>The temporary value "onAdLoaded" read as a bool; false when absent.</summary>
    public virtual bool RewardAdIsReady() => ReadTempBool(AdManager.onAdLoaded);

    public virtual bool InsertAdIsReady() => false;

    public virtual void RequestInsertAd()
    {
    }

    public virtual void RequestRewardAd()
    {
    }

    /// <summary>A temporary player value as a bool: a JSON true (or the text "true"); false otherwise.</summary>
    internal static bool ReadTempBool(string key)
    {
        var value = SC.GetC<RoleData>()?.GetRoleTempData(key, null);
        return value is JsonValue v
            && ((v.TryGetValue<bool>(out bool b) && b) || (v.TryGetValue<string>(out var s) && bool.TryParse(s, out bool p) && p));
    }
}
