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
        var pointer = SC.Runtime.Input.PointerPosition;
        return MainCamera().ScreenToWorldPoint(new Vec3(pointer, screenPoint.Z));
    }

    /// <summary>The world point under the pointer at the depth of the node's position.</summary>
    public static Vec3 GetMouseWorldPos(SceneNode node) => GetMouseWorldPos(node.Position);

    /// <summary>The world point under the pointer at the depth of <paramref name="world"/>.</summary>
    public static Vec3 GetMouseWorldPos(Vec3 world) => MouseToWorld(GetScreenPos(world));

    /// <summary>The world point under the pointer at the depth of the world point (0, 0, z).</summary>
    public static Vec3 GetMouseWorldPos(float z) => GetMouseWorldPos(new Vec3(0f, 0f, z));

    /// <summary>Default mask of <see cref="PointOverGui"/>: the "UI" layer alone (32).</summary>
    public static int GuiLayers => 1 << Layers.UI;

    // The UI hit tests share one hit list, one pointer record and the event system it was made for,
    // so asking every frame whether the pointer is over a screen allocates nothing. They are the
    // thread's own: games stepped on two threads each have theirs.
    private static List<UiHit> tempRaycastResults => tempRaycastList ??= new(10);

    [ThreadStatic]
    private static List<UiHit>? tempRaycastList;

    [ThreadStatic]
    private static PointerEventData? tempPointerEventData;

    [ThreadStatic]
    private static EventSystem? tempEventSystem;

    /// <summary>True when <see cref="RaycastGui"/> finds a UI node at the point on a layer of the mask;
    /// a mask of 0 means <see cref="GuiLayers"/>.</summary>
    public static bool PointOverGui(Vec2 point, int layerMask = 0) =>
        RaycastGui(point, layerMask == 0 ? GuiLayers : layerMask).Count > 0;

    /// <summary>
    /// The UI nodes at the screen point whose layer is in <paramref name="layerMask"/>, front-most
    /// first. The list is shared: it is emptied by the next call of this or <see cref="RaycastItem"/>,
    /// so read it at once and keep no reference.
    /// </summary>
    public static List<UiHit> RaycastGui(Vec2 point, int layerMask)
    {
        if (!HitTest(point))
        {
            return tempRaycastResults;
        }

        for (int i = tempRaycastResults.Count - 1; i >= 0; i--)
        {
            if (!Layers.InMask(tempRaycastResults[i].Node.Layer, layerMask))
            {
                tempRaycastResults.RemoveAt(i);
            }
        }

        return tempRaycastResults;
    }

    /// <summary>True when a UI node named exactly <paramref name="name"/> is hit at the point, on any layer.</summary>
    public static bool RaycastItem(Vec2 point, string name)
    {
        if (!HitTest(point))
        {
            return false;
        }

        for (int i = tempRaycastResults.Count - 1; i >= 0; i--)
        {
            if (tempRaycastResults[i].Node.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The same as <see cref="RaycastItem"/>.</summary>
    public static bool PointOnItem(Vec2 point, string name) => RaycastItem(point, name);

    /// <summary>Fills the shared hit list at the point; false before the boot, when there is no event system.</summary>
    private static bool HitTest(Vec2 point)
    {
        tempRaycastResults.Clear();
        if (!SC.IsBooted)
        {
            return false;
        }

        var events = SC.Runtime.Events;

        // A record belongs to the event system it was made for; a new event system needs a new one.
        if (events != tempEventSystem || tempPointerEventData is null)
        {
            tempEventSystem = events;
            tempPointerEventData = new PointerEventData(events);
        }

        tempPointerEventData.Position = point;
        events.RaycastAll(tempPointerEventData, tempRaycastResults);
        return true;
    }

    /// <summary>A missing main camera is a fault in the scene, not a condition to work around.</summary>
    private static Camera MainCamera() => SC.Runtime.MainCamera ?? throw new InvalidOperationException("no main camera in the scene");
}
