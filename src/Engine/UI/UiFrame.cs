namespace Tarvo.Engine;

/// <summary>The layout rectangle of a node in its own local space, canvas units: its size and the
/// fraction of it where the node's origin (its pivot) sits. Children lay themselves out in it.</summary>
internal readonly record struct UiFrame(Vec2 Size, Vec2 Pivot)
{
    public static readonly UiFrame None = new(Vec2.Zero, new Vec2(0.5f, 0.5f));

    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The frame of a node: its own rectangle when it has one, a root canvas's screen
    /// rectangle, or for any other node the parent's rectangle (a plain node under a canvas
    /// stretches over its parent). Resolving a rectangle keeps its node's position in step.</summary>
    public static UiFrame Of(SceneNode node)
    {
        var canvas = node.GetScript<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            canvas.UpdatePlacement();
            return canvas.Frame;
        }

        var parentFrame = node.Parent is null ? None : Of(node.Parent);
        var rt = node.GetScript<RectTransform>();
        return rt is null ? parentFrame : rt.Layout(parentFrame);
    }

    /// <summary>One step of <see cref="Of"/> for a walk that already knows the parent's frame.</summary>
    public static UiFrame Child(SceneNode node, in UiFrame parentFrame)
    {
        var rt = node.GetScript<RectTransform>();
        return rt is null ? parentFrame : rt.Layout(parentFrame);
    }
}
