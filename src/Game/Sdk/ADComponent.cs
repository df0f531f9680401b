using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// A rewarded-advert button on a screen. While enabled it shows <see cref="ADReadyShow"/> or
/// <see cref="ADUnReadyShow"/> by whether a rewarded advert is ready; a press asks for the advert with
/// this button's <see cref="ADID"/>. It hears every advert close from its creation to its destruction,
/// hidden screens included, and acts only on the close of an advert that a button with its id asked
/// for: <see cref="RewardEvent"/> when the reward was earned, <see cref="CloseEvent"/> otherwise.
/// </summary>
public class ADComponent : SceneScript
{
    private ADEvent RewardEvent = new();

    private ADEvent CloseEvent = new();

    public string ADID = "GameOver_Gold";

    public SceneNode? ADReadyShow;

    public SceneNode? ADUnReadyShow;

    /// <summary>The button that asks for the advert (on the lose screen a <see cref="MyButton"/>, with
    /// its click sound and the registry's click lock).</summary>
    public Button? ADBtn;

    // The listeners as delegates made once, so unbinding finds the very ones bound.
    private CustomCallBackDelelage? onAdLoad;
    private CustomCallBackDelelage? onRewardAdClose;

    public ADEvent Reward
    {
        get => RewardEvent;
        set => RewardEvent = value;
    }

    public ADEvent Close
    {
        get => CloseEvent;
        set => CloseEvent = value;
    }

    protected override void Awake()
    {
        onAdLoad = OnAdLoad;
        onRewardAdClose = OnRewardAdClose;
        ADBtn?.OnClick.AddListener(ADBtnClick);
        SC.GetC<BindPropManager>()?.BindCustomProp(SC.GetC<RoleData>()?.entity, AdManager.onAdClosed, onRewardAdClose, false);
    }

    protected override void OnEnable() =>
        SC.GetC<BindPropManager>()?.BindCustomProp(SC.GetC<RoleData>()?.entity, AdManager.onAdLoaded, onAdLoad, true);

    protected override void OnDisable()
    {
        if (SC.GetC<RoleData>()?.entity is { } me && onAdLoad is not null)
        {
            SC.GetC<BindPropManager>()?.UnBindCustomProp(me, AdManager.onAdLoaded, onAdLoad);
        }
    }

    protected override void OnDestroy()
    {
        if (SC.GetC<RoleData>()?.entity is { } me && onRewardAdClose is not null)
        {
            SC.GetC<BindPropManager>()?.UnBindCustomProp(me, AdManager.onAdClosed, onRewardAdClose);
        }
    }

    public void OnAdLoad(Entity entity, object? value) => RefeshBtnState();

    public void RefeshBtnState()
    {
        bool ready = SC.GetC<AdManager>()?.RewardAdIsReady() ?? false;
        ADReadyShow?.SetActive(ready);
        ADUnReadyShow?.SetActive(!ready);
    }

    public void ADBtnClick() => ShowRewardVideo(ADID);

    public void ShowRewardVideo(string ADID)
    {
        var ads = SC.GetC<AdManager>();
        if (ads is not null && ads.RewardAdIsReady())
        {
            ads.ShowRewardAd(ADID);
        }
    }

    public void GetReward() => RewardEvent.Invoke();

    public void CloseAD() => CloseEvent.Invoke();

    /// <summary>An advert closed: fire this button's event when the advert was asked for with its id.</summary>
    public void OnRewardAdClose(Entity entity, object? value)
    {
        var role = SC.GetC<RoleData>();
        if (role?.GetRoleTempData(BaseAdSDK.AdRequestSendGUI, null) is not { } requester)
        {
            return;
        }

        string? id = requester is JsonValue v && v.TryGetValue<string>(out var s) ? s : requester.ToJsonString();
        if (id != ADID)
        {
            return;
        }

        if (BaseAdSDK.ReadTempBool(AdManager.onRewarded))
        {
            GetReward();
        }
        else
        {
            CloseAD();
        }
    }
}
