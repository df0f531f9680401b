namespace Tarvo.Engine;

/// <summary>Receives the active UI nodes in drawing order from <see cref="EventSystem.Walk"/>.</summary>
internal interface IUiVisitor
{
    /// <summary>One node, its rectangle on the screen, screen pixels per unit of its local space, the
    /// canvas it is sorted with, its place in the drawing order (0 first, drawn at the back) and the
    /// clip of the masks above it.</summary>
    void Visit(SceneNode node, in UiQuad quad, float pixelsPerUnit, Canvas canvas, int depth, in UiClip clip);
}
