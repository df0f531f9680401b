namespace Tarvo.Engine;

/// <summary>
/// A coloured rectangle or a <see cref="Sprite"/> stretched over the node's rectangle and tinted by
/// <see cref="Graphic.Color"/>. With <see cref="PreserveAspect"/> the sprite keeps its shape and is
/// centred, as large as fits.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite;

    public bool PreserveAspect;

    /// <summary>Sets the rectangle's size to the sprite's pixel size (canvas units).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null && RectTransform is { } rt)
        {
            rt.SizeDelta = Sprite.Rect.Size;
        }
    }

    protected internal override void Populate(UiRenderList list, in UiQuad quad, float pixelsPerUnit)
    {
        var q = quad;
        if (PreserveAspect && Sprite is { } s && s.Rect.Width > 0f && s.Rect.Height > 0f && q.Size.X > 0f && q.Size.Y > 0f)
        {
            float aspect = s.Rect.Width / s.Rect.Height;
            var size = q.Size.X / q.Size.Y > aspect ? new Vec2(q.Size.Y * aspect, q.Size.Y) : new Vec2(q.Size.X, q.Size.X / aspect);
            q = q with { Size = size };
        }

        list.AddQuad(this, q, DrawColor, Sprite?.Texture, Sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f));
    }
}
