/// <summary>The catalogue of screen names, each equal to its identifier, and the screens' folder.</summary>
public static class GUIString
{
    /// <summary>
    /// The folder below "Sources" where the screens' node assets lie. GUIManager.AssetPath spells
    /// the same text out itself instead of reading this constant, so a move of the folder has to
    /// change both places.
    /// </summary>
    public const string PATH = "Prefab/GUI";

    /// <summary>
    /// Passed to ShowGUI or HideGUI, a name from this catalogue gets the current game type in
    /// front; passed to ShowGUIBase or HideGUIBase it is used as it stands. The two forms are
    /// separate keys in the manager's dictionaries unless the game type is empty, so a screen must
    /// be hidden by the same form it was shown with.
    /// </summary>
    public const string StartGUI = "StartGUI";

    /// <summary>
    /// Used as a full name, without a game type: the loading screen registers its node under it in
    /// Awake, StopLoadingGUI finds that node by it, and AfterShowGUI keeps it drawn last while
    /// active. AfterShowGUI also looks the script up by this text, so it must stay equal to the
    /// class name LoadingGUI.
    /// </summary>
    public const string LoadingGUI = "LoadingGUI";

    public const string PreparationGUI = "PreparationGUI";

    public const string CommonConfirmWindowGUI = "CommonConfirmWindowGUI";

    public const string SelectMapGUI = "SelectMapGUI";

    public const string StoreGUI = "StoreGUI";

    /// <summary>
    /// Ends in "Gui", and the manager's lookups are case-sensitive, so this is a different key from
    /// GamePause.ScreenName, which is "PauseGUI".
    /// </summary>
    public const string PauseGui = "PauseGui";

    public const string GameManager = "GameManager";

    public const string WinGUI = "WinGUI";

    public const string LoseGUI = "LoseGUI";

    public const string MainGUI = "MainGUI";

    public const string GuideGUI = "GuideGUI";

    /// <summary>
    /// GUIManager.GameGUI() puts the game type in front before looking it up: with a game type "X"
    /// it wants a live node registered as "XGameGUI" carrying a script type of that same name, and
    /// otherwise returns null.
    /// </summary>
    public const string GameGUI = "GameGUI";

    /// <summary>
    /// The manager adds no ending to a name except the file extension, so as a full name this leads
    /// to "CoinLabel.prefab" in the screens' folder.
    /// </summary>
    public const string CoinLabel = "CoinLabel";

    public const string TransitionGUI = "TransitionGUI";

    public const string CommonItemWindowGUI = "CommonItemWindowGUI";

    public const string FlyHeartGUI = "FlyHeartGUI";

    public const string GuideAnimationGUI = "GuideAnimationGUI";

    public const string GameRunGUI = "GameRunGUI";

    public const string GameOverGUI = "GameOverGUI";

    public const string GameSettingGUI = "GameSettingGUI";

    public const string SkinStoreGUI = "SkinStoreGUI";

    public const string ReviveGUI = "ReviveGUI";

    public const string AddGameTimeGUI = "AddGameTimeGUI";

    public const string GuideClearOneGUI = "GuideClearOneGUI";

    public const string CommonGUI = "CommonGUI";

    public const string MissionGUI = "MissionGUI";

    public const string FlyParentGUI = "FlyParentGUI";

    public const string ConfirmGUI = "ConfirmGUI";

    public const string EndStepChooseGUI = "EndStepChooseGUI";

    public const string VersionInfoGUI = "VersionInfoGUI";

    /// <summary>
    /// Not the overlay that GamePause shows and hides; that one goes by GamePause.ScreenName.
    /// </summary>
    public const string GamePauseGUI = "GamePauseGUI";

    public const string GaussianGUI = "GaussianGUI";

    public const string FunctionGUI = "FunctionGUI";

    public const string MenuGUI = "MenuGUI";

    public const string GradeGUI = "GradeGUI";

    public const string RecordGUI = "RecordGUI";

    public const string PopGUI = "PopGUI";

    public const string OpenGUI = "OpenGUI";

    public const string TreasureOverGUI = "TreasureOverGUI";

    public const string NoticeGUI = "NoticeGUI";

    public const string SmallTipGUI = "SmallTipGUI";

    public const string RewardGUI = "RewardGUI";

    public const string CommentGUI = "CommentGUI";

    public const string TaskGUI = "TaskGUI";

    public const string GarageGUI = "GarageGUI";

    public const string AwardGUI = "AwardGUI";

    public const string MerchantGUI = "MerchantGUI";

    public const string UnlockGUI = "UnlockGUI";

    public const string SceneGUI = "SceneGUI";

    public const string RespawnGUI = "RespawnGUI";

    public const string SkinGUI = "SkinGUI";

    public const string SummaryGUI = "SummaryGUI";

    public const string ModeChooseGUI = "ModeChooseGUI";

    public const string SkillChooseGUI = "SkillChooseGUI";

    public const string TreasureInfoGUI = "TreasureInfoGUI";

    public const string TreasureRewardGUI = "TreasureRewardGUI";

    public const string ItemShowGUI = "ItemShowGUI";

    public const string SignGUI = "SignGUI";

    public const string ShopGUI = "ShopGUI";

    public const string TipGUI = "TipGUI";

    public const string RankGUI = "RankGUI";

    public const string RankUpGUI = "RankUpGUI";

    /// <summary>
    /// Game type and short name are joined without a separator, so a game type "My" would turn
    /// RankGUI into this very key.
    /// </summary>
    public const string MyRankGUI = "MyRankGUI";

    public const string LevelGUI = "LevelGUI";

    public const string ModeInfoGUI = "ModeInfoGUI";

    public const string SkillInfoGUI = "SkillInfoGUI";

    public const string PlayerResourceBarGUI = "PlayerResourceBarGUI";

    public const string OpenBoxGUI = "OpenBoxGUI";

    public const string VideoGetGoldGUI = "VideoGetGoldGUI";

    public const string VideoGetDiamondGUI = "VideoGetDiamondGUI";

    public const string DeadGUI = "DeadGUI";

    public const string PlayerNameGUI = "PlayerNameGUI";

    public const string PlayerInfoGUI = "PlayerInfoGUI";

    public const string DailyTaskGUI = "DailyTaskGUI";

    public const string SkillAdGUI = "SkillAdGUI";

    public const string SkillGUI = "SkillGUI";

    public const string SkinChooseGUI = "SkinChooseGUI";

    public const string PropertyChooseGUI = "PropertyChooseGUI";

    public const string ItemTakeGUI = "ItemTakeGUI";

    public const string SkillUpgradeGUI = "SkillUpgradeGUI";

    public const string FaceChooseGUI = "FaceChooseGUI";

    public const string ScrawlChooseGUI = "ScrawlChooseGUI";

    public const string BuyItemGUI = "BuyItemGUI";

    public const string UnlockItemGUI = "UnlockItemGUI";

    public const string RankChooseGUI = "RankChooseGUI";

    public const string RankStartGUI = "RankStartGUI";

    public const string MatchGUI = "MatchGUI";

    public const string AutoGUI = "AutoGUI";

    public const string HintWindowGUI = "HintWindowGUI";

    public const string LotteryGUI = "LotteryGUI";

    public const string PVPLobbyGUI = "PVPLobbyGUI";

    public const string PVPRoomGUI = "PVPRoomGUI";

    /// <summary>
    /// Listing a name here registers nothing: the manager learns of a screen through ShowGUIBase or
    /// AddGUIBase, and hiding one that has no node does nothing.
    /// </summary>
    public const string NoSDKGUI = "NoSDKGUI";
}
