/*
 * Feeds pointer input through the headless runner and checks which handlers receive it, in what
 * order and with what deltas. Input is queued first and dispatched by a step, so several moves may
 * share one frame. Handlers are a logging pad, a self-removing tap, event triggers and buttons,
 * placed on rectangles around the screen centre. Positions and deltas are in screen pixels, while
 * rectangle sizes are in canvas units, twice as many.
 */
namespace Tarvo.Engine.Tests.UI;

public sealed class PointerDispatchTests : UiFixture
{
    /// <summary>
    /// Centre of the 540 × 960 screen, where a centre-anchored rectangle at position zero lies.
    /// </summary>
    private static readonly Vec2 Middle = new(270f, 480f);

    /// <summary>Records the events it takes, with the pointer's movement.</summary>
    private sealed class Pad : SceneScript, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");

        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X},{e.Delta.Y}");

        public void OnEndDrag(PointerEventData e) => Log.Add("end");

        public void OnPointerUp(PointerEventData e) => Log.Add("up");

        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>A one-time tap handler: it removes itself when it takes the click.</summary>
    private sealed class OnceTap : SceneScript, IPointerClickHandler
    {
        public int Taps;

        public void OnPointerClick(PointerEventData e)
        {
            Taps++;
            DestroySelf();
        }
    }

    [Fact]
    public void PressDragRelease_OnChildGraphic_ReachHandlerAboveWithDeltas()
    {
        var area = Rect(CanvasNode, "area", new Vec2(0.5f, 0.5f), new Vec2(400f, 400f), Vec2.Zero);
        var pad = area.Node.AddScript<Pad>();
        // The image is on the child and the pad on its parent, so the press has to travel up from
        // the graphic that was hit to the node that handles it.
        Box(area.Node, "art", new Vec2(400f, 400f), Vec2.Zero);

        Run.PointerDown(Middle);
        Run.Step();
        Run.PointerMove(Middle + new Vec2(10f, 0f));
        Run.PointerMove(Middle + new Vec2(20f, 5f));
        Run.Step();
        // Released far outside: the pressed node still takes the release, but no click.
        Run.PointerMove(new Vec2(5f, 5f));
        Run.PointerUp(new Vec2(5f, 5f));
        Run.Step();

        // Two moves queued in one frame stay two drags, not one of (20, 5). The last delta runs
        // from (290, 485) to (5, 5), and the release is reported before the end of the drag.
        Assert.Equal(["down 270,480", "begin", "drag 10,0", "drag 10,5", "drag -285,-480", "up", "end"], pad.Log);
    }

    [Fact]
    public void HandlerDestroyingItselfOnClick_StillLetsTheNextHandlerOnItsNodeTakeIt()
    {
        var area = Rect(CanvasNode, "area", new Vec2(0.5f, 0.5f), new Vec2(400f, 400f), Vec2.Zero);
        area.Node.AddScript<Image>();
        // Order matters: the self-removing handler is added ahead of the pad. A dispatcher that
        // walked the live script list by index could skip the pad once the entry before it
        // disappeared.
        var once = area.Node.AddScript<OnceTap>();
        var pad = area.Node.AddScript<Pad>();

        Run.Click(Middle);
        Run.Click(Middle);

        Assert.Equal(1, once.Taps);
        // The pad logs a click in both rounds, including the one during which its neighbour was
        // destroyed; the tap count stays at 1 because the second round no longer finds that
        // handler.
        Assert.Equal(["down 270,480", "up", "click", "down 270,480", "up", "click"], pad.Log);
    }

    [Fact]
    public void EventTrigger_StickStyleOffsets_FollowEventDeltas()
    {
        // A knob that moves by 0.7 of each drag delta and reports its offset from the press.
        var area = Rect(CanvasNode, "stick", new Vec2(0.5f, 0.5f), new Vec2(400f, 400f), Vec2.Zero);
        var knob = new SceneNode("knob", area.Node);
        var trigger = area.Node.AddScript<EventTrigger>();
        var start = Vec2.Zero;
        var reports = new List<Vec2>();
        Vec2 Offset() => new Vec2(knob.LocalPosition.X, knob.LocalPosition.Y) - start;
        trigger.AddEntry(EventTriggerType.PointerDown, _ =>
        {
            // The knob is not moved back on release, so the origin is taken again at the press;
            // otherwise the second gesture would report offsets on top of the first one's (14,
            // 3.5).
            start = new Vec2(knob.LocalPosition.X, knob.LocalPosition.Y);
            reports.Add(Vec2.Zero);
        });
        trigger.AddEntry(EventTriggerType.Drag, e =>
        {
            knob.LocalPosition += new Vec3(e.Delta.X * 0.7f, e.Delta.Y * 0.7f, 0f);
            reports.Add(Offset());
        });
        trigger.AddEntry(EventTriggerType.PointerUp, _ => reports.Add(Offset()));

        Run.PointerDown(Middle);
        Run.Step();
        Run.PointerMove(Middle + new Vec2(10f, 0f));
        Run.Step();
        Run.PointerMove(Middle + new Vec2(20f, 5f));
        Run.PointerUp(Middle + new Vec2(20f, 5f));
        Run.Step();
        Run.Drag(Middle, Middle + new Vec2(10f, 0f), frames: 1);

        Assert.Equal(7, reports.Count);
        // First gesture: press 0, then 10 × 0.7 = 7, then a further (7, 3.5) making (14, 3.5),
        // repeated by the release. The second starts again from zero and gives 7 for its drag and
        // its release, seven reports in all.
        Vec2[] expected = [Vec2.Zero, new(7f, 0f), new(14f, 3.5f), new(14f, 3.5f), Vec2.Zero, new(7f, 0f), new(7f, 0f)];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, reports[i].X, 4);
            Assert.Equal(expected[i].Y, reports[i].Y, 4);
        }
    }

    [Fact]
    public void Button_ClicksOnlyWhenReleasedOverItAndInteractable()
    {
        var image = Box(CanvasNode, "btn", new Vec2(200f, 100f), Vec2.Zero);
        var button = image.Node.AddScript<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Run.Click(Middle);
        Assert.Equal(1, clicks);

        // Pressed on it, released off it.
        Run.PointerDown(Middle);
        Run.Step();
        // The tint is read between press and release, which is why the press gets a step of its
        // own.
        Assert.Equal(button.PressedColor, image.Tint);
        Run.PointerUp(new Vec2(10f, 10f));
        Run.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, image.Tint);

        // Pressed off it, released on it.
        Run.PointerDown(new Vec2(10f, 10f));
        Run.PointerUp(Middle);
        Run.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Run.Click(Middle);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);

        button.Interactable = true;
        // The button covers x 220 to 320 px and the path runs from 230 to 310, so the pointer
        // stays on it. With no drag handler above to claim the movement, the release still counts
        // as a click.
        Run.Drag(Middle + new Vec2(-40f, 0f), Middle + new Vec2(40f, 0f), frames: 4);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_UnderFrontCover_GetsNoPress()
    {
        var button = Box(CanvasNode, "btn", new Vec2(200f, 100f), Vec2.Zero).Node.AddScript<Button>();
        // Added after the button and as its sibling, the cover is in front and takes the hit. It
        // has no click handler, and the press must not fall through to what lies behind.
        var cover = Box(CanvasNode, "cover", new Vec2(1080f, 1920f), Vec2.Zero);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Run.Click(Middle);
        Assert.Equal(0, clicks);

        cover.Node.SetActive(false);
        Run.Click(Middle);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragTakenByParent_CancelsChildButtonClick()
    {
        var list = Rect(CanvasNode, "list", new Vec2(0.5f, 0.5f), new Vec2(600f, 600f), Vec2.Zero);
        var scroller = list.Node.AddScript<EventTrigger>();
        int drags = 0;
        scroller.AddEntry(EventTriggerType.Drag, _ => drags++);
        var button = Box(list.Node, "item", new Vec2(200f, 100f), Vec2.Zero).Node.AddScript<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Runtime.Events.DragThreshold = 10f;

        Run.Drag(Middle, Middle + new Vec2(4f, 0f), frames: 2);
        // Moving 4 px stays under the 10 px threshold, so the gesture is still a click and the
        // parent sees no drag.
        Assert.Equal((1, 0), (clicks, drags));

        Run.Drag(Middle, Middle + new Vec2(30f, 0f), frames: 3);
        // The release at x = 300 is still over the item, which ends at 320, so it is the drag that
        // cancels the click and not leaving the button. Three drags for three 10 px moves mean
        // that a distance equal to the threshold already counts.
        Assert.Equal((1, 3), (clicks, drags));
    }

    [Fact]
    public void TwoPointers_KeepTheirOwnPressAndDeltas()
    {
        var left = Rect(CanvasNode, "left", new Vec2(0f, 0.5f), new Vec2(400f, 400f), new Vec2(200f, 0f));
        var pad = left.Node.AddScript<Pad>();
        var button = Box(CanvasNode, "right", new Vec2(400f, 400f), new Vec2(300f, 0f)).Node.AddScript<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var padPoint = new Vec2(100f, 480f);
        var buttonPoint = new Vec2(420f, 480f);

        Run.PointerDown(padPoint);
        Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, buttonPoint, PointerId: 1));
        Run.PointerMove(padPoint + new Vec2(3f, 4f));
        Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, buttonPoint + new Vec2(50f, 0f), PointerId: 1));
        Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, buttonPoint + new Vec2(50f, 0f), PointerId: 1));
        Run.PointerMove(padPoint + new Vec2(6f, 4f));
        Run.Step();

        Assert.Equal(1, clicks);
        // Deltas mixed between the pointers would be hundreds of pixels, as the presses are 320 px
        // apart. The pad's pointer is never released, so the log ends with a drag. Its first move
        // is 5 px long, so the default drag threshold must not exceed that.
        Assert.Equal(["down 100,480", "begin", "drag 3,4", "drag 3,0"], pad.Log);
    }
}
