/*
 * Loads the real battle scene into a booted runtime and checks when a battle ends, who wins and
 * what the end sets off. The constructor steps the scene until its controller exists and then
 * records each Ended event as the winner flag it carried. A test starts the battle with Run, sinks
 * a pan with Sink, steps a frame and reads the recorded results beside the state of the scene.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The loss test and the end of a battle in the built battle scene.</summary>
public sealed class BattleEndTests : IDisposable
{
    private readonly GameFixture f = new();
    private readonly GameComponent game;
    private readonly List<bool> ended = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added. The event is
    /// static and outlives the test, so a handler left behind would go on recording battles of
    /// later tests.
    /// </summary>
    private readonly Action<GameComponent> onEnded;

    public BattleEndTests()
    {
        TarvoGame.Register();
        f.BootData();
        SceneAsset.Load(Path.Combine(BootHarness.ProjectAssets, "Sources", "Scene", BattleScene.FileName)).LoadInto(f.Runtime, additive: true);
        f.Run.Step(2);
        game = GameComponent.Instance!;
        // Subscribed only after the opening frames, so the list holds nothing but ends caused by
        // the test itself.
        onEnded = g => ended.Add(g.mWin);
        GameComponent.Ended += onEnded;
    }

    public void Dispose()
    {
        GameComponent.Ended -= onEnded;
        f.Dispose();
    }

    private static bool GameOver() => SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "GameOver", null)!.GetValue<bool>();

    /// <summary>
    /// The scene comes up with GameOver true; writing false is what lets the loss test run.
    /// </summary>
    private void Run() => SC.GetC<EntityManager>()!.SetCustomProp(RoleData.entityMe, "GameOver", (JsonNode)false, true, false);

    /// <summary>Sinks a pan below the loss marker by hand (its own movement stopped first).</summary>
    private void Sink(PlatformComponent pan)
    {
        // Without the stop, the pan would head back to its target height instead of staying one
        // unit below the marker.
        pan.mStop = true;
        var pull = pan.mPullTrans!;
        pull.Position = new Vec3(pull.Position.X, game.mLowCube!.Position.Y - 1f, pull.Position.Z);
    }

    [Fact]
    public void OnTheFirstFrame_GameOverIsWritten_AndTheFallOutHeightIsTheMarkers()
    {
        Assert.True(GameOver());
        Assert.True(game.mGameOver);
        Assert.Equal(game.mLowCube!.Position.Y, game.LowHight);
    }

    /// <summary>
    /// The pan is sunk just as in the other tests but Run is not called, so five frames pass
    /// without an end.
    /// </summary>
    [Fact]
    public void NoLossTest_WhileNoBattleRuns()
    {
        Sink(game.mPlatformComponent1!);
        f.Run.Step(5);

        Assert.Empty(ended);
        Assert.False(EnemyConponent.Instance!.mStop);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASunkPan_EndsTheBattleOnce_TheOtherSideCheers_AndTheCrocodileGoesForTheLoser(bool playerPanSinks, bool playerWins)
    {
        Run();
        // A frame with both pans still up shows that the battle is running before one sinks.
        f.Run.Step();
        Assert.False(game.mGameOver);

        Sink(playerPanSinks ? game.mPlatformComponent1! : game.mPlatformComponent2!);
        f.Run.Step();

        Assert.Equal([playerWins], ended);
        Assert.True(GameOver());
        Assert.True(game.mGameOver);
        Assert.True(game.mPlatformComponent1!.mStop && game.mPlatformComponent2!.mStop, "both pans stop");
        Assert.True(EnemyConponent.Instance!.mStop);
        var winner = playerWins ? RoleComponent.Instance!.mAnimator! : EnemyConponent.Instance.mAnimator!;
        var loser = playerWins ? EnemyConponent.Instance.Node : RoleComponent.Instance!.Node;
        Assert.True(winner.GetBool("Win"));
        // Exactly one crocodile may be attacking, and its target must be the losing side's own
        // node.
        var hunters = CrocodileParentComponent.Instance!.mList.Select(c => c.GetScript<RotateMoveComponent>()!).Where(m => m.iStep == RotateMoveComponent.Attacking).ToList();
        Assert.Single(hunters);
        Assert.Same(loser, hunters[0].mTarget);

        // A second end in the same battle, and further frames, change nothing.
        game.GameStop();
        f.Run.Step(3);
        Assert.Single(ended);
    }

    [Fact]
    public void BothPansBelowInOneFrame_ThePlayersIsTestedFirst()
    {
        Run();
        f.Run.Step();
        Sink(game.mPlatformComponent1!);
        Sink(game.mPlatformComponent2!);
        f.Run.Step();

        // One entry, and false: the player loses when both are down, and the second pan raises no
        // further end.
        Assert.Equal([false], ended);
    }
}
