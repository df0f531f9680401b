using Tarvo.Engine;

/// <summary>
/// Widens the camera's vertical field of view on screens taller than the 720 × 1280 design (and
/// narrows it on shorter ones), so the scene keeps its width in view. A desktop window can change
/// shape at any time, so it lays the view out again whenever the screen size changes.
/// </summary>
public sealed class AdaptionCamera : SceneScript
{
    private int appliedVersion = -1;

    public const float devHeight = 1280.0f;

    public const float devWidth = 720.0f;

    /// <summary>The camera's field of view on creation, degrees.</summary>
    public float devFieldOfView;

    protected override void Awake() => devFieldOfView = Node.GetScript<Camera>()?.FieldOfView ?? 0f;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Runtime.Device.ScreenVersion != appliedVersion)
        {
            Apply();
        }
    }

    private void Apply()
    {
        if (Node.GetScript<Camera>() is not { } camera)
        {
            return;
        }

        var device = Runtime.Device;
        appliedVersion = device.ScreenVersion;
        camera.FieldOfView = ((float)device.ScreenHeight / device.ScreenWidth) * (devFieldOfView / (devHeight / devWidth));
    }
}
