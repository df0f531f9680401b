using Tarvo.Engine;

/// <summary>
/// Keeps a UI node's whole rectangle inside its parent's: each frame its scale is the largest, up to
/// 1, at which its size fits the parent's (a column laid out for the portrait design shrinks, whole,
/// in a window wider than the design, and stays as laid out in the design's shape or a taller one).
/// </summary>
public sealed class FitInParent : SceneScript
{
    protected override void LateUpdate()
    {
        if (Node.GetScript<RectTransform>() is not { } own || Node.Parent?.GetScript<RectTransform>() is not { } parent)
        {
            return;
        }

        var size = own.SizeDelta;
        var room = parent.Rect;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        float s = MathF.Min(1f, MathF.Min(room.Width / size.X, room.Height / size.Y));
        var scale = Node.LocalScale;
        if (scale.X != s || scale.Y != s)
        {
            Node.LocalScale = new Vec3(s, s, scale.Z);
        }
    }
}
