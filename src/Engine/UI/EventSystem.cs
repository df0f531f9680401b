namespace Tarvo.Engine;

/// <summary>
/// The UI's input side: keeps the enabled canvases, dispatches each frame's pointer events to UI
/// handlers (press, drag, release, click; see EventSystem.Dispatch.cs) and hit-tests screen points
/// (<see cref="RaycastAll(Vec2, List{UiHit})"/>). The same walk gives the drawing order
/// (<see cref="UiRenderList"/>): canvases by ascending <see cref="Canvas.SortingOrder"/>, then
/// depth first with later siblings on top, so hits are listed front-most first by reversing it.
/// A <see cref="RectMask"/> narrows what its descendants draw and catch to its rectangle.
/// Screen points are pixels, origin bottom-left, y up. Main thread only.
/// </summary>
public sealed partial class EventSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sortedRoots = [];
    private int canvasSequence;

    // Enabled masks in this runtime: while there are none the walk does not look for them.
    private int maskCount;

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    public Runtime Runtime => runtime;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.EnableSequence = canvasSequence++;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void MaskEnabled(bool enabled) => maskCount += enabled ? 1 : -1;

    /// <summary>Visits every active UI node in drawing order, laying rectangles out on the way.</summary>
    internal void Walk<TVisitor>(ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        SortCanvases();
        int depth = 0;
        for (int i = 0; i < sortedRoots.Count; i++)
        {
            var canvas = sortedRoots[i];
            if (canvas.IsDestroyed || !canvas.IsSortingRoot)
            {
                continue;
            }

            UiFrame frame;
            if (canvas.IsRootCanvas)
            {
                canvas.UpdatePlacement();
                frame = canvas.Frame;
            }
            else
            {
                frame = UiFrame.Of(canvas.Node);
            }

            WalkNode(canvas.Node, frame, canvas, UiClip.None, maskCount > 0, ref visitor, ref depth);
        }
    }

    private static void WalkNode<TVisitor>(SceneNode node, in UiFrame frame, Canvas canvas, in UiClip clip, bool masks, ref TVisitor visitor, ref int depth)
        where TVisitor : struct, IUiVisitor
    {
        var quad = UiQuad.From(node.LocalToWorld, frame.Size, frame.Pivot, out float pixelsPerUnit);
        visitor.Visit(node, quad, pixelsPerUnit, canvas, depth++, clip);
        var childClip = masks && node.GetScript<RectMask>() is { IsActiveAndEnabled: true } ? clip.Within(quad.Bounds) : clip;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            if (child.GetScript<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true })
            {
                // Drawn and hit-tested on its own, by its sorting order.
                continue;
            }

            var childFrame = UiFrame.Child(child, frame);
            WalkNode(child, childFrame, canvas, childClip, masks, ref visitor, ref depth);
        }
    }

    /// <summary>Sorting roots in ascending sorting order, ties by enable order (stable insertion sort:
    /// a handful of canvases, and no comparer allocated per frame).</summary>
    private void SortCanvases()
    {
        sortedRoots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsSortingRoot)
            {
                continue;
            }

            int at = sortedRoots.Count;
            while (at > 0 && Before(c, sortedRoots[at - 1]))
            {
                at--;
            }

            sortedRoots.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.EnableSequence < b.EnableSequence);
}
