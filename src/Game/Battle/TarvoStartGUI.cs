using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>The start screen's script: its start button starts the first battle.</summary>
public sealed class TarvoStartGUI : SceneScript
{
    /// <summary>How long the start screen's countdown runs before the battle is on, seconds.</summary>
    public const float StartDelay = 3f;

    /// <summary>The start button.</summary>
    public Button? startBtn;

    /// <summary>Raised by the start button after the start screen is hidden, before the in-game screen
    /// shows: where the scene's own preparation of a battle joins.</summary>
    public static event Action? Started;

    private static readonly RunActionParam EndGameOver = _ =>
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "GameOver", (JsonNode)false, true, false);

    private static readonly Action<SceneNode> OnGameGUIShown = node =>
    {
        node.GetScript<TarvoGameGUI>()?.CountDown();
        SC.GetC<TimerManager>()?.CreateDelayTimeOneNormal("GameStart", StartDelay, EndGameOver, []);
    };

    protected override void Start() => startBtn?.OnClick.AddListener(StartClick);

    protected override void Update() => SubmitKeys.PressOnKey(Runtime, startBtn);

    public void StartClick()
    {
        CreateTessel();
        SC.GetC<GUIManager>()?.ShowGUI(GUIString.GameGUI, OnGameGUIShown, null);
    }

    /// <summary>Clears the way for the battle: the start screen goes.</summary>
    private static void CreateTessel()
    {
        SC.GetC<GUIManager>()?.HideGUI(GUIString.StartGUI, null);
        Started?.Invoke();
    }
}
