using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>The start screen's script: its start button starts the first battle; the screen also shows
/// the player's gold.</summary>
public sealed class TarvoStartGUI : SceneScript
{
    /// <summary>How long the start screen's countdown runs before the battle is on, seconds.</summary>
    public const float StartDelay = 3f;

    /// <summary>The timer that ends the start delay.</summary>
    public const string StartTimer = "GameStart";

    /// <summary>The start button.</summary>
    public Button? startBtn;

    /// <summary>Opens the settings screen in place of this one.</summary>
    public Button? settingsBtn;

    private static readonly RunActionParam EndGameOver = _ =>
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "GameOver", JsonProp.Bool(false), true, false);

    private static readonly Action<SceneNode> OnGameGUIShown = node =>
    {
        node.GetScript<TarvoGameGUI>()?.CountDown();
        SC.GetC<TimerManager>()?.CreateDelayTimeOneNormal(StartTimer, StartDelay, EndGameOver, []);
    };

    protected override void Start()
    {
        startBtn?.OnClick.AddListener(StartClick);
        settingsBtn?.OnClick.AddListener(SettingsClick);
        // The gold line reads the stored value; a new player has none yet and starts at 0.
        SC.GetC<RoleData>()?.InitRoleData(StoreKey.Gold, 0);
    }

    protected override void Update() => SubmitKeys.PressOnKey(Runtime, startBtn);

    public void SettingsClick() => TarvoGameSettingGUI.Open(Node.Name);

    public void StartClick()
    {
        SC.GetC<GameSceneManager>()?.CreateTessel();
        SC.GetC<GUIManager>()?.ShowGUI(GUIString.GameGUI, OnGameGUIShown, null);
        // The guide table decides whether this battle gets the hint; the level never advances in this
        // game, so it is the first battle of each run (a restart does not come through here).
        SC.GetC<GuideManager>()?.StartGuide();
    }
}
