/*
 * Checks where the adaptation scripts put nodes on differently shaped screens, by comparing
 * positions, heights and field of view with worked numbers. A test calls Screen first, which sets
 * the device size, builds the canvas and fills the screen field; UiNode then hangs UI nodes under
 * that field, while the 3D and camera tests make nodes directly on the runtime. The script under
 * test is attached last and runs when Run.Step advances a frame, so results are read only after a
 * step.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.UI;

/// <summary>The screen adaptation scripts on screens of the design's shape (9:16), a tall phone
/// (9:19.5) and a 4:5 tablet, against a 1080 × 1920 design.</summary>
public sealed class AdaptionTests : GameFixture
{
    private SceneNode screen = null!;

    /// <summary>
    /// Must run before UiNode, which parents its nodes to the screen field set here. The scaler's
    /// reference size is the design's, so on a 1080 × 1920 device one canvas unit is one pixel.
    /// GUIManager is initialised here because the relayout test later fetches it through SC.GetC.
    /// </summary>
    private void Screen(int width, int height)
    {
        Runtime.Device.ScreenWidth = width;
        Runtime.Device.ScreenHeight = height;
        var canvas = new SceneNode(Runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AttachScript(new CanvasScaler { ReferenceResolution = new Vec2(1080f, 1920f) });
        SC.InitClass<GUIManager>();
        screen = new SceneNode("Screen", canvas) { Layer = Layers.UI };
        screen.AddScript<RectTransform>().SetStretch();
    }

    /// <summary>
    /// Anchors the node to the middle of the screen, so y counts from the centre: 800 is near the
    /// top edge of the 1920 design and -860 near the bottom.
    /// </summary>
    private SceneNode UiNode(float y, float height = 100f)
    {
        var node = new SceneNode("Node", screen) { Layer = Layers.UI };
        node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f), new Vec2(200f, height), new Vec2(0f, y));
        return node;
    }

    /// <summary>
    /// The expected values scale y by the screen's height-to-width ratio over the design's, 1.21875
    /// at 1080 × 2340: Top gives 800 × 1.21875 = 975. Bottom first moves down by half the screen
    /// height beyond pixelsY: (-860 - (2340 - 1920) / 2) × 1.21875 = -1304.0625. At 1024 × 1280
    /// with pixelsY 1280 that gap is zero, leaving -860 × 0.703125 = -604.6875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, AdaPosHeight.Top, 800f, 1920f, 800f)]
    [InlineData(1080, 1920, AdaPosHeight.Bottom, -860f, 1920f, -860f)]
    [InlineData(1080, 2340, AdaPosHeight.Top, 800f, 1920f, 975f)]
    [InlineData(1080, 2340, AdaPosHeight.Bottom, -860f, 1920f, -1304.0625f)]
    [InlineData(1024, 1280, AdaPosHeight.Top, 800f, 1920f, 562.5f)]
    [InlineData(1024, 1280, AdaPosHeight.Bottom, -860f, 1280f, -604.6875f)]
    [InlineData(1080, 1920, AdaPosHeight.Bottom, -860f, 1280f, -1180f)]
    [InlineData(1080, 1920, AdaPosHeight.Top, 800f, 1280f, 800f)]
    public void Height_OnItsFirstFrame_KeepsTheNodesDistanceToItsEdge(int sw, int sh, AdaPosHeight pos, float y, float pixelsY, float expected)
    {
        Screen(sw, sh);
        var node = UiNode(y);
        node.AttachScript(new AdaptionHeight { adaPos = pos, mPixels = new Vec2(1080f, pixelsY) });

        Run.Step();

        Assert.Equal(expected, node.LocalPosition.Y, 0.01f);
        Assert.Equal(expected, node.GetScript<RectTransform>()!.AnchoredPosition.Y, 0.01f);
    }

    /// <summary>The battle controller's layout switch reaches the framework's script only through
    /// what the battle registers, so this fails if the registration is lost.</summary>
    [Theory]
    [InlineData(true, -1180f)]
    [InlineData(false, -860f)]
    public void Height_TakesTheBattleControllersLayoutSwitch_OnItsFirstFrame(bool switched, float expected)
    {
        TarvoGame.Register();
        Screen(1080, 1920);
        new SceneNode(Runtime, "Referee").AttachScript(new GameComponent { _1024x1280 = switched });
        var node = UiNode(-860f);
        node.AttachScript(new AdaptionHeight { adaPos = AdaPosHeight.Bottom });

        Run.Step();

        Assert.Equal(expected, node.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void SetPixel1024x1280_OfTheGuiManager_RelaysOutRegisteredNodes_AndSkipsDestroyedOnes()
    {
        Screen(1080, 1920);
        var top = UiNode(800f);
        top.AttachScript(new AdaptionHeight { adaPos = AdaPosHeight.Top });
        var bottom = UiNode(-860f);
        bottom.AttachScript(new AdaptionHeight { adaPos = AdaPosHeight.Bottom });
        var gone = UiNode(-500f);
        gone.AttachScript(new AdaptionHeight { adaPos = AdaPosHeight.Bottom });
        Run.Step();
        // The extra step after Destroy lets a frame pass, so the relayout below meets a node that
        // is already gone.
        gone.Destroy();
        Run.Step();

        SC.GetC<GUIManager>()!.SetPixel_1024x1280();

        // Top ignores the new pixel height and stays at 800; bottom drops by (1920 - 1280) / 2 =
        // 320, from -860 to -1180.
        Assert.Equal((800f, -1180f), (top.LocalPosition.Y, bottom.LocalPosition.Y));
        Assert.Equal(new Vec2(1024f, 1280f), bottom.GetScript<AdaptionHeight>()!.mPixels);
    }

    /// <summary>
    /// The expected height is the laid-out height times the shape ratio, plus 640: 300 × 1.21875 +
    /// 640 = 1005.625 at 1080 × 2340. Even the design's own shape therefore turns 300 into 940.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 300f, 940f)]
    [InlineData(1080, 2340, 300f, 1005.625f)]
    [InlineData(1024, 1280, 300f, 850.9375f)]
    public void Background_StretchesWithTheScreensShape(int sw, int sh, float height, float expected)
    {
        Screen(sw, sh);
        var node = UiNode(0f, height);
        node.AttachScript(new AdaptionBG());

        Run.Step();

        Assert.Equal(height, node.GetScript<AdaptionBG>()!.DefaultHeight);
        Assert.Equal(expected, node.GetScript<RectTransform>()!.Rect.Height, 0.01f);
    }

    /// <summary>
    /// The figures fit a side edge at 16 × width / height: 9 on the design, 12.8 on the 4:5 tablet.
    /// A prop at 7 keeps its distance of 2 from it, so it moves to 10.8; on the tall phone the edge
    /// is 7.3846 and the prop lands at 5.3846.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, AdaPosWidth.Left, -7f, -7f)]
    [InlineData(1080, 2340, AdaPosWidth.Left, -7f, -5.3846f)]
    [InlineData(1080, 2340, AdaPosWidth.Right, 7f, 5.3846f)]
    [InlineData(1024, 1280, AdaPosWidth.Left, -7f, -10.8f)]
    [InlineData(1024, 1280, AdaPosWidth.Right, 7f, 10.8f)]
    public void Width_KeepsA3DNodesPlaceToItsEdge(int sw, int sh, AdaPosWidth pos, float x, float expected)
    {
        Screen(sw, sh);
        var node = new SceneNode(Runtime, "Prop") { Position = new Vec3(x, 2f, 3f) };
        node.AttachScript(new AdaptionWidth { adaPos = pos });

        Run.Step();

        Assert.Equal(expected, node.Position.X, 0.001f);
        Assert.Equal((2f, 3f), (node.Position.Y, node.Position.Z));
    }

    [Fact]
    public void Width_FollowsTheScreenEveryFrame()
    {
        Screen(1080, 1920);
        var node = new SceneNode(Runtime, "Prop") { Position = new Vec3(-7f, 0f, 0f) };
        node.AttachScript(new AdaptionWidth());
        Run.Step();

        // Only the device height changes after the first frame, so the prop can move only if the
        // script looks at the screen again.
        Runtime.Device.ScreenHeight = 2340;
        Run.Step();

        Assert.Equal(-5.3846f, node.Position.X, 0.001f);
    }

    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2340, 73.125f)]
    [InlineData(1024, 1280, 42.1875f)]
    public void Camera_FieldOfViewFollowsTheScreensHeightToWidth(int sw, int sh, float expected)
    {
        Screen(sw, sh);
        var node = new SceneNode(Runtime, "Camera");
        node.AttachScript(new Camera { FieldOfView = 60f });
        node.AttachScript(new AdaptionCamera());

        Run.Step();

        Assert.Equal(expected, node.GetScript<Camera>()!.FieldOfView, 0.001f);
    }
}
