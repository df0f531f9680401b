namespace Tarvo.Engine;

/// <summary>
/// Where a UI node's rectangle lands on the screen: its centre and size in screen pixels (origin
/// bottom-left, y up) and its turn about the screen's z axis in degrees, counter-clockwise.
/// Scales of the node and its ancestors are in the size; a mirrored scale gives a positive size.
/// </summary>
public readonly record struct UiQuad(Vec2 Center, Vec2 Size, float Rotation)
{
    /// <summary>The axis-aligned box around the quad (the quad itself when it is not turned).</summary>
    public Rect Bounds
    {
        get
        {
            if (Rotation == 0f)
            {
                return new Rect(Center.X - (Size.X * 0.5f), Center.Y - (Size.Y * 0.5f), Size.X, Size.Y);
            }

            float rad = Rotation * EulerMath.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(rad));
            float s = MathF.Abs(MathF.Sin(rad));
            float w = (Size.X * c) + (Size.Y * s);
            float h = (Size.X * s) + (Size.Y * c);
            return new Rect(Center.X - (w * 0.5f), Center.Y - (h * 0.5f), w, h);
        }
    }

    /// <summary>True when the screen point lies inside the quad or on its border.</summary>
    public bool Contains(Vec2 screenPoint)
    {
        var d = screenPoint - Center;
        if (Rotation != 0f)
        {
            float rad = -Rotation * EulerMath.Deg2Rad;
            float c = MathF.Cos(rad);
            float s = MathF.Sin(rad);
            d = new Vec2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
        }

        // A small tolerance keeps points on a shared edge (rounding of the matrices) inside.
        const float Eps = 1e-3f;
        return MathF.Abs(d.X) <= (Size.X * 0.5f) + Eps && MathF.Abs(d.Y) <= (Size.Y * 0.5f) + Eps;
    }

    /// <summary>The quad of a local rectangle (size, pivot) placed by a node's world matrix, where the
    /// world of a screen canvas is screen pixels.</summary>
    internal static UiQuad From(in Matrix4x4 localToScreen, Vec2 size, Vec2 pivot) => From(localToScreen, size, pivot, out _);

    /// <summary>As <see cref="From(in Matrix4x4, Vec2, Vec2)"/>, also giving the screen pixels per local
    /// unit along the node's y axis (the factor that turns a font size into pixels).</summary>
    internal static UiQuad From(in Matrix4x4 localToScreen, Vec2 size, Vec2 pivot, out float pixelsPerUnit)
    {
        var localCenter = (new Vec2(0.5f, 0.5f) - pivot) * size;
        var center = Vec2.Transform(localCenter, localToScreen);
        var axisX = new Vec2(localToScreen.M11, localToScreen.M12);
        var axisY = new Vec2(localToScreen.M21, localToScreen.M22);
        float sx = axisX.Length();
        float sy = axisY.Length();
        float rot = sx > 0f ? MathF.Atan2(axisX.Y, axisX.X) * EulerMath.Rad2Deg : 0f;
        pixelsPerUnit = sy;
        if (MathF.Abs(rot) < 1e-4f)
        {
            rot = 0f;
        }

        return new UiQuad(center, new Vec2(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy), rot);
    }
}
