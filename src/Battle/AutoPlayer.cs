using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Plays the player's side by itself through the same path as a person: it clicks the start and
/// restart buttons when they are shown, and in a running battle, once the player's cool-down is over
/// and a short thinking pause has passed, presses the virtual stick, drags it towards a point chosen
/// at random around the aim centre and releases it. Without a stick on screen it reports the same
/// press, drag and release to the controller directly. Each finished battle is written as one line
/// (<see cref="BattleLine"/>); after <see cref="mBattles"/> battles (0: never) the summary follows and
/// <see cref="Finished"/> turns true. Its choices come from its own generator, seeded from the run's
/// seed, so a headless run with a seed repeats exactly. How it picks its spot is <see cref="mAim"/>.
/// </summary>
public sealed class AutoPlayer : SceneScript
{
    /// <summary>Furthest the chosen landing point lies from the aim centre (world units): close enough
    /// that the cube stacks rarely topple off the pan, which keeps the self-player about as strong as
    /// the enemy.</summary>
    public const float AimSpread = 1.5f;

    /// <summary>Knob travel per pixel dragged (stick units).</summary>
    public const float StickPerPixel = 0.7f;

    private const int DragFrames = 6;
    private const float ThinkMin = 0.05f;
    private const float ThinkMax = 0.25f;

    /// <summary>Seconds between two clicks on the same screen's button, should one not take.</summary>
    private const float ClickRetry = 0.5f;

    private static readonly string[] ButtonScreens = [GUIString.StartGUI, GUIString.WinGUI, GUIString.LoseGUI];

    // Screens stay loaded once shown, so their nodes and the stick are looked up until found, then
    // kept: the look-up builds the screen's full name, which a per-frame call should not.
    private readonly SceneNode?[] buttonScreens = new SceneNode?[ButtonScreens.Length];
    private RectTransform? stick;

    /// <summary>How the self-player picks its landing spot on the enemy's pan.</summary>
    public enum AimMode
    {
        /// <summary>A random point within <see cref="AimSpread"/> of the pan's centre.</summary>
        Spread,

        /// <summary>Always the pan's centre, as a tap without a drag throws.</summary>
        Tap,

        /// <summary>The spot nearest the centre that <see cref="AimSpot"/> judges good: off the piles
        /// already on the pan and clear of the rim.</summary>
        Smart,
    }

    /// <summary>The names of <see cref="AimMode"/> on the command line, in its order.</summary>
    public static readonly string[] AimModeNames = ["spread", "tap", "smart"];

    /// <summary>Battles to play before <see cref="Finished"/>; 0 plays on for ever.</summary>
    public int mBattles;

    /// <summary>How the landing spot is picked.</summary>
    public AimMode mAim;

    /// <summary>Where the battle lines and the summary go; none writes nothing.</summary>
    public TextWriter? mOutput;

    private readonly CustomCallBackDelelage gameOverListener;
    private readonly CustomCallBackDelelage roleThrowListener;
    private readonly CustomCallBackDelelage enemyThrowListener;
    private readonly Action<ParabolaPath> landedListener;
    private readonly Action<GameComponent> endedListener;
    private readonly List<float> lengths = [];
    private Rng rng = new(0);

    private bool running;
    private double battleStart;
    private int roleThrows;
    private int enemyThrows;
    private int roleLanded;
    private int enemyLanded;
    private int wins;

    private int dragFrame = -1;
    private Vec2 dragFrom;
    private Vec2 dragTo;
    private Vec2 stickOffset;
    private double nextThrowAt = -1;
    private double nextClickAt;

    public AutoPlayer()
    {
        gameOverListener = OnGameOver;
        roleThrowListener = (_, _) => CountThrow(true);
        enemyThrowListener = (_, _) => CountThrow(false);
        landedListener = OnLanded;
        endedListener = OnEnded;
    }

    /// <summary>The live self-playing player, set on creation.</summary>
    public static AutoPlayer? Current
    {
        get => slot.Value;
        private set => slot.Value = value;
    }

    private static readonly GameSlot<AutoPlayer> slot = new();

    /// <summary>Raised once, when <see cref="Finished"/> turns true.</summary>
    public event Action? Done;

    /// <summary>True once <see cref="mBattles"/> battles have been played and reported.</summary>
    public bool Finished { get; private set; }

    /// <summary>Battles finished so far.</summary>
    public int Played => lengths.Count;

