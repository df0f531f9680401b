/*
 * Plays the end of a battle on the FightersPreview scene, to show that the authored nodes,
 * animators and camera chains fit the code that drives them. The constructor registers the game,
 * loads the scene file from the repository and steps one frame, after which the tests use the
 * components' static Instance properties. Motion is judged by sampling a bone's direction frame by
 * frame and keeping the extreme, since the pose may have passed by the time a state is checked.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The built combatants and camera rig, as the preview scene holds them: the characters'
/// controllers show a throw, a cheer and a fall, the nearest crocodile swims to the loser and bites
/// with open jaws, and the closing shot ends in front of the winner.</summary>
public sealed class FightersPreviewTests : FighterFixture
{
    private readonly SceneNode player;
    private readonly SceneNode enemy;

    public FightersPreviewTests()
    {
        TarvoGame.Register();
        string root = FindRepositoryRoot();
        SceneAsset.Load(Path.Combine(root, "assets", "Sources", "Scene", "FightersPreview.scene.json")).LoadInto(Runtime, additive: true);
        player = Runtime.Find("Player")!.Find("Role")!;
        enemy = Runtime.Find("Enemy")!.Find("Enemy")!;
        Run.Step();
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets Tarvo.slnx, so the scene is found
    /// whatever the build output path or working directory. It throws when it reaches the drive's
    /// root without a match.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Characters_HaveTheBattlesParametersAndStates_AndAThrowSwingsTheArmOverAndBackToIdle()
    {
        var role = RoleComponent.Instance!;
        Assert.Same(player, role.Node);
        Assert.Same(enemy, EnemyConponent.Instance!.Node);
        foreach (var animator in new[] { role.mAnimator!, EnemyConponent.Instance.mAnimator! })
        {
            Assert.Equal(["Idle", "Throw", "Win", "Dead"], animator.Controller!.States.Select(s => s.Name));
            Assert.Equal(["Throw", "Win", "Dead"], animator.Controller.Parameters.Select(p => p.Name));
            Assert.Equal(2f, animator.Speed);
        }

        var arm = player.Find("Model/Torso/ArmR")!;
        role.Throw();
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Run.Step();
            // The arm's own down axis turned into world space shows where the fist points: Y is -1
            // when the arm hangs and 1 when it is straight up.
            highest = MathF.Max(highest, Vec3.Transform(-Vec3.UnitY, arm.Rotation).Y);
        }

        Assert.True(highest > 0.8f, $"the fist rose only to {highest}");
        Assert.Equal("Idle", role.mAnimator!.CurrentStateInfo.Name);
        Assert.Equal(10f, player.GetScript<ParabolaPath>()!.mHeight);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BattleEnd_TheWinnerCheers_TheNearestCrocodileBitesTheLoser_AndTheShotEndsAtTheWinner(bool win)
    {
        var loser = win ? enemy : player;
        var winner = win ? player : enemy;
        winner.GetScriptInChildren<Animator>()!.SetBool("Win", true);
        var crocodiles = CrocodileParentComponent.Instance!;
        // Must be worked out before the attack starts, as the crocodiles move with each frame.
        // OrderBy is stable, so on a tie it takes the first in the list, as EyuAttack does.
        var nearest = crocodiles.mList.OrderBy(c => Vec3.Distance(c.Position, loser.Position)).First();
        crocodiles.EyuAttack(loser);
        CameraComponent.Instance!.PlayCamera(win);

        var jaw = nearest.Find("Model/Head/JawTop")!;
        float widest = 0f;
        // The condition also records the widest opening on each frame. The jaws may close again
        // before the loser's animator reaches Dead, so the two need not hold in the same frame.
        bool bitten = Run.StepUntil(
            () =>
            {
                // The Y of the turned axis is the sine of the jaw's angle, so the 0.5 below means
                // more than 30 degrees open.
                widest = MathF.Max(widest, Vec3.Transform(-Vec3.UnitZ, jaw.LocalRotation).Y);
                return loser.GetScriptInChildren<Animator>()!.CurrentStateInfo.Name == "Dead" && widest > 0.5f;
            },
            600);

        Assert.True(bitten, $"no bite: jaws opened to {widest}");
        Assert.Equal(2, nearest.GetScript<RotateMoveComponent>()!.iStep);
        Assert.Equal("Win", winner.GetScriptInChildren<Animator>()!.CurrentStateInfo.Name);

        // The chain's last child marks where the closing shot comes to rest, and the winner's and
        // loser's chains are separate. The camera gets 900 frames to arrive.
        var chain = (win ? CameraComponent.Instance.mWinPosParent : CameraComponent.Instance.mLosePosParent)!;
        var last = chain.GetChild(chain.ChildCount - 1).GetScript<CameraPosComponent>()!;
        var camera = Runtime.MainCamera!.Node;
        Assert.True(Run.StepUntil(() => Vec3.Distance(camera.Position, last.mStartPos) < 1e-3f, 60 * 15));
        Assert.True(Vec3.Distance(camera.Position, winner.Position) < Vec3.Distance(camera.Position, loser.Position));
    }
}
