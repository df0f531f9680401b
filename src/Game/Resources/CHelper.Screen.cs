using Tarvo.Engine;

/// <summary>
/// Conversions between the world and the screen through the main camera, and hit tests of screen
/// points against the user interface. Screen points are pixels, origin bottom-left, y up; a screen
/// z is the distance in front of the camera.
/// </summary>
public sealed partial class CHelper
{
    /// <summary>The main camera's screen point of a world point (z: its depth).</summary>
    public static Vec3 GetScreenPos(Vec3 world) => MainCamera().WorldToScreenPoint(world);

    /// <summary>The world point under the pointer at the depth given by <paramref name="screenPoint"/>'s z;
    /// its x and y are not used.</summary>
    public static Vec3 MouseToWorld(Vec3 screenPoint)
    {
        var pointer = Runtime.Current!.Input.PointerPosition;
        return MainCamera().ScreenToWorldPoint(new Vec3(pointer, screenPoint.Z));
    }

    /// <summary>The world point under the pointer at the depth of the node's position.</summary>
    public static Vec3 GetMouseWorldPos(SceneNode node) => GetMouseWorldPos(node.Position);

    /// <summary>The world point under the pointer at the depth of <paramref name="world"/>.</summary>
    public static Vec3 GetMouseWorldPos(Vec3 world) => MouseToWorld(GetScreenPos(world));

    /// <summary>The world point under the pointer at the depth of the world point (0, 0, z).</summary>
    public static Vec3 GetMouseWorldPos(float z) => GetMouseWorldPos(new Vec3(0f, 0f, z));

    /// <summary>A missing main camera is a fault in the scene, not a condition to work around.</summary>
    private static Camera MainCamera() => Camera.Main ?? throw new InvalidOperationException("no main camera in the scene");
}
