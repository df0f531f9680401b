/*
 * Checks how the enemy and the player's character aim, throw and animate. The constructor builds
 * an enemy with a hand, an aim centre and an animator, and records the time of each notified
 * "EnemyProgress" write, which the tests count as throws. SetGameOver switches the battle on and
 * off, and stepping the run lets the enemy's wait play out.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class CombatantTests : FighterFixture
{
    private readonly SceneNode enemyNode;
    private readonly SceneNode aimCentre;
    private readonly EnemyConponent enemy;
    private readonly Animator enemyAnimator;
    private readonly List<double> throws = [];

    public CombatantTests()
    {
        enemyNode = new SceneNode(Runtime, "Enemy") { Position = new Vec3(0f, 2f, -10f) };
        enemyNode.AddScript<ParabolaPath>();
        enemyAnimator = CharacterAnimator(new SceneNode("Model", enemyNode));
        enemy = enemyNode.AddScript<EnemyConponent>();
        enemy.startObj = new SceneNode("Hand", enemyNode) { LocalPosition = new Vec3(0.5f, 1.5f, 0f) };
        aimCentre = new SceneNode(Runtime, "AimCentre") { Position = new Vec3(0f, 1f, 0f) };
        enemy.endObj = aimCentre;
        SC.GetC<BindPropManager>()!.BindCustomProp(RoleData.entityMe, "EnemyProgress", (_, _) => throws.Add(Now));
    }

    /// <summary>
    /// The angle runs from +Z towards +X, so 0 degrees adds the radius to Z and 90 degrees adds it
    /// to X. The height of the centre is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 3f)]
    [InlineData(90, 3f, 0f)]
    [InlineData(180, 0f, -3f)]
    [InlineData(270, -3f, 0f)]
    public void EnemyLandingPoint_LiesOnTheCircleAroundTheAimCentre(int degrees, float x, float z)
    {
        var p = EnemyConponent.LandingPoint(new Vec3(0f, 1f, 0f), 3f, degrees);

        Assert.Equal(x, p.X, 4);
        Assert.Equal(1f, p.Y);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Enemy_DuringABattle_ThrowsEvery2Point2Seconds_OntoTheCircle()
    {
        Run.Step();
        SetGameOver(false);
        Run.StepSeconds(10f);

        // Ten seconds hold four full waits of 2.2 s, the fourth ending at about 8.8 s.
        Assert.Equal(4, throws.Count);
        for (int i = 1; i < throws.Count; i++)
        {
            // A wait ends on a frame, so a throw may come up to 1/60 s late but not early; the
            // 1e-4 covers float rounding.
            Assert.InRange(throws[i] - throws[i - 1], 2.2 - 1e-4, 2.2 + (1.0 / 60.0) + 1e-4);
        }

        var path = enemyNode.GetScript<ParabolaPath>()!;
        Assert.False(path.isRole);
        Assert.Equal(10f, path.mHeight);
        // The aim centre is at height 1 and the path ends 0.3 above it.
        Assert.Equal(1.3f, path.m_end.Y, 4);
        Assert.Equal(3f, MathF.Sqrt((path.m_end.X * path.m_end.X) + (path.m_end.Z * path.m_end.Z)), 4);
        Assert.Equal(2f, enemyAnimator.Speed);
    }

    [Fact]
    public void Enemy_WhileGameOver_KeepsRestartingItsWait_AndThrowsNothing()
    {
        Run.Step();
        SetGameOver(true);
        Run.StepSeconds(5f);

        Assert.Empty(throws);
        Assert.InRange(Now - enemy.mTimeNow, 0.0, 2.2);
        // A finished wait starts again without a throw, so after 5 s the latest restart lies near
        // 4.4 s, the second multiple of 2.2.
        Assert.True(enemy.mTimeNow > 4.0f);
    }

    [Fact]
    public void EnemyThrow_WithinTheCoolDownOfItsLastThrow_IsRefused_AndAStoppedEnemyWaitsForTheNextBattle()
    {
        Run.Step();
        SetGameOver(false);
        var entities = SC.GetC<EntityManager>()!;
        // Sets the time of the last throw without notifying the binding, so `throws` stays empty.
        // 1.9 s ago is inside the cool-down of 2 s and is refused, while exactly 2 s ago is
        // accepted.
        entities.SetCustomProp(RoleData.entityMe, "EnemyProgress", (float)Now - 1.9f, false, true);
        enemy.ThrowBullet();
        Assert.Empty(throws);

        entities.SetCustomProp(RoleData.entityMe, "EnemyProgress", (float)Now - 2f, false, true);
        enemy.ThrowBullet();
        Assert.Single(throws);
        Assert.True(enemyAnimator.IsTriggerSet("Throw"));

        enemy.mStop = true;
        // Longer than the wait of 2.2 s, so an enemy that was not stopped would have thrown again.
        Run.StepSeconds(3f);
        Assert.Single(throws);
        // The end of a battle leaves the enemy stopped; the start of the next one releases it.
        SetGameOver(true);
        Assert.True(enemy.mStop);
        SetGameOver(false);
        Assert.False(enemy.mStop);
    }

    [Fact]
    public void Role_InitSolvesFromHandToAimTarget_AndReInitReturnsToIdle()
    {
        var roleNode = new SceneNode(Runtime, "Player") { Position = new Vec3(0f, 0f, 10f) };
        var path = roleNode.AddScript<ParabolaPath>();
        var animator = CharacterAnimator(new SceneNode("Model", roleNode));
        var role = roleNode.AddScript<RoleComponent>();
        role.startObj = new SceneNode("Hand", roleNode) { LocalPosition = new Vec3(0f, 2f, 0f) };
        role.endObj = new SceneNode(Runtime, "AimTarget") { Position = new Vec3(1f, 1f, -5f) };
        // Set before the first frame, so the path has this apex whether it is copied when the
        // scripts start or in Init.
        Game.mThrowHeight = 7f;
        Run.Step();

        role.Init();
        Assert.Same(role, RoleComponent.Instance);
        Assert.Equal(7f, path.mHeight);
        // The hand's local (0, 2, 0) added to the player's (0, 0, 10). The end is the aim target
        // raised by 0.3, as for the enemy.
        Assert.Equal(new Vec3(0f, 2f, 10f), path.m_start);
        Assert.Equal(new Vec3(1f, 1.3f, -5f), path.m_end);
        Assert.Equal(2f, animator.Speed);

        role.DoWinAnimator();
        Run.Step();
        Assert.Equal("Win", animator.CurrentStateInfo.Name);
        // "Win" and "Dead" are now both set, so ReInit has to clear the two flags as well as
        // change the state; a flag left over could pull the animator out of Idle again.
        animator.SetBool("Dead", true);
        Run.Step();
        Assert.Equal("Dead", animator.CurrentStateInfo.Name);

        role.ReInit();
        Assert.Equal("Idle", animator.CurrentStateInfo.Name);
        Assert.False(animator.GetBool("Dead"));
        Assert.False(animator.GetBool("Win"));
    }

    /// <summary>
    /// An animator that the component finds by itself is set to speed 2, as in the test above. One
    /// assigned beforehand is left at its own speed of 1.
    /// </summary>
    [Fact]
    public void Role_ControllerAssignedInTheScene_KeepsItsOwnSpeed()
    {
        var roleNode = new SceneNode(Runtime, "Player");
        var animator = CharacterAnimator(roleNode);
        roleNode.AddScript<RoleComponent>().mAnimator = animator;
        Run.Step();

        Assert.Equal(1f, animator.Speed);
    }
}
