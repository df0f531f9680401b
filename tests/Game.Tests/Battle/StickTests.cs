/*
 * Builds a minimal canvas with a touch area, a stick and its knob, then drives it with simulated
 * pointer events. The constructor registers a list for presses, moves and releases, and the tests
 * compare those lists with the knob's position. Input only takes effect when a frame is stepped,
 * so pointer calls are followed by Run.Step. FighterFixture supplies the runtime and a disabled
 * battle controller.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class StickTests : FighterFixture
{
    private static readonly Vec2 Centre = new(270f, 480f);
    private readonly SceneNode area;
    private readonly SceneNode knob;
    private readonly StickComponent stick;
    private readonly List<Vec2> downs = [];
    private readonly List<Vec2> moves = [];
    private readonly List<Vec2> ups = [];

    public StickTests()
    {
        var canvas = new SceneNode(Runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        area = new SceneNode("Stick", canvas) { Layer = Layers.UI };
        area.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(2000f, 2000f), Vec2.Zero);
        area.AddScript<Image>();
        area.AddScript<TouchControl>();
        stick = area.AddScript<StickComponent>();
        // The rest position is deliberately not zero, so a knob sent to the origin, or an offset
        // reported as an absolute position, would show up.
        knob = new SceneNode("Knob", area) { Layer = Layers.UI, LocalPosition = new Vec3(5f, -3f, 2f) };
        stick.stickTrans = knob;
        stick.AddDownCallback(downs.Add);
        stick.AddCallback(moves.Add);
        stick.AddUpCallback(ups.Add);
        Run.Step();
    }

    /// <summary>
    /// Moves relative to the pointer's current place, so successive drags add up: (10, 0) then (10,
    /// 5) leaves the pointer (20, 5) from the press, a knob offset of (14, 3.5).
    /// </summary>
    private void DragBy(float dx, float dy)
    {
        var from = Runtime.Events.GetPointerData(0).Position;
        Run.PointerMove(from + new Vec2(dx, dy));
        Run.Step();
    }

    [Fact]
    public void PressAndRelease_WithoutDrag_ReportZeroToPressAndReleaseListeners()
    {
        Run.PointerDown(Centre);
        // Press and release are queued before one frame, and both must still be reported.
        Run.PointerUp(Centre);
        Run.Step();

        Assert.Equal([Vec2.Zero], downs);
        Assert.Empty(moves);
        Assert.Equal([Vec2.Zero], ups);
    }

    [Fact]
    public void Drags_MoveTheKnobBySevenTenthsOfThePixels_AndReleaseSendsItBackToItsRest()
    {
        Run.PointerDown(Centre);
        Run.Step();
        DragBy(10f, 0f);
        DragBy(10f, 5f);
        // Lifting the pointer somewhere else is not a drag: the release reports the last dragged
        // offset (14, 3.5), not the (28, 28) this point would give.
        Run.PointerUp(Centre + new Vec2(40f, 40f));
        Run.Step();

        Assert.Equal([new Vec2(7f, 0f), new Vec2(14f, 3.5f)], moves);
        Assert.Equal([new Vec2(14f, 3.5f)], ups);
        Assert.Equal(new Vec3(5f, -3f, 2f), knob.LocalPosition);

        Run.PointerDown(Centre);
        Run.Step();
        DragBy(10f, 0f);

        Assert.Equal([Vec2.Zero, Vec2.Zero], downs);
        // The second drag counts from the rest again; leftover offset would have made this 21
        // rather than 7.
        Assert.Equal(new Vec2(7f, 0f), moves[^1]);
        Assert.Equal(new Vec3(12f, -3f, 2f), knob.LocalPosition);
    }

    [Fact]
    public void ManyDrags_NeverTakeTheKnobOffItsRing_AndWithinItTheOffsetsAreTheDrags()
    {
        stick.mRingRadius = 100f;
        var rest = new Vec2(5f, -3f);
        for (int i = 0; i < 20; i++)
        {
            Run.PointerDown(Centre);
            Run.Step();
            // Out beyond the ring to the right and down, then back in: the knob waits on the edge.
            DragBy(300f, -100f);
            var held = new Vec2(knob.LocalPosition.X, knob.LocalPosition.Y) - rest;
            Assert.Equal(100f, held.Length(), 3);
            Assert.Equal(held, moves[^1]);
            DragBy(-280f, 100f);
            // The pointer is now 20 pixels right of the press, hence 14. The offset follows the
            // whole drag, not the clamped knob; adding this step to the knob's held place would
            // give about (-101, 38).
            Assert.Equal(new Vec2(14f, 0f), moves[^1]);
            Run.PointerUp(Centre);
            Run.Step();
            Assert.Equal(new Vec3(5f, -3f, 2f), knob.LocalPosition);
        }
    }

    [Fact]
    public void DisableAndEnable_LeaveExactlyOneLiveHandlerPerEventKind_AndNoDeadEntries()
    {
        // As every restart of a battle does to the in-game screen.
        for (int i = 0; i < 3; i++)
        {
            area.SetActive(false);
            area.SetActive(true);
        }

        Run.Step();
        Run.PointerDown(Centre);
        Run.Step();
        DragBy(10f, 0f);
        Run.PointerUp(Centre);
        Run.Step();

        Assert.Single(downs);
        Assert.Single(moves);
        Assert.Single(ups);
        var entries = area.GetScript<EventTrigger>()!.Triggers;
        Assert.Equal([EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.PointerUp], entries.Select(e => e.EventID));
        // Three rounds of switching off and on must not stack handlers, or one press would be
        // reported several times.
        Assert.Equal([1, 1, 1], entries.Select(e => e.Callback.ListenerCount));
    }

    [Fact]
    public void Callbacks_AddedTwiceOrUnderAnUnknownName_AreKeptOnce()
    {
        var touch = area.GetScript<TouchControl>()!;
        int calls = 0;
        void Count(PointerEventData e) => calls++;
        touch.AddMoveCallback(Count, "TouchDown");
        touch.AddMoveCallback(Count, "TouchDown");
        // The name differs only in the case of one letter, yet it matches no known event, so the
        // callback is dropped and no fourth key appears.
        touch.AddMoveCallback(Count, "Touchdown");
        // The method group makes a new delegate, but it equals the one from the constructor by
        // target and method, so it must not be added again.
        stick.AddDownCallback(downs.Add);

        Run.PointerDown(Centre);
        Run.Step();

        Assert.Equal(1, calls);
        Assert.Single(downs);
        Assert.Equal(["TouchDown", "TouchMove", "TouchUp"], touch.mCallbackDic.Keys);
    }
}
