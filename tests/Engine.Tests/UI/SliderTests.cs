namespace Tarvo.Engine.Tests.UI;

/// <summary>The slider on a 400 × 60 unit track in the middle of the screen: 200 × 30 pixels, its
/// left edge at x = 170 (0.5 pixels per unit), with a fill and a handle.</summary>
public sealed class SliderTests : UiFixture
{
    private const float Left = 170f;
    private const float Width = 200f;
    private const float Y = 480f;

    private readonly Slider slider;
    private readonly List<float> changes = [];

    public SliderTests()
    {
        var track = Rect(CanvasNode, "track", new Vec2(0.5f), new Vec2(400f, 60f), Vec2.Zero);
        track.Node.AddScript<Image>();
        var fill = Box(track.Node, "fill", new Vec2(400f, 60f), Vec2.Zero);
        var handle = Rect(track.Node, "handle", new Vec2(0f, 0.5f), new Vec2(40f, 80f), Vec2.Zero);
        handle.Node.AddScript<Image>();
        slider = track.Node.AddScript<Slider>();
        slider.MaxValue = 20f;
        slider.WholeNumbers = true;
        slider.KeyStep = 1f;
        slider.FillImage = fill;
        slider.Handle = handle;
        slider.OnValueChanged.AddListener(changes.Add);
        Run.Step();
    }

    private static Vec2 At(float share) => new(Left + (share * Width), Y);

    [Fact]
    public void PressAndDrag_SetTheValueFromThePointer_RoundedToWholeSteps_ClampedToTheRange()
    {
        // Pressed on the handle (a child of the track): the slider above takes it.
        Run.PointerDown(At(0f));
        Run.Step();
        Run.PointerDown(At(0.26f));
        Run.Step();
        Assert.Equal(5f, slider.Value);

        Run.PointerMove(At(0.75f));
        Run.Step();
        Run.PointerMove(At(2f));
        Run.Step();
        Run.PointerMove(At(-1f));
        Run.PointerUp(At(-1f));
        Run.Step();

        Assert.Equal(0f, slider.Value);
        // No change for the first press (already 0), one per new value.
        Assert.Equal([5f, 15f, 20f, 0f], changes);
    }

    [Fact]
    public void FillAndHandle_ShowTheValue()
    {
        slider.Value = 15f;
        Run.Step();

        Assert.Equal(0.75f, slider.FillImage!.FillAmount, 3);
        Assert.Equal(Image.FillMethod.Horizontal, slider.FillImage.Fill);
        var handle = slider.Handle!.ScreenRect;
        Assert.Equal(Left + (0.75f * Width), handle.X + (handle.Width / 2f), 1);
    }

    [Fact]
    public void Keys_MoveItOnlyWithFocus_AndRepeatWhileHeld_OnUnscaledTime()
    {
        slider.SetValueWithoutNotify(10f);
        Run.PressKey(Key.Right);
        Assert.Equal(10f, slider.Value);

        slider.HasFocus = true;
        Run.PressKey(Key.Right);
        Run.PressKey(Key.Left);
        Run.PressKey(Key.Left);
        Assert.Equal(9f, slider.Value);
        Assert.Equal([11f, 10f, 9f], changes);

        // Held past 0.4 s + 3 periods (after the press's own frame) with the game paused: the press,
        // then four repeats.
        Runtime.Clock.TimeScale = 0f;
        Runtime.Input.QueueKey(Key.Right, true);
        Run.StepSeconds(0.4f + (3 * 0.08f) + (2f / 60f));
        Runtime.Input.QueueKey(Key.Right, false);
        Run.Step(10);
        Assert.Equal(14f, slider.Value);
    }

    [Fact]
    public void NotInteractable_IgnoresPointerAndKeys_ButCodeStillSetsIt()
    {
        slider.Interactable = false;
        slider.HasFocus = true;
        Run.Click(At(0.5f));
        Run.PressKey(Key.Right);
        Assert.Equal(0f, slider.Value);

        slider.Value = 30f;
        slider.SetValueWithoutNotify(float.NaN);
        Assert.Equal(0f, slider.Value);
        Assert.Equal([20f], changes);
    }
}
