using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Parts;

/// <summary>
/// The battle camera as a scene part: the rig "Camera" (<see cref="CameraComponent"/>) at the opening
/// view, behind and above the player looking over the balance at the enemy, with the main camera below
/// it (its <see cref="ObjectActionComponent"/> plays the shots); the opening waypoint; and the two
/// closing shots as chains of <see cref="CameraPosComponent"/> waypoints. Each shot watches the loser's
/// bite from close by, rises over the balance and comes down in front of the winner. Positions are
/// local to the parent group, which is expected to sit unmoved at the origin.
/// </summary>
public static class CameraRigParts
{
    /// <summary>Where the shots look: the characters' feet and the middle of the balance.</summary>
    public sealed record Layout(Vec3 Player, Vec3 Enemy, Vec3 Balance)
    {
        /// <summary>Vertical field of view of the main camera, degrees.</summary>
        public float FieldOfView { get; init; } = 55f;

        /// <summary>Opening view: how far behind the player and how high.</summary>
        public float BackDistance { get; init; } = 9f;

        public float ViewHeight { get; init; } = 15f;

        /// <summary>Opening view: how far to the side, so the balance's post does not hide the enemy.</summary>
        public float SideOffset { get; init; } = 3.5f;

        public Color Sky { get; init; } = new(0.55f, 0.78f, 0.95f);
    }

    /// <summary>One recorded pose of a shot: where the camera is, what it looks at, how fast the leg
    /// from here runs (fractions per second) and how long it waits first.</summary>
    private readonly record struct Pose(Vec3 At, Vec3 LooksAt, float Speed, float Delay);

    public static CameraComponent Build(Draft draft, SceneNode parent, Layout layout)
    {
        var forward = Flat(layout.Enemy - layout.Player);
        var side = new Vec3(-forward.Z, 0f, forward.X);
        var up = Vec3.UnitY;

        var openAt = layout.Player - (forward * layout.BackDistance) + (up * layout.ViewHeight) + (side * layout.SideOffset);
        var openLook = layout.Balance - (up * 4f) + (forward * 1f);
        var openEuler = LookEuler(openAt, openLook, 0f);

        var rig = draft.Node("Camera", parent).At(openAt.X, openAt.Y, openAt.Z).Turned(openEuler.X, openEuler.Y, 0f);
        draft.Node("Main Camera", rig)
            .With(new Camera { FieldOfView = layout.FieldOfView, Background = layout.Sky, FarClip = 300f })
            .With(new ObjectActionComponent())
            // A taller screen than the design widens the view, so the balance keeps its width in it.
            .With(new AdaptionCamera());

        var start = Waypoint(draft, draft.Node("StartPos", parent), "CameraPos", new Pose(openAt, openLook, 1f, 0f), openEuler.Y);

        var win = draft.Node("WinPos", parent);
        var winFirst = Chain(draft, win, Shot(layout.Enemy, layout.Player, layout.Balance, side), openEuler.Y);
        var lose = draft.Node("LosePos", parent);
        var loseFirst = Chain(draft, lose, Shot(layout.Player, layout.Enemy, layout.Balance, -side), openEuler.Y);

        var component = new CameraComponent
        {
            mWinPosParent = win,
            mLosePosParent = lose,
            mStartCameraPos = start,
            mWinCameraFirstPos = winFirst,
            mLoseCameraFirstPos = loseFirst,
            // A glide of about a second and a half from the overview into the close-up, not a cut.
            mEaseInSpeed = 0.7f,
        };
        rig.With(component);
        return component;
    }

    /// <summary>A closing shot: close on the loser (bitten from the pool's side), round it, up over the
    /// balance, and down in front of the winner, who cheers facing the camera. Each character faces
    /// the pan it throws at, the loser's, which hangs at the loser's side of the balance.</summary>
    private static Pose[] Shot(Vec3 loser, Vec3 winner, Vec3 balance, Vec3 side)
    {
        var toWinner = Flat(winner - loser);
        var up = Vec3.UnitY;
        // The bite happens in front of the loser, where the crocodile comes out of the water.
        var bite = loser + (toWinner * 2f) + (up * 0.5f);
        var faces = Flat(new Vec3(loser.X, winner.Y, balance.Z) - winner);
        // Seen from in front and a little above, looked at below the chest: the winner stands in the
        // middle of the picture, between the result's band at the top and its restart button.
        var winnerFront = winner + (faces * 9.5f) + (side * 2f) + (up * 2.8f);
        var winnerMiddle = winner + (up * 1.4f);
        return
        [
            new(loser + (toWinner * 5f) + (side * 10f) + (up * 5f), bite, 0.3f, 0f),
            new(loser + (toWinner * 6f) - (side * 9f) + (up * 7f), bite, 0.4f, 0.3f),
            new(balance + (up * 15f) - (side * 12f), balance - (up * 4f), 0.45f, 0f),
            new(winnerFront, winnerMiddle, 1f, 0f),
        ];
    }

    private static CameraPosComponent Chain(Draft draft, SceneNode parent, Pose[] poses, float yaw)
    {
        CameraPosComponent? first = null;
        for (int i = 0; i < poses.Length; i++)
        {
            var pos = Waypoint(draft, parent, "CameraPos" + i, poses[i], yaw);
            first ??= pos;
            yaw = pos.mStartEuler.Y;
        }

        return first!;
    }

    /// <summary>A waypoint node at its recorded pose. The yaw is kept within half a turn of
    /// <paramref name="nearYaw"/> so the turns between waypoints of a chain go the short way.</summary>
    private static CameraPosComponent Waypoint(Draft draft, SceneNode parent, string name, Pose pose, float nearYaw)
    {
        var euler = LookEuler(pose.At, pose.LooksAt, nearYaw);
        var pos = new CameraPosComponent { mStartPos = pose.At, mStartEuler = euler, mSpeed = pose.Speed, mRotateSpeed = pose.Speed, mDelayTime = pose.Delay };
        draft.Node(name, parent).At(pose.At.X, pose.At.Y, pose.At.Z).Turned(euler.X, euler.Y, 0f).With(pos);
        return pos;
    }

    /// <summary>Euler degrees (pitch, yaw, 0) that turn a node's forward (-z) from
    /// <paramref name="from"/> towards <paramref name="to"/>; the yaw is the turn nearest
    /// <paramref name="nearYaw"/>.</summary>
    private static Vec3 LookEuler(Vec3 from, Vec3 to, float nearYaw)
    {
        var d = to - from;
        float yaw = MathF.Atan2(-d.X, -d.Z) * EulerMath.Rad2Deg;
        while (yaw - nearYaw > 180f)
        {
            yaw -= 360f;
        }

        while (nearYaw - yaw > 180f)
        {
            yaw += 360f;
        }

        float pitch = MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z))) * EulerMath.Rad2Deg;
        return new Vec3(pitch, yaw, 0f);
    }

    private static Vec3 Flat(Vec3 v) => Vec3.Normalize(new Vec3(v.X, 0f, v.Z));
}
