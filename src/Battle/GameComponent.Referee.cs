using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>The referee's side of the controller: the battle's state in "GameOver" on the player's
/// entity, the height update on every fourth frame, the loss test of a running battle and its end.</summary>
public sealed partial class GameComponent
{
    public const string GameOverProp = "GameOver";

    /// <summary>Frames between height updates: the counter runs from 1 and is reset on reaching a
    /// multiple of five, so the update comes every fourth frame.</summary>
    private const int HeightCounterTop = 5;

    // Made once, so the stick and the property table hold the very delegates they were given.
    private readonly Action<Vec2> downListener;
    private readonly Action<Vec2> moveListener;
    private readonly Action<Vec2> upListener;
    private readonly CustomCallBackDelelage gameOverListener;

    public GameComponent()
    {
        downListener = DownCallback;
        moveListener = MoveMe;
        upListener = AimEnd;
        gameOverListener = GameOver;
    }

    /// <summary>Raised at the end of <see cref="GameStop"/>, once the result screen is asked for: the
    /// self-playing mode counts its battles on it.</summary>
    public static event Action<GameComponent>? Ended
    {
        add => ended.Add(value);
        remove => ended.Remove(value);
    }

    private static readonly GameEvent<Action<GameComponent>> ended = new();

    /// <summary>"GameOver" as stored on the player's entity; true (no battle running) when absent.</summary>
    public static bool IsGameOver() =>
        !JsonProp.TryGetBool(SC.GetC<EntityManager>()?.GetCustomProp(RoleData.entityMe, GameOverProp, null), out bool b) || b;

    /// <summary>The game mode the battle runs as.</summary>
    public const string ModeName = "NormalMode";

    /// <summary>The "GameOver" listener: keeps <see cref="mGameOver"/>. A battle that starts running
    /// without its game mode (its countdown starts it) starts it: its music, and the state the pause
    /// key looks at.</summary>
    public void GameOver(Entity entity, object? value)
    {
        bool wasOver = mGameOver;
        mGameOver = IsGameOver();
        if (wasOver && !mGameOver && SC.GetC<GameModeManager>() is { IsModeRunning: false } modes)
        {
            modes.StartEvent(ModeName);
        }
    }

    /// <summary>Ends the battle, or its countdown, without a result (the pause's quit): no winner,
    /// no closing shot, no crocodile; the aim dots go.</summary>
    public void Abandon()
    {
        CHelper.HideItem(mAimSphere, true);
        WriteGameOver();
    }

    /// <summary>Ends a running battle as the player's win (the debug panel's win control).</summary>
    public void PlayerWins()
    {
        if (IsGameOver())
        {
            return;
        }

        RoleComponent.Instance?.DoWinAnimator();
        mWin = true;
        GameStop();
    }

    /// <summary>Each frame of a running battle: the player's platform below the marker loses first,
    /// then the enemy's.</summary>
    public void CheckWinOrLose()
    {
        if (mLowCube is null || mPlatformComponent1 is null || mPlatformComponent2 is null)
        {
            return;
        }

        float marker = mLowCube.Position.Y;
        if (mPlatformComponent1.Node.Position.Y < marker)
        {
            EnemyConponent.Instance?.DoWinAnimator();
            mWin = false;
            GameStop();
        }
        else if (mPlatformComponent2.Node.Position.Y < marker)
        {
            RoleComponent.Instance?.DoWinAnimator();
            mWin = true;
            GameStop();
        }
    }

    /// <summary>Ends the battle once: platforms and enemy stop, the result screen shows, the camera
    /// plays its closing shot and the crocodile nearest the loser bites.</summary>
    public void GameStop()
    {
        if (IsGameOver())
        {
            return;
        }

        CHelper.HideItem(mAimSphere, true);
        WriteGameOver();
        mPlatformComponent1?.mStop = true;
        mPlatformComponent2?.mStop = true;
        EnemyConponent.Instance?.mStop = true;

        var gui = SC.GetC<GUIManager>();
        SceneNode? victim;
        if (mWin)
        {
            gui?.ShowGUI(GUIString.WinGUI, null, null);
            victim = EnemyConponent.Instance?.Node;
            ParticleComponent.Instance?.Play();
        }
        else
        {
            gui?.ShowGUI(GUIString.LoseGUI, null, null);
            victim = RoleComponent.Instance?.Node;
        }

        gui?.HideGUI(GUIString.GameGUI, null);
        CameraComponent.Instance?.PlayCamera(mWin);
        CrocodileParentComponent.Instance?.EyuAttack(victim);
        WriteGameOver();
        EndMode();
        ended.Handlers?.Invoke(this);
    }

    /// <summary>Debug: flips the player's cool-down off and on; returns the new value.</summary>
    public bool NoCD()
    {
        noCD = !noCD;
        return noCD;
    }

    /// <summary>Debug: shows the lose screen.</summary>
    public void SetOver() => SC.GetC<GUIManager>()?.ShowGUI(GUIString.LoseGUI, null, null);

    /// <summary>Debug: the 1024 × 1280 screen layout.</summary>
    public void SetPixel_1024x1280() => SC.GetC<GUIManager>()?.SetPixel_1024x1280();

    protected override void Start()
    {
        if (mLowCube is not null)
        {
            LowHight = mLowCube.Position.Y;
        }

        // The pans only go up and down: stacks resting on them ride along without being solved.
        Runtime.Physics.CarryResting = true;
        mGameOver = true;
        WriteGameOver();
        SC.GetC<BindPropManager>()?.BindCustomProp(RoleData.entityMe, GameOverProp, gameOverListener, false);
    }

    protected override void Update()
    {
        frame++;
        if (frame % HeightCounterTop == 0)
        {
            frame = 1;
            CheckHeight();
        }

        if (!mGameOver)
        {
            CheckWinOrLose();
        }
    }

    /// <summary>The game mode learns the outcome and leaves the running state, so the pause key rests
    /// during the closing shot.</summary>
    private void EndMode()
    {
        if (SC.GetC<GameModeManager>() is not { } modes)
        {
            return;
        }

        if (mWin)
        {
            modes.GameWinEvent();
            modes.GameOverEvent();
        }
        else
        {
            modes.GameLoseEvent();
        }
    }

    private static void WriteGameOver() =>
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, GameOverProp, JsonProp.Bool(true), false, false);
}
