namespace Tarvo.Engine;

/// <summary>A whole <see cref="Texture"/> (a picture or a camera's render target) over the node's
/// rectangle; <see cref="UvRect"/> picks the part shown, as fractions with the origin at the
/// picture's top-left corner, y down.</summary>
public class RawImage : Graphic
{
    public Texture? Texture;

    public Rect UvRect = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiRenderList list, in UiQuad quad, float pixelsPerUnit) =>
        list.AddQuad(this, quad, DrawColor, Texture, UvRect);
}
