namespace Tarvo.Engine;

/// <summary>
/// A coloured rectangle or a <see cref="Sprite"/> stretched over the node's rectangle and tinted by
/// <see cref="Graphic.Color"/>. With <see cref="PreserveAspect"/> the sprite keeps its shape and is
/// centred, as large as fits. With a <see cref="Fill"/> only the part <see cref="FillAmount"/> of
/// it is drawn, from the left or the bottom edge (bars and cool-downs); hit tests still use the
/// whole rectangle.
/// </summary>
public class Image : Graphic
{
    /// <summary>Which part of the image is drawn.</summary>
    public enum FillMethod
    {
        /// <summary>All of it.</summary>
        None,

        /// <summary>A share of the width, from the left edge.</summary>
        Horizontal,

        /// <summary>A share of the height, from the bottom edge.</summary>
        Vertical,
    }

    public Sprite? Sprite;

    public bool PreserveAspect;

    public FillMethod Fill;

    /// <summary>Share drawn with a <see cref="Fill"/>, 0..1.</summary>
    public float FillAmount = 1f;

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

        var uv = Sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        if (Fill != FillMethod.None)
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            if (f <= 0f)
            {
                return;
            }

            // Shrink along the quad's own axis and slide the centre towards the start edge.
            float rad = q.Rotation * EulerMath.Deg2Rad;
            if (Fill == FillMethod.Horizontal)
            {
                var axis = new Vec2(MathF.Cos(rad), MathF.Sin(rad));
                q = new UiQuad(q.Center - (axis * (q.Size.X * (1f - f) * 0.5f)), new Vec2(q.Size.X * f, q.Size.Y), q.Rotation);
                uv = uv with { Width = uv.Width * f };
            }
            else
            {
                var axis = new Vec2(-MathF.Sin(rad), MathF.Cos(rad));
                q = new UiQuad(q.Center - (axis * (q.Size.Y * (1f - f) * 0.5f)), new Vec2(q.Size.X, q.Size.Y * f), q.Rotation);
                // The source's top is its y origin: the bottom share starts further down the picture.
                uv = uv with { Y = uv.Y + (uv.Height * (1f - f)), Height = uv.Height * f };
            }
        }

        list.AddQuad(this, q, DrawColor, Sprite?.Texture, uv);
    }
}
