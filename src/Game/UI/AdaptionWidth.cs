using Tarvo.Engine;

/// <summary>
/// Moves a 3D node horizontally, in world units, so that it keeps its place relative to the left or
/// the right edge of the view on a screen narrower or wider than the design. It follows the screen
/// every frame (a window can be resized) and keeps its own design sizes.
/// </summary>
public sealed class AdaptionWidth : CCBehaviour
{
    public AdaPosWidth adaPos = AdaPosWidth.Left;

    /// <summary>The node's world x on its first frame.</summary>
    public float DefaultPosX;

    /// <summary>Design width and height, pixels.</summary>
    public Vec2 mDesignSize = new(1080f, 1920f);

    /// <summary>Half the width of the visible world at the design shape, world units.</summary>
    public float screenWidth = 9f;

    protected override void Start()
    {
        DefaultPosX = Node.Position.X;
        Reset();
    }

    protected override void Update() => Reset();

    public void Reset()
    {
        var device = Runtime.Device;
        float k = ((float)device.ScreenWidth / device.ScreenHeight) / (mDesignSize.X / mDesignSize.Y);
        float s = screenWidth;
        float x = adaPos == AdaPosWidth.Left ? -(s * k) + s + DefaultPosX : (s * k) - s + DefaultPosX;
        var p = Node.Position;
        if (p.X != x)
        {
            // Unchanged most frames: a write would mark the node (and what caches its placement) moved.
            Node.Position = new Vec3(x, p.Y, p.Z);
        }
    }

    public void ShowPos()
    {
        var device = Runtime.Device;
        Log.Info(mDesignSize.ToString());
        Log.Info(new Vec2(device.ScreenWidth, device.ScreenHeight).ToString());
    }
}
