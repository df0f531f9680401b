using Tarvo.Engine;

/// <summary>
/// Moves a UI node vertically, once the real screen shape is known, so that it keeps its distance
/// from the top or the bottom edge of a screen taller or shorter than the design. The node is
/// anchored at its parent's middle; with r the screen's height-to-width ratio over the design's, a
/// top node's local y is scaled by r, and a bottom node is placed from the screen's half height and
/// its distance to the bottom of the layout it was made for (<see cref="mPixels"/>).
/// </summary>
public sealed class AdaptionHeight : CCBehaviour, IAdaptionHeight
{
    public AdaPosHeight adaPos = AdaPosHeight.Top;

    /// <summary>The pixel size of the layout the node's position was made for; only the height counts.</summary>
    public Vec2 mPixels = new(1080f, 1920f);

    /// <summary>The node's local y on its first frame.</summary>
    public float DefaultPosY;

    protected override void Start()
    {
        DefaultPosY = Node.LocalPosition.Y;
        Reset();
        SC.GetC<GUIManager>()?.AddAdaScript(this);
        if (GameHooks.Layout1024x1280?.Invoke() == true)
        {
            mPixels = new Vec2(1024f, 1280f);
            Reset();
        }
    }

    public void Reset()
    {
        // The GUI manager keeps every script that registered, also those whose node is gone since.
        var gui = SC.GetC<GUIManager>();
        if (gui is null || IsDestroyed || Node.IsDestroyed)
        {
            return;
        }

        float sh = gui.screenHeight;
        float r = (sh / gui.screenWidth) / (gui.mDesignSize.Y / gui.mDesignSize.X);
        float y = adaPos == AdaPosHeight.Top
            ? DefaultPosY * r
            : -r * ((sh * 0.5f) - ((mPixels.Y * 0.5f) - MathF.Abs(DefaultPosY)));
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vec3(p.X, y, p.Z);
    }

    public void Size720x1280() => SizeTo(720f, 1280f);

    public void Size1080x1920() => SizeTo(1080f, 1920f);

    public void Size1080x2160() => SizeTo(1080f, 2160f);

    public void Size1024x1280() => SizeTo(1024f, 1280f);

    public void Size1536x2048() => SizeTo(1536f, 2048f);

    public void ShowPos()
    {
        var gui = SC.GetC<GUIManager>();
        Log.Info(new Vec2(1080f, 1920f).ToString());
        Log.Info(new Vec2(gui?.screenWidth ?? 0f, gui?.screenHeight ?? 0f).ToString());
    }

    private void SizeTo(float width, float height)
    {
        mPixels = new Vec2(width, height);
        Reset();
    }
}
