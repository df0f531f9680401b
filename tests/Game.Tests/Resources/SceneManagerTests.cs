/*
 * Covers CCSceneManager, which places copies of element templates under its mParent node, and
 * CameraManager, which moves the main camera. The constructor boots and takes one step, so a test
 * that needs a template first waits on HasTemplate, while a request made earlier is kept until the
 * template arrives. Copies come through callbacks, and timed ones go back to GameElementManager's
 * pool, where later requests find them.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

public sealed class SceneManagerTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);

    /// <summary>Boots; the start-up's step that made the element service has run, its templates may
    /// still be loading.</summary>
    public SceneManagerTests()
    {
        TarvoGame.Boot(h.Runtime);
        h.Runner.Step();
    }

    public void Dispose() => h.Dispose();

    private CCSceneManager Scenes => SC.GetC<CCSceneManager>()!;

    private GameElementManager Elements => SC.GetC<GameElementManager>()!;

    [Fact]
    public void CreateTesselWithParent_Twice_MakesTheGroupOnce_AndPlacesBothNamedCopiesAtItsOrigin()
    {
        // Asked for before the element templates have loaded: served once they arrive.
        Assert.False(Elements.HasTemplate("Cube"));
        var placed = new List<SceneNode>();
        Scenes.CreateTesselWithParent("Cube", "Cubes", placed.Add);
        Scenes.CreateTesselWithParent("Cube", "Cubes", placed.Add);

        Assert.True(h.Runner.StepUntil(() => placed.Count == 2, 60));
        var group = Scenes.mParent.Find("Cubes")!;
        Assert.Same(Scenes.mParent, group.Parent);
        // Counted by name, because Find above would not reveal a second group called Cubes.
        Assert.Single(Scenes.mParent.Children, c => c.Name == "Cubes");
        Assert.All(placed, c => Assert.Equal(("Cube", group, Vec3.Zero), (c.Name, c.Parent, c.LocalPosition)));
        Assert.NotSame(placed[0], placed[1]);
    }

    [Fact]
    public void CreateTesselOnlyOne_ForANameAlreadyUnderScene_CreatesNothing()
    {
        // With the template loaded, the first call has placed its copy before the second one looks
        // for the name.
        Assert.True(h.Runner.StepUntil(() => Elements.HasTemplate("Crocodile"), 60));
        var made = new List<SceneNode>();
        Scenes.CreateTesselOnlyOne("Crocodile", made.Add);
        // This call makes no copy and does not run its callback either, so a caller cannot rely on
        // being answered.
        Scenes.CreateTesselOnlyOne("Crocodile", made.Add);

        Assert.Single(made);
        Assert.True(Scenes.HasObj("Crocodile"));
        Assert.Single(Scenes.mParent.Children, c => c.Name == "Crocodile");
    }

    [Fact]
    public void CreateTesselWithRecover_GoesBackToTheElementPoolAfterItsTime_AndIsHandedOutAgain()
    {
        Assert.True(h.Runner.StepUntil(() => Elements.HasTemplate("AimDot"), 60));
        SceneNode? dot = null;
        Scenes.CreateTesselWithRecover("AimDot", 2f, n => dot = n);
        // 1.9 seconds is just short of the 2 asked for and the later 0.2 makes 2.1, so the two
        // checks enclose the moment of return.
        h.Runner.StepSeconds(1.9f);
        Assert.Same(Scenes.mParent, dot!.Parent);

        h.Runner.StepSeconds(0.2f);
        Assert.Equal((false, Elements.GameElementPool), (dot.ActiveSelf, dot.Parent));

        SceneNode? again = null;
        // A request without a time draws on the same pool as the timed one, and must switch the
        // node on and put it back under the scene.
        Scenes.CreateTessel("AimDot", n => again = n);
        Assert.Same(dot, again);
        Assert.Equal((true, Scenes.mParent), (again!.ActiveSelf, again.Parent));
    }

    [Fact]
    public void SetSceneParent_EmptyNameIsTheSceneRoot_ANestedPathIsFoundWhereItIs()
    {
        var node = new SceneNode(h.Runtime, "Loose") { LocalPosition = new Vec3(1, 2, 3) };
        Scenes.SetSceneParent(node, "", bPosInit: false);
        Assert.Same(Scenes.mParent, node.Parent);
        Assert.Equal(new Vec3(1, 2, 3), node.LocalPosition);

        // The path A/B already exists, so the node has to land under this very B instead of a new
        // group.
        var deep = new SceneNode(h.Runtime, "B", new SceneNode(h.Runtime, "A", Scenes.mParent));
        Scenes.SetSceneParent(node, "A/B", bPosInit: true);
        Assert.Same(deep, node.Parent);
        Assert.Equal(Vec3.Zero, node.LocalPosition);
    }

    [Fact]
    public void CameraManager_MovesItsNodeInTheWorld_AndSetsTheMainCamerasViewAndLocalPosition()
    {
        var cameras = SC.GetC<CameraManager>()!;
        // No camera node has been set yet, and moving it is an error, not a silent no-op.
        Assert.Throws<InvalidOperationException>(() => cameras.SetMainPos(Vec3.One));

        // The raised parent makes world and local positions differ: a world height of 5 under a
        // rig at 10 is a local height of -5.
        var rig = new SceneNode(h.Runtime, "Rig") { Position = new Vec3(0, 10, 0) };
        var main = new SceneNode(h.Runtime, "Main Camera", rig);
        var camera = main.AddScript<Camera>();
        cameras.mainCameraNode = main;

        cameras.SetMainPos(new Vec3(1, 5, 9));
        cameras.SetMainRotate(-30, 45, 0);
        cameras.SetFieldOfView(42);
        Assert.Equal(new Vec3(1, 5, 9), main.Position);
        Assert.Equal(new Vec3(1, -5, 9), main.LocalPosition);
        // Angles read back in the range from 0 up, so -30 appears as 360 - 30 = 330.
        Assert.Equal(330f, main.EulerAngles.X, 3);
        Assert.Equal(45f, main.EulerAngles.Y, 3);
        Assert.Equal(42f, camera.FieldOfView);

        // Unlike SetMainPos this writes the local position, which under the rig is a world
        // position of (0, 11, 2).
        cameras.SetCameraPos(new Vec3(0, 1, 2));
        Assert.Equal(new Vec3(0, 1, 2), main.LocalPosition);
    }
}
