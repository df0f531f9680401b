/*
 * Boots a development game with seed 3 and loads the battle scene with a BattleTuning whose seven
 * values are then looked up in the live scripts. A self-player drives the battle, so the dice that
 * get checked come from normal play. The values are compared twice: once dice are out, on the
 * game, the enemy, the platforms and the path objects, and again after two battles, to show that a
 * restart keeps them.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The run's tuning overrides reach every script that holds or copies a tuning value.</summary>
public sealed class BattleTuningTests : IDisposable
{
    private readonly BootHarness h;

    public BattleTuningTests()
    {
        h = new BootHarness(dev: true, seed: 3);
        Assert.True(h.BootToStart());
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void Overrides_AreInPlaceBeforeTheScriptsStart_SoTheCopiesTakeThemToo_AndOutliveARestart()
    {
        var tuning = new BattleTuning
        {
            HeightChange = 0.25f,
            PlayerThrowCD = 0.75f,
            ThrowCD = 0.5f,
            ThrowHeight = 4f,
            DiceMoveSpeed = 3f,
            EnemyRadius = 0f,
            PlatformSpeed = 2.5f,
        };
        // The tuning goes in with the scene, before a battle frame has run: scripts that copy a
        // value in Start would keep the old one if it came later.
        BattleScene.Load(h.Runtime, tuning);
        var player = AutoPlayer.Install(h.Runtime, 2, null);
        var game = GameComponent.Instance!;

        // The first battle runs until dice have been thrown.
        var shot = game.mShotComponnent!;
        Assert.True(h.Runner.StepUntil(() => BattleFixture.ActiveCopies(shot.Node, shot.mBullet!).Count > 1, 60 * 20), "dice are thrown");
        h.Runner.Step();
        var enemy = EnemyConponent.Instance!;

        Assert.Equal((0.25f, 0.75f, 0.5f, 4f, 3f), (game.mHeightChange, game.mPlayerThrowCD, game.mThrowCD, game.mThrowHeight, game.mDiceMoveSpeed));
        // Zero must count as a real override here, not as "unset".
        Assert.Equal(0f, enemy.mRadius);
        Assert.Equal((2.5f, 2.5f), (game.mPlatformComponent1!.mSpeed, game.mPlatformComponent2!.mSpeed));
        // Copied in the scripts' Start: the arcs' apex and every thrown die's path speed.
        Assert.Equal(4f, enemy.mParabolaPath!.mHeight);
        Assert.Equal(4f, RoleComponent.Instance!.mParabolaPath!.mHeight);
        var dice = BattleFixture.ActiveCopies(shot.Node, shot.mBullet!);
        Assert.NotEmpty(dice);
        Assert.All(dice, d => Assert.Equal(3f, d.GetScript<MoveSupportComponent>()!.mSpeed));

        Assert.True(h.Runner.StepUntil(() => player.Finished, 60 * 60 * 5), "two battles, so one restart");
        Assert.Equal((0.5f, 0f, 2.5f), (game.mThrowCD, enemy.mRadius, game.mPlatformComponent1.mSpeed));
        Assert.Contains("Battle tuning: mHeightChange=0.25 mPlayerThrowCD=0.75 mThrowCD=0.5 mThrowHeight=4 mDiceMoveSpeed=3 mRadius=0 mSpeed=2.5", h.Messages);
    }
}
