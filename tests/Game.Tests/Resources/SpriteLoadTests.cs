/*
 * Follows pictures from the packed assets to the screen in three steps: single sprites through
 * ImageManager, atlases through ResourceManager, and the MyImage widgets that use them. Each test
 * boots its own harness, starts or awaits a load, and steps frames until the picture is there.
 * Comparing by reference is central here, since callers and widgets that ask for the same picture
 * must share one object.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

public sealed class SpriteLoadTests
{
    [Fact]
    public void ConcurrentCallers_ShareOneLoad_InCallOrder_AndLaterOnesAreServedAtOnce()
    {
        using var h = new BootHarness(dev: false, PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        var images = SC.GetC<ImageManager>()!;
        // A picture no screen loads through the image service by itself.
        var got = new List<(string Who, Sprite Sprite)>();
        // A local function rather than two lambdas, because the delegates made from it are equal.
        // It is passed twice but expected once in the result, so a repeated callback is dropped
        // while the load is pending.
        void Second(Sprite s) => got.Add(("second", s));

        int pending = h.Runtime.Requests.PendingCount;
        images.LoadSprite("UI/StickKnob.png", s => got.Add(("first", s)), 10, 10);
        images.LoadSprite("UI/StickKnob.png", Second, 10, 10);
        images.LoadSprite("UI/StickKnob.png", Second, 10, 10);
        images.LoadSprite("UI/StickKnob.png", s => got.Add(("third", s)), 10, 10);
        // Compared with the count before, as other requests may be running. Four calls add a
        // single one.
        Assert.Equal(pending + 1, h.Runtime.Requests.PendingCount);

        // Waits for the first callback only, yet the next line expects all three, so they must be
        // served in the same frame.
        Assert.True(h.Runner.StepUntil(() => got.Count > 0, 30));
        Assert.Equal(["first", "second", "third"], got.Select(g => g.Who));
        Assert.All(got, g => Assert.Same(got[0].Sprite, g.Sprite));
        Assert.Equal(new Vec2(0.5f, 0.5f), got[0].Sprite.Pivot);

        Sprite? later = null;
        // No frame is stepped before the check, so a loaded sprite is handed over inside the call.
        // The different size arguments don't lead to a new sprite.
        images.LoadSprite("UI/StickKnob.png", s => later = s, 0, 0);
        Assert.Same(got[0].Sprite, later);
    }
}

/// <summary>The packer's atlases, loaded the way the widgets load them.</summary>
public sealed class PackedAtlasTests
{
    [Fact]
    public void PackedUiAtlas_LoadsByItsPath_AndAnAtlasImageShowsItsPicture()
    {
        using var h = new BootHarness(dev: false, PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        SpriteAtlas? atlas = null;
        SC.GetC<ResourceManager>()!.LoadAtlas("Assets/Sources/Atlas/UI.spriteatlas", a => atlas = a);
        Assert.True(h.Runner.StepUntil(() => atlas is not null, 30), string.Join("\n", h.Messages));

        var wide = atlas!.GetSprite("ButtonWide")!;
        var knob = atlas.GetSprite("StickKnob")!;
        Assert.Equal((520f, 160f), (wide.Rect.Width, wide.Rect.Height));
        Assert.Same(wide.Texture, knob.Texture); // one sheet
        // Two rectangles are apart when one ends before the other starts on at least one axis.
        // Touching edges are allowed: a right edge at 520 and a left edge at 520 still count as
        // apart.
        bool apart = wide.Rect.XMax <= knob.Rect.X || knob.Rect.XMax <= wide.Rect.X || wide.Rect.YMax <= knob.Rect.Y || knob.Rect.YMax <= wide.Rect.Y;
        Assert.True(apart, $"{wide.Rect} overlaps {knob.Rect}");

        // Path and picture name are set before the widget is attached, so they are in place
        // whenever its start-up code runs.
        var image = new MyImage { type = ImageType.Atlase, m_AtlasPath = "Assets/Sources/Atlas/UI.spriteatlas", ImageName = "Dice6" };
        new SceneNode("Picture", h.Runtime.Find("Canvas")!).AttachScript(image);
        Assert.True(h.Runner.StepUntil(() => image.Sprite is not null, 30));
        Assert.Equal("Dice6", image.Sprite!.Name);
    }
}

/// <summary>The screens' pictures, shown through the image widget.</summary>
public sealed class ScreenPictureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Logos_OfTheLoadingAndStartScreens_ComeThroughTheImageWidget(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        var gui = SC.GetC<GUIManager>()!;
        var images = SC.GetC<ImageManager>()!;
        // Gives the widgets a few frames to act, so that the empty dictionary checked for the
        // development run means something.
        h.Runner.Step(3);
        var loading = gui.GetNodeBase(GUIString.LoadingGUI)!.Find("Logo")!.GetScript<MyImage>()!;
        var start = gui.GetNode(GUIString.StartGUI)!.Find("TitleBand/Logo")!.GetScript<MyImage>()!;

        Assert.Equal((ImageType.Sprite, "UI/Logo.png"), (start.type, start.ImagePath));
        if (dev)
        {
            // The development desktop loads no pictures: the widgets keep the one stored with them.
            Assert.Empty(images.mSpriteDic);
            Assert.NotNull(start.Sprite);
            Assert.NotNull(loading.Sprite);
        }
        else
        {
            Assert.True(h.Runner.StepUntil(() => images.mSpriteDic.ContainsKey("UI/Logo.png"), 30));
            // Checked without another frame after the wait: once the picture is in the dictionary,
            // both screens must already show that same object.
            Assert.Same(images.mSpriteDic["UI/Logo.png"], start.Sprite);
            Assert.Same(images.mSpriteDic["UI/Logo.png"], loading.Sprite);
        }
    }
}
