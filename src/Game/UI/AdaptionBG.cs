using Tarvo.Engine;

/// <summary>
/// Stretches a background rectangle vertically with the screen: its height grows by the design's
/// extra height over 1280 and scales with the screen's height-to-width ratio over the design's.
/// </summary>
public sealed class AdaptionBG : SceneScript
{
    /// <summary>The height of the node's layout rectangle on its first frame, canvas units.</summary>
    public float DefaultHeight;

    protected override void Start()
    {
        DefaultHeight = Node.GetScript<RectTransform>()?.Rect.Height ?? 0f;
        Reset();
        SC.GetC<GUIManager>()?.AddAdaScript(this);
    }

    public void Reset()
    {
        // The GUI manager keeps every script that registered, also those whose node is gone since.
        var gui = SC.GetC<GUIManager>();
        if (gui is null || IsDestroyed || Node.IsDestroyed || Node.GetScript<RectTransform>() is not { } rect)
        {
            return;
        }

        var d = gui.mDesignSize;
        float r = (gui.screenHeight / gui.screenWidth) / (d.Y / d.X);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, d.Y - 1280f + (DefaultHeight * r));
    }
}
