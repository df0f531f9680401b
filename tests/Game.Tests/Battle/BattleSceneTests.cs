/*
 * Loads the battle scene asset into a booted runtime and checks it as a physical balance: level at
 * rest, tilted when the pans' targets differ, and weighed down by thrown dice. The constructor
 * registers the game, boots its data, loads the scene additively and steps two frames before it
 * keeps the GameComponent instance that the tests work through. A test then writes pan targets
 * directly or throws dice through the shot component, steps the run, and reads positions back from
 * the scene nodes.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The built battle scene: its balance works as a balance.</summary>
public sealed class BattleSceneTests : IDisposable
{
    private readonly GameFixture f = new();
    private readonly GameComponent game;

    public BattleSceneTests()
    {
        TarvoGame.Register();
        f.BootData();
        SceneAsset.Load(Path.Combine(BootHarness.ProjectAssets, "Sources", "Scene", BattleScene.FileName)).LoadInto(f.Runtime, additive: true);
        f.Run.Step(2);
        game = GameComponent.Instance!;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Searches inactive nodes as well and throws with the path in the message, so a renamed node
    /// shows up here and not as a null reference later in a test.
    /// </summary>
    private SceneNode Node(string path) => f.Runtime.Find(path, includeInactive: true) ?? throw new InvalidOperationException("no node " + path);

    private List<TheRopeComponent> Ropes()
    {
        var ropes = new List<TheRopeComponent>();
        foreach (var root in f.Runtime.Roots)
        {
            Collect(root, ropes);
        }

        return ropes;

        // Walks the tree depth first. It relies on GetScripts adding to the list it is given: if
        // the list were emptied for each node, ropes found earlier would be lost and the count of
        // eight would fail.
        static void Collect(SceneNode node, List<TheRopeComponent> into)
        {
            node.GetScripts(into);
            foreach (var child in node.Children)
            {
                Collect(child, into);
            }
        }
    }

    private void AssertRopesOnTheirAnchors()
    {
        // Passes without checking anything when the scene has no ropes, so the count asserted in
        // the at-rest test is what proves the ropes are there.
        foreach (var rope in Ropes())
        {
            Assert.True(Vec3.Distance(rope.mEnd1!.Position, rope.mRopeList[0].Position) < 1e-3f, $"{rope.Node.Name} starts on its anchor");
            // The last bead keeps its place in a frame where spacing × (n - 1) rounds past the rope's
            // length, so it may trail its anchor by a frame's travel of the pan.
            Assert.True(Vec3.Distance(rope.mEnd2!.Position, rope.mRopeList[^1].Position) < 0.05f, $"{rope.Node.Name} ends on its anchor");
        }
    }

    [Fact]
    public void AtRest_TheBeamIsLevel_AndTheRopesHangBetweenTheirAnchors()
    {
        var bar = Node("Balance/Pivot/Beam/Arm/Bar");

        Assert.True(Vec3.Distance(Vec3.UnitX, bar.Right) < 1e-3f, $"bar along {bar.Right}");
        Assert.Equal(8, Ropes().Count);
        AssertRopesOnTheirAnchors();
    }

    [Fact]
    public void WhenTheEnemyPanSinks_TheBeamTiltsItsWay_AndTheRopesFollow()
    {
        var end1 = Node("Balance/Pivot/Beam/Arm/End1");
        var end2 = Node("Balance/Pivot/Beam/Arm/End2");
        // The controller would set the targets back from the (empty) pans' counts every fourth frame.
        game.Enabled = false;
        // nowHeight is the height a pan travels to. One target goes up by 2 and the other down by
        // 2, so the ideal gap between the beam ends is 4, and the range below leaves room around
        // it.
        game.mPlatformComponent1!.nowHeight = game.mPlatformComponent1.startHight + 2f;
        game.mPlatformComponent2!.nowHeight = game.mPlatformComponent2.startHight - 2f;

        f.Run.Step(240);

        float drop = end1.Position.Y - end2.Position.Y;
        Assert.InRange(drop, 3f, 4.5f);
        AssertRopesOnTheirAnchors();
    }

    [Fact]
    public void ThePans_StartAboveTheLossMarker_AndEightCubesOfDifferenceSinkOneBelowIt()
    {
        float marker = game.mLowCube!.Position.Y;
        var pans = new[] { game.mPlatformComponent1!, game.mPlatformComponent2! };
        foreach (var pan in pans)
        {
            // Taken together, the asserts on height bound the gap from start height to marker: at
            // least 7 × mHeightChange, but less than 8 × mHeightChange − DeadBand. Moving the
            // marker, a pan's start or the step size can break either side.
            Assert.True(pan.Node.Position.Y > marker + 2f, $"{pan.Node.Parent!.Name} starts well above the marker");
            // A sinking pan rests just above its target, inside the dead band.
            Assert.True(pan.startHight - (game.mHeightChange * 7) >= marker, "seven cubes of difference do not end the battle");
            Assert.True(pan.startHight - (game.mHeightChange * 8) + PlatformComponent.DeadBand < marker, "eight do");
            Assert.NotNull(ShotComponnent.RopeOf(pan));
        }

        foreach (var group in new[] { "Player", "Enemy", "Crocodiles", "CameraRig", "UI", "Dices", "Cubes" })
        {
            Assert.NotNull(f.Runtime.Find(group));
        }
    }

    [Fact]
    public void DiceThrownOntoTheEnemyPan_AreReadAndTheirCubesWeighItDown()
    {
        var cubes = Node("Cubes");
        var cubeTemplate = new SceneNode("CBCube", cubes) { Layer = GameLayers.CBItem };
        cubeTemplate.SetAsFirstSibling();
        cubeTemplate.LocalScale = new Vec3(0.5f);
        cubeTemplate.AddScript<MeshRenderer>();
        cubeTemplate.AddScript<BoxCollider>();
        cubeTemplate.AddScript<Rigidbody>().UseGravity = false;
        cubeTemplate.SetActive(false);
        var shot = game.mShotComponnent!;
        shot.mBullet = BattleFixture.Die(shot.Node, cubeTemplate);
        shot.mBullet.SetActive(false);
        var enemyPan = game.mPlatformComponent2!;
        var hand = new Vec3(game.mPlatformComponent1!.Node.Position.X, 2f, 15f);

        int read = 0;
        for (int i = 0; i < 3; i++)
        {
            var arc = new SceneNode(f.Runtime, "Arc" + i).AddScript<ParabolaPath>();
            arc.m_gravity = game.mGravity;
            arc.isRole = true;
            // The offsets for i = 0, 1, 2 are (-1, -1), (0, 0) and (1, 1) in X and Z, which
            // spreads the dice along a diagonal of the pan.
            arc.Init(hand, enemyPan.Node.Position + new Vec3(i - 1f, 0f, i - 1f));
            shot.Shot(arc, enemyPan, new Color(0.2f, 0.4f, 1f));
            Assert.True(f.Run.StepUntil(() => BattleFixture.ActiveCopies(shot.Node, shot.mBullet).Count == 0, 900), "the die is read");
            // Read straight after the die is gone, because the next throw writes the same property
            // again.
            read += SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "RoleNumber", null)!.GetValue<int>();
        }

        f.Run.Step(120);
        Assert.Equal(read, enemyPan.iCount);
        // Called by hand so that the pan's target follows from the final cube count whatever frame
        // the controller is on.
        game.CheckHeight();
        f.Run.Step(300);
        // The target lies 0.5 below the start for each point read, with 0.25 of tolerance: a total
        // of 10 must bring the pan lower than 4.75 under its start height.
        Assert.True(enemyPan.Node.Position.Y < enemyPan.startHight - (0.5f * read) + 0.25f, "the pan sank toward its target");
    }
}
