using Tarvo.Engine;

/// <summary>Setters for the main camera: placement of <see cref="mainCameraNode"/> (which the game
/// assigns before using them) and the field of view and local position of the engine's main camera.</summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>The node <see cref="SetMainPos"/> and <see cref="SetMainRotate(Vec3)"/> move and turn;
    /// nothing in the framework sets it.</summary>
    public SceneNode? mainCameraNode;

    public void SetMainRotate(float x, float y, float z) => SetMainRotate(new Vec3(x, y, z));

    /// <summary>Sets the world Euler angles (degrees) of <see cref="mainCameraNode"/>.</summary>
    public void SetMainRotate(Vec3 eulerAngles) => MainNode.EulerAngles = eulerAngles;

    /// <summary>Sets the world position of <see cref="mainCameraNode"/>.</summary>
    public void SetMainPos(Vec3 vec3) => MainNode.Position = vec3;

    /// <summary>Sets the main camera's vertical field of view in degrees; nothing without a main camera.</summary>
    public void SetFieldOfView(float view)
    {
        if (MainCamera is { } camera)
        {
            camera.FieldOfView = view;
        }
    }

    /// <summary>Sets the main camera's local position; nothing without a main camera.</summary>
    public void SetCameraPos(Vec3 vec3)
    {
        if (MainCamera is { } camera)
        {
            camera.Node.LocalPosition = vec3;
        }
    }

    private SceneNode MainNode => mainCameraNode ?? throw new InvalidOperationException("CameraManager.mainCameraNode is not assigned");

    private static Camera? MainCamera => SC.GameManager?.Runtime.MainCamera;
}
