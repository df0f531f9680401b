using System.Runtime.InteropServices;

namespace Tarvo.Engine;

/// <summary>
/// The UI of one frame as draw items in drawing order: canvases in ascending sorting order, each
/// canvas depth first with earlier siblings first (later ones on top), a node's own graphics before
/// its children's. The host builds it after <see cref="Runtime.Frame"/> and turns the items into
/// draw calls. Reuse one list: <see cref="Build"/> allocates nothing once its capacity has grown.
/// Main thread only; the items are valid until the next build.
/// </summary>
public sealed class UiRenderList
{
    private readonly List<UiDrawItem> items = [];
    private int currentSortingOrder;
    private UiClip currentClip;

    public int Count => items.Count;

    public UiDrawItem this[int index] => items[index];

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>Clears the list and fills it with the runtime's active UI.</summary>
    public void Build(Runtime runtime)
    {
        items.Clear();
        var visitor = new Collector(this);
        runtime.Events.Walk(ref visitor);
    }

    /// <summary>Adds a quad; for graphics that draw themselves.</summary>
    public void AddQuad(Graphic graphic, in UiQuad quad, Color color, Texture? texture, Rect uv) =>
        items.Add(new UiDrawItem(UiDrawKind.Quad, graphic, quad, color, currentSortingOrder) { Texture = texture, Uv = uv, Clip = currentClip });

    /// <summary>Adds a text; <paramref name="fontSize"/> in screen pixels.</summary>
    public void AddText(Graphic graphic, in UiQuad quad, Color color, string text, Font font, float fontSize, TextAnchor alignment, bool wrap, float lineSpacing, bool needsCjk) =>
        items.Add(new UiDrawItem(UiDrawKind.Text, graphic, quad, color, currentSortingOrder)
        {
            Text = text,
            Font = font,
            FontSize = fontSize,
            Alignment = alignment,
            Wrap = wrap,
            LineSpacing = lineSpacing,
            NeedsCjk = needsCjk,
            Clip = currentClip,
        });

    /// <summary>Gives the text just added a rim of <paramref name="width"/> screen pixels.</summary>
    public void SetOutline(float width, Color color)
    {
        int last = items.Count - 1;
        if (last >= 0 && items[last].Kind == UiDrawKind.Text)
        {
            items[last] = items[last] with { OutlineWidth = width, OutlineColor = color };
        }
    }

    private readonly struct Collector(UiRenderList list) : IUiVisitor
    {
        public void Visit(SceneNode node, in UiQuad quad, float pixelsPerUnit, Canvas canvas, int depth, in UiClip clip)
        {
            list.currentSortingOrder = canvas.SortingOrder;
            list.currentClip = clip;
            var scripts = node.Scripts;
            for (int i = 0; i < scripts.Count; i++)
            {
                if (scripts[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    g.Populate(list, quad, pixelsPerUnit);
                }
            }
        }
    }
}
