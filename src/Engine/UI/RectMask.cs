namespace Tarvo.Engine;

/// <summary>
/// Clips the node's descendants to its rectangle (the screen box around it): what lies outside is
/// neither drawn nor hit. Masks nest: a node inside two masks shows only where both allow. The node's
/// own graphics are not clipped by its own mask. A scroll view's viewport carries one.
/// </summary>
public sealed class RectMask : SceneScript
{
    protected internal override void OnEnable() => Runtime.Events.MaskEnabled(true);

    protected internal override void OnDisable() => Runtime.Events.MaskEnabled(false);
}
