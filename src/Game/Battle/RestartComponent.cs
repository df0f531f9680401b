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

    /// <summary>The battle scripts' part of a restart, raised after the screens are switched and before
    /// the countdown: both platforms counting again and hurrying back, dice and cubes hidden,
    /// crocodiles, camera and win particles reset.</summary>
    public static event Action? SceneReset;

    /// <summary>Raised after the countdown is started: the combatants back in their idle poses.</summary>
    public static event Action? FightersReset;

    /// <summary>Raised when the restart delay ends, after "GameOver" turned false: the platforms back to
    /// their normal speed.</summary>
    public static event Action? RestartDelayEnded;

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
        SceneReset?.Invoke();
        if (gui is not null)
        {
            var game = gui.GameGUI() as TarvoGameGUI
                ?? throw new InvalidOperationException("the in-game screen \"GameGUI\" carries no TarvoGameGUI, so a restart has no countdown");
            game.CountDown();
        }

        FightersReset?.Invoke();
        CancelInvoke(nameof(WaitToRestart));
        Invoke(nameof(WaitToRestart), RestartDelay);
    }

    public void WaitToRestart()
    {
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, "GameOver", (JsonNode)false, true, false);
        RestartDelayEnded?.Invoke();
    }
}
