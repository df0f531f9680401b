/*
 * Places buttons, texts and images on the booted game's canvas and checks them against its real
 * services. Widget builds a centred node, and Label puts a configured text on one and runs a
 * frame. Tests then click the screen centre, change player data or switch the language, and read
 * the click counts, the played sounds or the shown content. Where a change must arrive at once, no
 * frame is stepped between it and the check.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.UI;

/// <summary>The framework's widgets on the booted game: real messages, sounds and player data.</summary>
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// This is the centre of a 540 by 960 screen, where the widgets below are anchored, so one
    /// click point serves the button tests.
    /// </summary>
    private static readonly Vec2 Middle = new(270f, 480f);
    private readonly BootHarness h = new(dev: true);

    public WidgetTests()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // The clips arrive over a few frames after the start.
        var sound = SC.GetC<SoundManager>()!;
        Assert.True(h.Runner.StepUntil(() => sound.mSoundDic.ContainsKey("SE_Click"), 60));
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The cast holds only while the harness runs on the silent backend, whose record of played
    /// sounds stands in for hearing them.
    /// </summary>
    private IReadOnlyList<string> Played => ((SilentAudioBackend)h.Runtime.Audio.Backend).Played;

    private SceneNode Widget(string name, float width = 200f, float height = 80f)
    {
        var node = new SceneNode(name, h.Runtime.Find("Canvas")!) { Layer = Layers.UI };
        node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(width, height), Vec2.Zero);
        return node;
    }

    private MyText Label(string textID = "", string property = "", PropType propType = PropType.Temporary)
    {
        var node = Widget("Label");
        // The fields are filled before the script is attached, so its first frame already works
        // with them. Adding it by type would attach it with default values.
        var text = new MyText { textID = textID, property = property, propType = propType };
        node.AttachScript(text);
        h.Runner.Step();
        return text;
    }

    [Fact]
    public void Button_UnderTheClickLock_IsSilentAndCallsNothing_ThenClicksWithItsSound()
    {
        var button = Widget("Start").AddScript<MyButton>();
        button.Node.AddScript<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // True switches the lock on, contrary to how the name reads: the click after it is not
        // counted, and passing false lets clicks through again.
        SC.BtnInteractable(true);
        h.Runner.Click(Middle);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain("SE_Click", Played);

        SC.BtnInteractable(false);
        h.Runner.Click(Middle);
        Assert.Equal(1, clicks);
        Assert.Contains("SE_Click", Played);
    }

    [Fact]
    public void Button_WithoutSound_ButWithVibration_BuzzesAndClicksSilently()
    {
        var button = Widget("Start").AddScript<MyButton>();
        button.Node.AddScript<Image>();
        // Sound and vibration are independent: with one off and the other on, the same click still
        // counts once and buzzes once.
        button.Sound = false;
        button.Vibration = true;
        int clicks = 0, buzzes = 0;
        button.OnClick.AddListener(() => clicks++);
        h.Runtime.Device.Vibrated += () => buzzes++;

        h.Runner.Click(Middle);

        Assert.Equal((1, 1), (clicks, buzzes));
        Assert.DoesNotContain("SE_Click", Played);
    }

    [Fact]
    public void DisabledButton_TakesNoClick_AndMakesNoSound()
    {
        var button = Widget("Start").AddScript<MyButton>();
        button.Node.AddScript<Image>();
        // This blocks a single button, unlike the lock shared through SC.
        button.Interactable = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        h.Runner.Click(Middle);

        Assert.Equal(0, clicks);
        Assert.DoesNotContain("SE_Click", Played);
    }

    [Theory]
    [InlineData("Start", "", "Start")]                    // a message without parameters
    [InlineData("", "Gold", "120")]                      // the stored value itself
    [InlineData("Gold", "Gold", "Gold: 120")]            // the value filled into the message
    [InlineData("", "Nothing", "\"\"")]                  // an absent stored value is an empty text value
    [InlineData("Gold", "Nothing", "Gold: \"\"")]
    public void Text_ShowsMessagesAndStoredValues(string textID, string property, string shown)
    {
        // The gold is stored before the label exists, so its first frame must fetch the value
        // without any change event. For "Gold" with property "Gold", 120 goes into the message and
        // gives "Gold: 120".
        SC.GetC<RoleData>()!.SetGold(120);

        Assert.Equal(shown, Label(textID, property, PropType.Forever).Content);
    }

    [Fact]
    public void Text_FollowsItsPropertyInTheSameFrame_AndChangeEntityMovesTheBinding()
    {
        var entities = SC.GetC<EntityManager>()!;
        var me = SC.GetC<RoleData>()!.entity!;
        var text = Label("Gold", "Cubes");
        // No step follows, so the text has to be updated within this call.
        entities.SetCustomProp(me, "Cubes", 7);
        Assert.Equal("Gold: 7", text.Content);

        var other = entities.CreateEntity(EntityType.Role);
        text.ChangeEntity(other);
        Assert.Equal("Gold: ", text.Content); // the other entity has no such property: the empty default
        // The old entity changes after the binding has moved. If the text were still subscribed to
        // it, "Gold: 8" would appear.
        entities.SetCustomProp(me, "Cubes", 8);
        Assert.Equal("Gold: ", text.Content);
        entities.SetCustomProp(other, "Cubes", "nine");
        Assert.Equal("Gold: nine", text.Content);
    }

    [Fact]
    public void LanguageSwitch_ChangesEveryRegisteredTextInTheSameFrame()
    {
        var languages = SC.GetC<LanguageManager>()!;
        SC.GetC<RoleData>()!.SetGold(5);
        MyText[] texts = [Label("Start"), Label("Restart"), Label("Gold", "Gold", PropType.Forever)];
        Assert.Equal(["Start", "Restart", "Gold: 5"], texts.Select(t => t.Content));

        languages.ChangeLanguage(Language.Chinese, false, false);
        // Only the first text is polled. The others are compared right afterwards without another
        // step, which proves that they changed in the same frame.
        Assert.True(h.Runner.StepUntil(() => texts[0].Content != "Start", 30));
        Assert.Equal(["开始", "重新开始", "金币：5"], texts.Select(t => t.Content));

        // Back to English: its messages are held, so every text changes within the call itself.
        languages.ChangeLanguage(Language.English, false, false);
        Assert.Equal(["Start", "Restart", "Gold: 5"], texts.Select(t => t.Content));
    }

    [Fact]
    public void DestroyedText_IsUnregistered_AndNoLongerFollowsItsProperty()
    {
        var languages = SC.GetC<LanguageManager>()!;
        var text = Label("", "Cubes");
        int registered = languages.myLabelArray.Count;
        text.Node.Destroy();
        // Destruction needs a frame to take effect, so the count is compared only after this step.
        h.Runner.Step();

        Assert.Equal(registered - 1, languages.myLabelArray.Count);
        // There is nothing to assert here: the call passes by not throwing, which it might if the
        // destroyed text were still subscribed.
        SC.GetC<EntityManager>()!.SetCustomProp(SC.GetC<RoleData>()!.entity, "Cubes", 3); // reaches no destroyed widget
    }

    [Fact]
    public void SpriteImage_ShowsItsPictureOnItsFirstFrame_AndRegistersWithTheLanguageService()
    {
        var node = Widget("Picture", 100.7f, 50.2f);
        var image = new MyImage { type = ImageType.Sprite, ImagePath = "UI/Dice1.png" };
        // Registering the sprite under the path beforehand means nothing has to be loaded, so one
        // frame is enough to show it. The name checked below is the texture's "Dice1", not the
        // path.
        SC.GetC<ImageManager>()!.mSpriteDic["UI/Dice1.png"] = Sprite.FromTexture(Texture.CreateRenderTarget("Dice1", 4, 4));
        node.AttachScript(image);
        h.Runner.Step();

        Assert.Equal("Dice1", image.Sprite?.Name);
        Assert.Contains(image, SC.GetC<LanguageManager>()!.mySpriteArray);
    }
}
