namespace Tarvo.Engine;

/// <summary>
/// Base of the UI scripts that draw: a colour, whether pointer hit tests stop on it, and what it
/// adds to the <see cref="UiRenderList"/>. A graphic draws in its node's layout rectangle (the
/// node's <see cref="RectTransform"/>, or the parent's rectangle when it has none). Main thread only.
/// </summary>
public abstract class Graphic : SceneScript
{
    public Color Color = Color.White;

    /// <summary>Pointer hit tests stop on this graphic (its rectangle, whatever its alpha).</summary>
    public bool RaycastTarget = true;

    /// <summary>A colour multiplied into <see cref="Color"/> when drawing, set by widgets such as
    /// <see cref="Button"/> for their pressed and disabled looks. Not stored.</summary>
    [NonSerialized]
    public Color Tint = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>The node's layout rectangle script, or null for a node that stretches over its parent.</summary>
    public RectTransform? RectTransform => Node.GetScript<RectTransform>();

    /// <summary>The rectangle drawn, in the node's local space, canvas units.</summary>
    public Rect Rect => UiFrame.Of(Node).LocalRect;

    /// <summary>Adds this graphic's draw items for its rectangle placed at <paramref name="quad"/>;
    /// <paramref name="pixelsPerUnit"/> turns canvas units of this node into screen pixels.</summary>
    protected internal abstract void Populate(UiRenderList list, in UiQuad quad, float pixelsPerUnit);
}