    /// <summary>Battles the player won so far.</summary>
    public int Wins => wins;

    /// <summary>Puts a self-playing player into the runtime's scene.</summary>
    public static AutoPlayer Install(Runtime runtime, int battles, TextWriter? output, AimMode aim = AimMode.Spread)
    {
        var player = new SceneNode(runtime, "AutoPlayer").AddScript<AutoPlayer>();
        player.mBattles = battles;
        player.mAim = aim;
        player.mOutput = output;
        return player;
    }

    /// <summary>The line reported for one finished battle.</summary>
    public static string BattleLine(int number, bool playerWon, float length, int roleThrows, int enemyThrows, int roleDice, int enemyDice, int roleCubes, int enemyCubes) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"battle {number}: winner={(playerWon ? "player" : "enemy")} length={length:F2} throws={roleThrows}/{enemyThrows} dice={roleDice}/{enemyDice} cubes={roleCubes}/{enemyCubes}");

    /// <summary>The line reported after the last battle.</summary>
    public static string SummaryLine(int battles, int wins, float meanLength) =>
        string.Create(CultureInfo.InvariantCulture, $"summary: battles={battles} wins={wins} losses={battles - wins} mean_length={meanLength:F2}");

    protected override void Awake()
    {
        Current = this;
        rng = new Rng(Runtime.Options.Seed ?? Environment.TickCount);
    }

    protected override void Start()
    {
        var bind = SC.GetC<BindPropManager>();
        bind?.BindCustomProp(RoleData.entityMe, GameComponent.GameOverProp, gameOverListener, false);
        bind?.BindCustomProp(RoleData.entityMe, CHelper.GetName(true, "Progress"), roleThrowListener, false);
        bind?.BindCustomProp(RoleData.entityMe, CHelper.GetName(false, "Progress"), enemyThrowListener, false);
        GameComponent.Landed += landedListener;
        GameComponent.Ended += endedListener;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }

        GameComponent.Landed -= landedListener;
        GameComponent.Ended -= endedListener;
    }

    protected override void Update()
    {
        if (Finished)
        {
            return;
        }

        if (dragFrame >= 0)
        {
            StepDrag();
            return;
        }

        // No button to press while a battle runs: the result screens show only after it.
        if (!running)
        {
            ClickShownButton();
        }

        if (running && GameComponent.Instance is { } game && game.PlayerCoolDownOver())
        {
            if (nextThrowAt < 0)
            {
                nextThrowAt = Clock.Time + rng.Range(ThinkMin, ThinkMax);
            }
            else if (Clock.Time >= nextThrowAt)
            {
                nextThrowAt = -1;
                BeginDrag(game);
            }
        }
    }

    private void ClickShownButton()
    {
        if (Clock.Time < nextClickAt || SC.GetC<GUIManager>() is not { } gui)
        {
            return;
        }

        for (int i = 0; i < ButtonScreens.Length; i++)
        {
            var node = buttonScreens[i] is { IsDestroyed: false } known ? known : buttonScreens[i] = gui.GetNode(ButtonScreens[i]);
            if (node is not { ActiveInHierarchy: true })
            {
                continue;
            }

            // The screen's own start or restart button: a screen may offer others (the lose screen's advert).
            var button = node.GetScript<TarvoStartGUI>()?.startBtn ?? node.GetScript<TarvoResultGUI>()?.startBtn;
            if (button is { IsInteractable: true } && button.Node.GetScript<RectTransform>() is { } rect)
            {
                var at = rect.ScreenRect.Center;
                Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
                Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
                nextClickAt = Clock.Time + ClickRetry;
                return;
            }
        }
    }

    /// <summary>Chooses the landing point and the drag that aims there: the controller moves the aim
    /// target by the stick offset × <see cref="GameComponent.AimPerStickUnit"/>, the knob by
    /// <see cref="StickPerPixel"/> per pixel.</summary>
    private void BeginDrag(GameComponent game)
    {
        stickOffset = mAim switch
        {
            AimMode.Tap => Vec2.Zero,
            AimMode.Smart => SmartSpot(game) / GameComponent.AimPerStickUnit,
            _ => RandomSpot() / GameComponent.AimPerStickUnit,
        };
        if (FindStick() is { } rect)
        {
            dragFrom = rect.ScreenRect.Center;
            dragTo = dragFrom + (stickOffset / StickPerPixel);
            Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, dragFrom));
        }
        else
        {
            game.DownCallback(Vec2.Zero);
        }

        dragFrame = 0;
    }

    private Vec2 RandomSpot()
    {
        float angle = rng.Range(0f, MathF.Tau);
        float r = AimSpread * MathF.Sqrt(rng.NextFloat());
        return new Vec2(r * MathF.Sin(angle), r * MathF.Cos(angle));
    }

    /// <summary>Rings of candidate spots around the aim centre (world units), the centre first.</summary>
    private static readonly float[] SmartRings = [0f, 1.2f, 2.4f, 3.6f];
    private const int SmartSpokes = 8;

    /// <summary>The candidate nearest the aim centre with the fewest cubes under it, preferring a
    /// good verdict; the offset from the aim centre in world units (x, z).</summary>
    private static Vec2 SmartSpot(GameComponent game)
    {
        if (game.mPlatformComponent2 is not { } pan)
        {
            return Vec2.Zero;
        }

        var best = Vec2.Zero;
        int bestScore = int.MaxValue;
        for (int ring = 0; ring < SmartRings.Length; ring++)
        {
            int spokes = ring == 0 ? 1 : SmartSpokes;
            for (int k = 0; k < spokes; k++)
            {
                // Each ring turned half a spoke against the last, so the spots spread evenly.
                float a = MathF.Tau * (k + (ring * 0.5f)) / SmartSpokes;
                var offset = new Vec2(SmartRings[ring] * MathF.Sin(a), SmartRings[ring] * MathF.Cos(a));
                var verdict = AimSpot.Judge(pan, game.AimPoint(offset / GameComponent.AimPerStickUnit), out int under);
                int score = verdict == AimVerdict.Good ? under : 1000 + (under * 10) + (int)verdict;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = offset;
                }
            }
        }

        return best;
    }

    private void StepDrag()
    {
        dragFrame++;
        var game = GameComponent.Instance;
        bool onScreen = FindStick() is not null;
        if (dragFrame <= DragFrames)
        {
            float t = dragFrame / (float)DragFrames;
            if (onScreen)
            {
                Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, Vec2.Lerp(dragFrom, dragTo, t)));
            }
            else
            {
                game?.MoveMe(stickOffset * t);
            }

            return;
        }

        if (onScreen)
        {
            Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, dragTo));
        }
        else
        {
            game?.AimEnd(stickOffset);
        }

        dragFrame = -1;
    }

    /// <summary>The shown stick's rectangle; none while the in-game screen is not up.</summary>
    private RectTransform? FindStick()
    {
        if (stick is null or { IsDestroyed: true })
        {
            stick = SC.GetC<GUIManager>()?.GetNode(GUIString.GameGUI)?.GetScriptInChildren<StickComponent>(includeInactive: true)?.Node.GetScript<RectTransform>();
        }

        return stick is { Node.ActiveInHierarchy: true } ? stick : null;
    }

    private void OnGameOver(Entity entity, object? value)
    {
        if (!running && !GameComponent.IsGameOver())
        {
            running = true;
            battleStart = Clock.Time;
            roleThrows = enemyThrows = roleLanded = enemyLanded = 0;
            nextThrowAt = -1;
        }
    }

    private void CountThrow(bool isRole)
    {
        if (!running)
        {
            return;
        }

        if (isRole)
        {
            roleThrows++;
        }
        else
        {
            enemyThrows++;
        }
    }

    private void OnLanded(ParabolaPath path)
    {
        if (!running)
        {
            return;
        }

        if (path.isRole)
        {
            roleLanded++;
        }
        else
        {
            enemyLanded++;
        }
    }

    private void OnEnded(GameComponent game)
    {
        if (!running)
        {
            return;
        }

        running = false;
        float length = (float)(Clock.Time - battleStart);
        lengths.Add(length);
        if (game.mWin)
        {
            wins++;
        }

        mOutput?.WriteLine(BattleLine(
            lengths.Count, game.mWin, length, roleThrows, enemyThrows, roleLanded, enemyLanded,
            game.mPlatformComponent1?.iCount ?? 0, game.mPlatformComponent2?.iCount ?? 0));
        if (mBattles > 0 && lengths.Count >= mBattles)
        {
            float sum = 0f;
            foreach (float l in lengths)
            {
                sum += l;
            }

            mOutput?.WriteLine(SummaryLine(lengths.Count, wins, sum / lengths.Count));
            mOutput?.Flush();
            Finished = true;
            Done?.Invoke();
        }
    }
}
