using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Puts the scene back for the next battle: the listed nodes return to where they stood on the first
/// frame, the result screens give way to the in-game screen and its countdown, and
/// <see cref="RestartDelay"/> seconds later "GameOver" turns false and the battle runs again.
/// </summary>
public sealed class RestartComponent : SceneScript
{
    /// <summary>Seconds from a restart to the battle running again.</summary>
    public const float RestartDelay = 3f;

    public static RestartComponent? Instance;

    /// <summary>The nodes whose positions a restart restores.</summary>
    public List<SceneNode> mList = [];

    /// <summary>The listed nodes' world positions, taken on the first frame.</summary>
    public Dictionary<SceneNode, Vec3> mDic = [];

    protected override void Start()
    {
        Instance = this;
        foreach (var node in mList)
        {
            if (!mDic.TryAdd(node, node.Position))
            {
                throw new InvalidOperationException($"RestartComponent on \"{Node.Name}\" lists the node \"{node.Name}\" twice");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Restart()
    {
        foreach (var (node, position) in mDic)
        {
            if (!node.IsDestroyed)
            {
                node.Position = position;
            }
        }

        var gui = SC.GetC<GUIManager>();
        gui?.HideGUI(GUIString.WinGUI, null);
        gui?.HideGUI(GUIString.LoseGUI, null);
        gui?.ShowGUI(GUIString.GameGUI, null, null);

        // The pans count again and hurry back toward their targets, which fall to the start heights
        // once the cubes are gone.
        HurryPlatforms(true);
        ShotComponnent.Instance?.HideAll();
        CubeParentComponent.Instance?.HideAll();
        CrocodileParentComponent.Instance?.ReInit();
        CameraComponent.Instance?.ReInit();
        ParticleComponent.Instance?.Stop();
        if (gui is not null)
        {
            var game = gui.GameGUI() as TarvoGameGUI
                ?? throw new InvalidOperationException("the in-game screen \"GameGUI\" carries no TarvoGameGUI, so a restart has no countdown");
            game.CountDown();
        }

        RoleComponent.Instance?.ReInit();
        EnemyConponent.Instance?.ReInit();
        CancelInvoke(nameof(WaitToRestart));
        Invoke(nameof(WaitToRestart), RestartDelay);
    }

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
