using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// On the demo's second camera: gives it a render texture of <see cref="Size"/> pixels square and
/// shows that texture in <see cref="View"/>, the render-to-texture path end to end. Render targets
/// are made at run time, so the scene file only names the camera and the image.
/// </summary>
public sealed class DemoTopView : SceneScript
{
    public RawImage? View;

    public int Size = 256;

    protected override void Awake()
    {
        var target = Texture.CreateRenderTarget(Node.Name, Size, Size);
        if (Node.GetScript<Camera>() is { } camera)
        {
            camera.TargetTexture = target;
        }

        if (View is not null)
        {
            View.Texture = target;
        }
    }
}
