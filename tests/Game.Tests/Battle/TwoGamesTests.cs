using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>Two games booted in one process: each plays exactly what it plays alone, stepped in turn on
/// one thread or at once on two, and neither sees anything of the other.</summary>
public sealed class TwoGamesTests
{
    private const int Battles = 2;
    private const int MaxFrames = 60 * 60 * 3;

    /// <summary>A booted battle with the self-player installed, its result lines written to a text.</summary>
    private sealed class SelfPlayed : IDisposable
    {
        private readonly StringWriter lines = new();

        public SelfPlayed(int seed)
        {
            H = new BootHarness(dev: true, seed: seed);
            Assert.True(H.BootToStart(), string.Join("\n", H.Messages));
            BattleScene.Load(H.Runtime);
            AutoPlayer.Install(H.Runtime, Battles, lines).Done += () => Done = true;
            Game = GameContext.Current;
        }

        public BootHarness H { get; }

        public GameContext Game { get; }

        public bool Done { get; private set; }

        public string Lines => lines.ToString();

        public void Step()
        {
            if (!Done)
            {
                H.Runner.Step();
            }
        }

        public void Dispose() => H.Dispose();
    }

    private static string Alone(int seed)
    {
        using var game = new SelfPlayed(seed);
        for (int i = 0; i < MaxFrames && !game.Done; i++)
        {
            game.Step();
        }

        Assert.True(game.Done, $"seed {seed}: the battles end");
        return game.Lines;
    }

    [Fact]
    public void SteppedInTurn_OnOneThread_EachPlaysItsOwnBattles()
    {
        string aloneA = Alone(3);
        string aloneB = Alone(6);
        Assert.NotEqual(aloneA, aloneB);

        using var a = new SelfPlayed(3);
        using var b = new SelfPlayed(6);
        for (int i = 0; i < MaxFrames && !(a.Done && b.Done); i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Equal(aloneA, a.Lines);
        Assert.Equal(aloneB, b.Lines);
    }

    [Fact]
    public async Task PlayedOnTwoThreadsAtOnce_EachPlaysItsOwnBattles()
    {
        string aloneA = Alone(2);
        string aloneB = Alone(7);

        var together = await Task.WhenAll(Task.Run(() => Alone(2)), Task.Run(() => Alone(7)));

        Assert.Equal([aloneA, aloneB], together);
    }

    [Fact]
    public void NothingOfOneGame_IsSeenFromTheOther()
    {
        using var a = new SelfPlayed(1);
        using var b = new SelfPlayed(2);
        using (a.Game.Enter())
        {
            SC.BtnInteractable(true);
        }

        // Outside any frame the flow's game is the one booted last; entering picks the other.
        Assert.Same(b.Game, GameContext.Current);
        (ConfigManager Config, Entity Me, GameComponent Battle, bool Lock) Seen(SelfPlayed g)
        {
            using var entered = g.Game.Enter();
            Assert.Same(g.Game, GameContext.Current);
            Assert.Same(g.H.Runtime, SC.Runtime);
            return (SC.GetC<ConfigManager>()!, RoleData.entityMe!, GameComponent.Instance!, SC.Btn_Interactable);
        }

        var inA = Seen(a);
        var inB = Seen(b);
        Assert.NotSame(inA.Config, inB.Config);
        Assert.NotSame(inA.Me, inB.Me);
        Assert.NotSame(inA.Battle, inB.Battle);
        Assert.Same(a.H.Runtime, inA.Battle.Runtime);
        Assert.Same(b.H.Runtime, inB.Battle.Runtime);
        Assert.Equal((true, false), (inA.Lock, inB.Lock));

        // A frame of a runtime runs with its own game current, whichever the flow has.
        var probe = new SceneNode(a.H.Runtime, "Probe").AddScript<Probe>();
        a.H.Runner.Step();
        Assert.Same(a.Game, probe.Seen);

        // An event raised in one game reaches only that game's handlers.
        int requestsInA = 0;
        using (a.Game.Enter())
        {
            SpriteAtlasRequests.AtlasRequested += (_, _) => requestsInA++;
        }

        SpriteAtlasRequests.Request("Common", _ => { });
        Assert.Equal(0, requestsInA);
        using (a.Game.Enter())
        {
            SpriteAtlasRequests.Request("Common", _ => { });
        }

        Assert.Equal(1, requestsInA);
    }

    private sealed class Probe : SceneScript
    {
        public GameContext? Seen { get; private set; }

        protected override void Update() => Seen = GameContext.Current;
    }
}
