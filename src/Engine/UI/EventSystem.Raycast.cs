namespace Tarvo.Engine;

/// <summary>Hit tests at screen points.</summary>
public sealed partial class EventSystem
{
    /// <summary>
    /// Appends the UI nodes under <paramref name="screenPoint"/> (pixels, y up) to
    /// <paramref name="results"/>, front-most first: canvases of higher sorting order before lower,
    /// and within a canvas the node drawn last first. A node counts when it is active and carries an
    /// enabled graphic with <see cref="Graphic.RaycastTarget"/> or an enabled event handler, where no
    /// <see cref="RectMask"/> above it clips the point away. The
    /// list is not cleared first. Allocates nothing once the list has grown.
    /// </summary>
    public void RaycastAll(Vec2 screenPoint, List<UiHit> results)
    {
        int start = results.Count;
        var visitor = new HitCollector(screenPoint, results);
        Walk(ref visitor);
        results.Reverse(start, results.Count - start);
    }

    /// <summary>Hit test at the record's <see cref="PointerEventData.Position"/>.</summary>
    public void RaycastAll(PointerEventData eventData, List<UiHit> results) => RaycastAll(eventData.Position, results);

    /// <summary>The front-most hit at the point, or default (<see cref="UiHit.IsValid"/> false).</summary>
    public UiHit RaycastFirst(Vec2 screenPoint)
    {
        hitScratch.Clear();
        RaycastAll(screenPoint, hitScratch);
        var first = hitScratch.Count > 0 ? hitScratch[0] : default;
        hitScratch.Clear();
        return first;
    }

    /// <summary>True when a UI node on a layer of <paramref name="layerMask"/> is under the point.</summary>
    public bool IsPointerOverUi(Vec2 screenPoint, int layerMask = Layers.All)
    {
        hitScratch.Clear();
        RaycastAll(screenPoint, hitScratch);
        bool any = false;
        for (int i = 0; i < hitScratch.Count; i++)
        {
            if (Layers.InMask(hitScratch[i].Layer, layerMask))
            {
                any = true;
                break;
            }
        }

        hitScratch.Clear();
        return any;
    }

    /// <summary>True when UI is under the pointer's last known position.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(runtime.Input.PointerPosition);

    private readonly List<UiHit> hitScratch = [];

    private readonly struct HitCollector(Vec2 point, List<UiHit> results) : IUiVisitor
    {
        public void Visit(SceneNode node, in UiQuad quad, float pixelsPerUnit, Canvas canvas, int depth, in UiClip clip)
        {
            if (!quad.Contains(point) || !clip.Contains(point))
            {
                return;
            }

            Graphic? graphic = null;
            bool target = false;
            var scripts = node.Scripts;
            for (int i = 0; i < scripts.Count; i++)
            {
                var s = scripts[i];
                if (!s.IsActiveAndEnabled)
                {
                    continue;
                }

                if (s is Graphic g)
                {
                    if (g.RaycastTarget && graphic is null)
                    {
                        graphic = g;
                        target = true;
                    }
                }
                else if (s is IEventSystemHandler)
                {
                    target = true;
                }
            }

            if (target)
            {
                results.Add(new UiHit(node, node.Layer, graphic, canvas.SortingOrder, depth, point));
            }
        }
    }
}
