using Jitter2.LinearMath;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Tarvo.Engine;

/// <summary>
/// Kinematic bodies following their nodes.
/// <para>Game code moves a platform's node once per frame, but at real frame times, which wander around
/// the 1/60 s step, a frame runs zero, one or two steps. Reaching each frame's pose in the next step alone
/// makes the body's velocity jump between 0 and twice the node's, and a box resting on it is tossed up
/// at every jump. Spreading a frame's move over that frame's steps is not enough either: a frame
/// without a step still doubles the move of the next.</para>
/// <para>So the body follows the node's track in time. Before a frame's first step each kinematic node
/// is sampled once: its pose, the game time it was set at (the frame before) and the velocity it moved
/// at since the last sample. Each step then aims at the point of that track one step behind the
/// step's end, carried on at the sampled velocity past the last sample:
/// velocity = (target − body) / step. A steady move gives the body a steady velocity whatever the frame
/// times; a change of speed is taken up within a step. A node moved between the frame's steps (by a
/// FixedUpdate) is reached by the end of that step.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Game time the physics has reached: the end of the last step.</summary>
    private double stepClock;

    /// <summary>Distance in metres (and difference of the rotations' quaternions, about half the turn
    /// in radians) below which an arriving kinematic body is put on its node's pose without telling
    /// Jitter2 of a move: the float rounding of a step that ended there.</summary>
    private const float ArriveSnap = 1e-4f;

    internal double StepClock => stepClock;

    /// <summary>After the frame's last step: Jitter2's workers, kept awake through the steps in the
    /// fast mode, are paused, so they do not spin through the rest of the frame taking the cores the
    /// drawing (a software GL's rasteriser threads, or the game's own) needs.</summary>
    internal void EndFrameSteps()
    {
        if (!Deterministic)
        {
            JThreadPool.Instance.PauseWorkers();
        }
    }

    /// <summary>Called by the frame loop before the first fixed step of a frame (and its FixedUpdates):
    /// samples the kinematic nodes as the frame before left them.</summary>
    internal void BeginFrameSteps()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var clock = Runtime.Clock;
        stepClock = clock.Time - clock.FixedAccumulator;
        double sampledAt = clock.Time - clock.DeltaTime;
        for (int i = 0; i < liveBodies.Count; i++)
        {
            if (liveBodies[i].IsKinematic && liveBodies[i].Body is not null)
            {
                Sample(liveBodies[i], sampledAt);
            }
        }

        OwnTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private static void Sample(Rigidbody rb, double time)
    {
        var node = rb.Node;
        int version = node.TransformVersion;
        float span = (float)(time - rb.AnchorTime);
        if (version == rb.SyncedVersion)
        {
            // Still since the last sample: the body settles on the pose it has been heading for.
            rb.FollowVelocity = Vec3.Zero;
            rb.FollowSpin = Vec3.Zero;
            rb.AnchorTime = time;
            return;
        }

        var position = node.Position;
        var rotation = node.Rotation;
        if (span > 0f)
        {
            rb.FollowVelocity = (position - rb.AnchorPosition) / span;
            rb.FollowSpin = AngularVelocityOf(Quaternion.Concatenate(Quaternion.Inverse(rb.AnchorRotation), rotation)) / span;
        }
        else
        {
            rb.FollowVelocity = Vec3.Zero;
            rb.FollowSpin = Vec3.Zero;
        }

        rb.AnchorPosition = position;
        rb.AnchorRotation = rotation;
        rb.AnchorTime = time;
        rb.AnchorSpan = MathF.Max(span, 0f);
        rb.SyncedVersion = version;
        rb.AtNode = false;
    }

    /// <summary>Gives a kinematic body the velocities that put it on its node's track at the end of
    /// this step of <paramref name="dt"/> seconds. The body runs one step behind the track: it then only
    /// goes past the last sample when a frame is longer than a step, and by no more than the excess, so
    /// a node that stops dead is overshot by little.</summary>
    private void Follow(Rigidbody rb, int version, float dt)
    {
        // The point of the node's track this step ends on: one step behind the step's end.
        double aim = stepClock;
        if (version != rb.SyncedVersion)
        {
            // Moved since the frame's sample (by a FixedUpdate, or stepped outside a frame): the node's
            // pose is this step's target.
            rb.AnchorAt(aim);
            rb.AtNode = false;
        }
        else if (rb.AtNode)
        {
            return;
        }

        var body = rb.Body!;
        float ahead = Math.Clamp((float)(aim - rb.AnchorTime), -rb.AnchorSpan, rb.AnchorSpan);
        var target = rb.AnchorPosition + (rb.FollowVelocity * ahead);
        var targetRotation = Quaternion.Concatenate(rb.AnchorRotation, Turn(rb.FollowSpin, ahead));
        float invDt = 1f / dt;
        body.Velocity = (target - (Vec3)body.Position) * invDt;
        body.AngularVelocity = AngularVelocityOf(Quaternion.Concatenate(Quaternion.Inverse(body.Orientation), targetRotation)) * invDt;
        rb.Arriving = rb.FollowVelocity == Vec3.Zero && rb.FollowSpin == Vec3.Zero;
    }

    /// <summary>After the step that brought a kinematic body to its resting node: exactly there, and
    /// still, so it costs nothing until the node moves again.</summary>
    private static void Arrive(Rigidbody rb)
    {
        var body = rb.Body!;
        ref var data = ref body.Data;
        Vec3 position = data.Position;
        Quaternion rotation = data.Orientation;
        var anchor = rb.AnchorRotation;
        var turn = Quaternion.Dot(rotation, anchor) < 0f ? rotation + anchor : rotation - anchor;
        if (body.IsActive && Vec3.DistanceSquared(position, rb.AnchorPosition) < ArriveSnap * ArriveSnap
            && turn.LengthSquared() < ArriveSnap * ArriveSnap)
        {
            // The step brought it there but for rounding (a node moved by a FixedUpdate ends every
            // step so): put it on the pose in place. Telling Jitter2 of a move reinserts the body in
            // its tree and looks up its pairs anew, while a shift this small moves its bounds by no
            // more than rounding, and the next step refits them anyway since the body is awake.
            data.Position = rb.AnchorPosition;
            data.Orientation = anchor;
        }
        else
        {
            // One move: the position written as is, the orientation through Jitter2, which refits
            // bounds, contacts and the tree once for both.
            data.Position = rb.AnchorPosition;
            body.Orientation = anchor;
        }

        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.Arriving = false;
        rb.AtNode = true;
    }

    /// <summary>World-space angular velocity (radians) that turns by <paramref name="turn"/> in one second.</summary>
    private static Vec3 AngularVelocityOf(Quaternion turn)
    {
        if (turn.W < 0f)
        {
            turn = Quaternion.Negate(turn);
        }

        var axis = new Vec3(turn.X, turn.Y, turn.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
        {
            return axis * 2f;
        }

        float angle = 2f * MathF.Atan2(sin, turn.W);
        return axis * (angle / sin);
    }

    /// <summary>The turn of <paramref name="seconds"/> at world-space angular velocity <paramref name="spin"/>.</summary>
    private static Quaternion Turn(Vec3 spin, float seconds)
    {
        float rate = spin.Length();
        return rate < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(spin / rate, rate * seconds);
    }
}
