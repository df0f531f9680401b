namespace Tarvo.Engine;

/// <summary>
/// One UI node under a screen point: the node, its layer, the graphic that was hit (null for a node
/// hit through its event handler), the sorting order of its canvas and its place in the drawing
/// order (higher is drawn later, in front).
/// </summary>
public readonly record struct UiHit(SceneNode Node, int Layer, Graphic? Graphic, int SortingOrder, int Depth, Vec2 ScreenPosition)
{
    public bool IsValid => Node is not null;
}
