namespace Tarvo.Engine;

/// <summary>
/// A perspective camera looking along its node's forward (-z). The main camera is the first enabled
/// camera marked <see cref="IsMain"/> (in creation order). Screen points are in pixels of the
/// runtime's screen, origin bottom-left, y up; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : SceneScript
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    public Color Background = new(0.45f, 0.7f, 0.9f);

    /// <summary>Draw order among cameras; lower first.</summary>
    public float Depth;

    public bool IsMain = true;

    /// <summary>The layers this camera draws (bit n set = layer n, see <see cref="Layers"/>): a mesh
    /// renderer or particle emitter is drawn when its own node's layer is in the mask.</summary>
    public int CullingMask = Layers.All;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    [NonSerialized]
    public Texture? TargetTexture;

    protected internal override void OnEnable() => Runtime.CameraList.Add(this);

    protected internal override void OnDisable() => Runtime.CameraList.Remove(this);

    /// <summary>Pixel size of what this camera draws into.</summary>
    public Vec2 PixelSize => TargetTexture is { } t
        ? new Vec2(t.Width, t.Height)
        : new Vec2(Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);

    public float Aspect => PixelSize.X / MathF.Max(1f, PixelSize.Y);

    public Matrix4x4 ViewMatrix => Node.WorldToLocalRigid();

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * EulerMath.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>World point to screen pixels (y up) with z = distance along the view direction.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var view = Vec3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var size = PixelSize;
        return new Vec3(((clip.X / w) + 1f) * 0.5f * size.X, ((clip.Y / w) + 1f) * 0.5f * size.Y, -view.Z);
    }

    /// <summary>Screen pixels (y up) and a distance in front of the camera to a world point.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var size = PixelSize;
        float ndcX = (screen.X / size.X * 2f) - 1f;
        float ndcY = (screen.Y / size.Y * 2f) - 1f;
        float tan = MathF.Tan(FieldOfView * EulerMath.Deg2Rad * 0.5f);
        var viewPoint = new Vec3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, -screen.Z);
        return Node.TransformPointRigid(viewPoint);
    }

    /// <summary>The ray from the camera through a screen point: origin and unit direction.</summary>
    public (Vec3 Origin, Vec3 Direction) ScreenPointToRay(Vec2 screen)
    {
        var far = ScreenToWorldPoint(new Vec3(screen, 1f));
        var origin = Node.Position;
        return (origin, Vec3.Normalize(far - origin));
    }
}
