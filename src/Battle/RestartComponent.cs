using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Puts the scene back for the next battle: the listed nodes return to where they stood on the first
/// frame, the result screens give way to the in-game screen, the camera glides back over the balance
/// and, once it is there, the countdown runs; <see cref="RestartDelay"/> seconds later "GameOver"
/// turns false and the battle runs again.
/// </summary>
public sealed class RestartComponent : SceneScript
{
    /// <summary>Seconds from a restart to the battle running again.</summary>
    public const float RestartDelay = 3f;

    public static RestartComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<RestartComponent> instance = new();

    /// <summary>The nodes whose positions a restart restores.</summary>
    public List<SceneNode> mList = [];

    /// <summary>The listed nodes' world positions, taken on the first frame.</summary>
    public Dictionary<SceneNode, Vec3> mDic = [];

    protected override void Start()
    {
        Instance = this;
        GamePause.Quitted += quitListener;
        foreach (var node in mList)
        {
            if (!mDic.TryAdd(node, node.Position))
            {
                throw new InvalidOperationException($"RestartComponent on \"{Node.Name}\" lists the node \"{node.Name}\" twice");
            }
        }
    }

    private readonly Action quitListener;
    private readonly Action countDown;

    public RestartComponent()
    {
        quitListener = QuitToStart;
        countDown = CountDown;
    }

    protected override void OnDestroy()
    {
        GamePause.Quitted -= quitListener;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Restart()
    {
        var gui = SC.GetC<GUIManager>();
        PutSceneBack(gui);
        gui?.ShowGUI(GUIString.GameGUI, null, null);

        // The pans count again and hurry back toward their targets, which fall to the start heights
        // once the cubes are gone.
        HurryPlatforms(true);
        CancelInvoke(nameof(WaitToRestart));
        // The countdown waits for the camera to be back over the balance, so it never plays over
        // the sky of the camera's swing back.
        if (CameraComponent.Instance is { } camera)
        {
            camera.ReInit(countDown);
        }
        else
        {
            CountDown();
        }
    }

    /// <summary>The next battle's countdown, and <see cref="RestartDelay"/> seconds later the battle.</summary>
    private void CountDown()
    {
        if (SC.GetC<GUIManager>() is { } gui)
        {
            InGameScreen(gui).CountDown();
        }

        CancelInvoke(nameof(WaitToRestart));
        Invoke(nameof(WaitToRestart), RestartDelay);
    }

    /// <summary>The pause's quit: the battle (its countdown included) ends without a result and the
    /// start screen comes back over a scene put back as it was before the first battle, with the
    /// pans and the camera at their places at once.</summary>
    public void QuitToStart()
    {
        CancelInvoke(nameof(WaitToRestart));
        SC.GetC<TimerManager>()?.RemoveTimer(TarvoStartGUI.StartTimer);
        GameComponent.Instance?.Abandon();
        var gui = SC.GetC<GUIManager>();
        PutSceneBack(gui);
        var game = GameComponent.Instance;
        game?.mPlatformComponent1?.PutBack();
        game?.mPlatformComponent2?.PutBack();
        CameraComponent.Instance?.PutBack();
        if (gui is null)
        {
            return;
        }

        if (gui.GetNode(GUIString.GameGUI) is not null)
        {
            InGameScreen(gui).StopCountDown();
        }

        SC.GetC<GuideManager>()?.StopGuide();
        gui.HideGUI(GUIString.GameGUI, null);
        gui.ShowGUI(GUIString.StartGUI, null, null);
    }

    /// <summary>What a restart and a quit share: the listed nodes back in place, the result screens
    /// hidden, every die and cube gone, crocodiles, effects and poses as at the start.</summary>
    private void PutSceneBack(GUIManager? gui)
    {
        foreach (var (node, position) in mDic)
        {
            if (!node.IsDestroyed)
            {
                node.Position = position;
            }
        }

        gui?.HideGUI(GUIString.WinGUI, null);
        gui?.HideGUI(GUIString.LoseGUI, null);
        ShotComponnent.Instance?.HideAll();
        CubeParentComponent.Instance?.HideAll();
        CrocodileParentComponent.Instance?.ReInit();
        ParticleComponent.Instance?.Stop();
        RoleComponent.Instance?.ReInit();
        EnemyConponent.Instance?.ReInit();
    }

    private static TarvoGameGUI InGameScreen(GUIManager gui) => gui.GameGUI() as TarvoGameGUI
        ?? throw new InvalidOperationException("the in-game screen \"GameGUI\" carries no TarvoGameGUI, so a restart has no countdown");

    public void WaitToRestart()
    {
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "GameOver", JsonProp.Bool(false), true, false);
        HurryPlatforms(false);
    }

    private static void HurryPlatforms(bool hurry)
    {
        var game = GameComponent.Instance;
        foreach (var platform in (ReadOnlySpan<PlatformComponent?>)[game?.mPlatformComponent1, game?.mPlatformComponent2])
        {
            if (platform is null)
            {
                continue;
            }

            if (hurry)
            {
                platform.mStop = false;
            }

            platform.ResetSpeed(hurry);
        }
    }
}
