using Tarvo.Engine;

/// <summary>
/// Puts in-game screen elements over points of the battle: a UI node is placed where the main camera
/// shows a world point, moved by an offset in its parent's canvas units. Allocates nothing.
/// </summary>
public static class HudPlace
{
    /// <summary>Places <paramref name="node"/> over <paramref name="world"/>; false (the node left where
    /// it was) when there is no camera or the point lies behind it.</summary>
    public static bool AtWorld(SceneNode node, Vec3 world, Vec2 offset)
    {
        if (node.Runtime.MainCamera is not { } camera || node.Parent is not { } parent)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f)
        {
            return false;
        }

        var local = parent.InverseTransformPoint(new Vec3(screen.X, screen.Y, 0f));
        node.LocalPosition = new Vec3(local.X + offset.X, local.Y + offset.Y, node.LocalPosition.Z);
        return true;
    }

    /// <summary>Moves <paramref name="node"/> sideways, as little as needed, so that its rectangle lies
    /// within its parent's: a label placed beside a point near the screen's edge stays readable.</summary>
    public static void KeepWithinParent(SceneNode node)
    {
        if (node.GetScript<RectTransform>() is not { } rect || node.Parent?.GetScript<RectTransform>() is not { } parentRect)
        {
            return;
        }

        var own = rect.Rect;
        var room = parentRect.Rect;
        var p = node.LocalPosition;
        float x = p.X;
        if (own.Width >= room.Width)
        {
            x = room.Center.X - own.Center.X;
        }
        else if (x + own.XMin < room.XMin)
        {
            x = room.XMin - own.XMin;
        }
        else if (x + own.XMax > room.XMax)
        {
            x = room.XMax - own.XMax;
        }

        if (x != p.X)
        {
            node.LocalPosition = new Vec3(x, p.Y, p.Z);
        }
    }

    /// <summary>The platform of a side: the player's own (true) or the enemy's (false).</summary>
    public static PlatformComponent? PanOf(bool isRole) =>
        GameComponent.Instance is { } game ? (isRole ? game.mPlatformComponent1 : game.mPlatformComponent2) : null;
}
