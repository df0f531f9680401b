using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Carrying bodies at rest on a kinematic body (<see cref="CarryResting"/>).
/// <para>A pan that moves now and then keeps every stack on it awake: Jitter2 only lets an island sleep
/// once its kinematic bodies have been still for a second, so each stack is solved every step although
/// it does nothing but go up and down with the pan. So a dynamic body that has rested on one kinematic
/// body (directly or on bodies already carried by it) for <see cref="MountSteps"/> steps, while that
/// base does not turn, is carried: it becomes kinematic itself and moves with its base, rigidly, by
/// velocity (so what rests on it is carried along too). A carried body costs no solving, and once its
/// base is still it falls asleep.</para>
/// <para>It is let go again, dynamic with the velocity it was carried at, when something disturbs it: a
/// free dynamic body touching it faster than <see cref="LetGoSpeed"/>, its base turning, dropping away
/// faster than gravity could follow, ceasing to be kinematic or leaving the world, its node moved by
/// code, or a script setting its velocity, forces, gravity or motion type.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Steps a body must rest on its base before it is carried (a quarter of a second at 1/60 s). Long
    /// enough for a body that is going to tip to show it: a 0.3 m cube whose centre lies even 2.5 mm
    /// past the edge it stands on turns faster than <see cref="RestSpeed"/> within that time (a half
    /// second only adds the cases between 1.2 and 2.5 mm), while every step a resting body waits is
    /// a step of contact solving for it and for what lies on it.
    /// </summary>
    public const int MountSteps = 15;

    /// <summary>Relative speed below which a body counts as resting on its base, m/s (rad/s for the turn).</summary>
    public const float RestSpeed = 0.1f;

    /// <summary>Speed of a free body against a carried one above which the carried one is let go, m/s.</summary>
    public const float LetGoSpeed = 1f;

    private readonly List<Rigidbody> riders = [];
    private readonly List<Rigidbody> resting = [];
    private bool carryResting;

    /// <summary>True: dynamic bodies at rest on a kinematic body are carried by it as kinematic bodies
    /// until disturbed (see the class remarks). Off by default: a scene whose kinematic bodies only move
    /// up and down (the battle's pans) turns it on.</summary>
    public bool CarryResting
    {
        get => carryResting;
        set => carryResting = value;
    }

    /// <summary>Bodies being carried now.</summary>
    public int CarriedCount => riders.Count;

    /// <summary>After a step: lets go of carried bodies that were disturbed, counts the rest of free
    /// dynamic bodies on kinematic bases, and mounts those that rested long enough.</summary>
    private void UpdateRiders(float dt)
    {
        if (riders.Count > 0)
        {
            MarkTouched();
        }

        for (int i = riders.Count - 1; i >= 0; i--)
        {
            var rb = riders[i];
            bool touched = rb.Touched;
            rb.Touched = false;
            if (Disturbed(rb, dt, touched))
            {
                LetGo(rb);
                // Dynamic now: the carried bodies it touches must look at it too.
                MarkNeighbours(rb);
            }
        }

        if (!carryResting)
        {
            return;
        }

        // Who rests on what, from the bottom of each stack up: a pass finds the bodies held up by a
        // base or by bodies found in an earlier pass, so a settled stack counts its rest all at once
        // rather than one layer after another has been carried.
        resting.Clear();
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var rb = liveBodies[i];
            rb.RestBase = null;
            if (!rb.IsKinematic && rb.RidesOn is null)
            {
                rb.RestPass = rb.Body!.IsActive ? 0 : -1;
            }
        }

        for (int pass = 1; pass <= MaxRestPasses; pass++)
        {
            int found = 0;
            for (int i = 0; i < liveBodies.Count; i++)
            {
                var rb = liveBodies[i];
                if (rb.IsKinematic || rb.RidesOn is not null || rb.RestPass != 0)
                {
                    continue;
                }

                var support = RestingOn(rb, pass);
                if (support is not null)
                {
                    rb.RestBase = support;
                    rb.RestPass = pass;
                    resting.Add(rb);
                    found++;
                }
            }

            if (found == 0)
            {
                break;
            }
        }

        for (int i = 0; i < liveBodies.Count; i++)
        {
            var rb = liveBodies[i];
            if (!rb.IsKinematic && rb.RidesOn is null && rb.RestBase is null)
            {
                rb.RestSteps = 0;
            }
        }

        // Bottom up, so that what holds a body up is carried before it is.
        for (int i = 0; i < resting.Count; i++)
        {
            var rb = resting[i];
            if (++rb.RestSteps >= MountSteps && HeldByCarried(rb))
            {
                Mount(rb, rb.RestBase!);
            }
        }

        resting.Clear();
    }

    /// <summary>Passes of <see cref="UpdateRiders"/> over the bodies: the tallest stack whose layers all
    /// count their rest together (a higher layer waits for the ones below to be carried).</summary>
    private const int MaxRestPasses = 16;

    /// <summary>The kinematic body that <paramref name="rb"/> rests on, directly, through carried
    /// bodies or through free bodies found resting on it in an earlier pass than
    /// <paramref name="pass"/>, when it moves with that base and touches nothing static or of another
    /// base; else null. Free neighbours not found resting do not hold it up: they are judged on their own.</summary>
    private static Rigidbody? RestingOn(Rigidbody rb, int pass)
    {
        var body = rb.Body!;
        Rigidbody? support = null;
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not Rigidbody o || o.Body is null)
            {
                // On the ground or a static ledge: it sleeps there the usual way.
                return null;
            }

            var baseBody = o.RidesOn ?? (o.IsKinematic ? o : (o.RestPass > 0 && o.RestPass < pass ? o.RestBase : null));
            if (baseBody is null)
            {
                continue;
            }

            if (support is not null && !ReferenceEquals(baseBody, support))
            {
                return null;
            }

            support = baseBody;
        }

        if (support is null)
        {
            return null;
        }

        var b = support.Body!;
        if ((Vec3)b.AngularVelocity != Vec3.Zero)
        {
            // A turning base tips what it carries.
            return null;
        }

        Vec3 relative = (Vec3)body.Velocity - (Vec3)b.Velocity;
        Vec3 angular = body.AngularVelocity;
        return relative.Length() < RestSpeed && angular.Length() < RestSpeed ? support : null;
    }

    /// <summary>True when every free body that <paramref name="rb"/> was found resting on has been
    /// carried by now: a body is never carried above a free one.</summary>
    private static bool HeldByCarried(Rigidbody rb)
    {
        var body = rb.Body!;
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Rigidbody o && o.RidesOn is null && !o.IsKinematic && o.RestPass > 0 && o.RestPass < rb.RestPass)
            {
                return false;
            }
        }

        return true;
    }

    private void Mount(Rigidbody rb, Rigidbody support)
    {
        var body = rb.Body!;
        var b = support.Body!;
        Quaternion baseRotation = b.Orientation;
        var inverse = Quaternion.Inverse(baseRotation);
        rb.RideOffset = Vec3.Transform((Vec3)body.Position - (Vec3)b.Position, inverse);
        rb.RideRotation = Quaternion.Normalize(inverse * (Quaternion)body.Orientation);
        rb.RidesOn = support;
        rb.RideBaseVelocity = b.Velocity;
        rb.RestSteps = 0;
        rb.RideIndex = riders.Count;
        rb.RideTurnKnown = false;
        rb.PulledPosition = new Vec3(float.NaN);
        riders.Add(rb);
        body.MotionType = MotionType.Kinematic;
        body.Velocity = b.Velocity;
        body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Lets go of the bodies carried by <paramref name="support"/>.</summary>
    private void LetGoOf(Rigidbody support)
    {
        for (int i = riders.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(riders[i].RidesOn, support))
            {
                LetGo(riders[i]);
            }
        }
    }

    /// <summary>Makes a carried body dynamic again, moving as it was carried.</summary>
    internal void LetGo(Rigidbody rb)
    {
        if (rb.RidesOn is null)
        {
            return;
        }

        int at = rb.RideIndex;
        SwapRemove.At(riders, at).RideIndex = at;
        rb.RideIndex = -1;
        rb.RidesOn = null;
        rb.RestSteps = 0;
        if (rb.Body is { } body)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Marks the carried bodies that touch a dynamic body, the only ones whose contacts
    /// <see cref="Disturbed"/> has to go through: most carried bodies touch only their base and each
    /// other, and walking every one's contacts was most of the riders' cost. The free bodies are few.
    /// </summary>
    private void MarkTouched()
    {
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var rb = liveBodies[i];
            if (rb.RidesOn is null && rb.Body is { MotionType: MotionType.Dynamic } body)
            {
                MarkCarried(body);
            }
        }
    }

    private static void MarkNeighbours(Rigidbody rb)
    {
        if (rb.Body is { MotionType: MotionType.Dynamic } body)
        {
            MarkCarried(body);
        }
    }

    private static void MarkCarried(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Rigidbody { RidesOn: not null } o)
            {
                o.Touched = true;
            }
        }
    }

    /// <summary>True when the carried <paramref name="rb"/> is to be let go; its contacts are looked at
    /// only when it was marked <paramref name="touched"/> by a dynamic body (see <see cref="MarkTouched"/>).</summary>
    private static bool Disturbed(Rigidbody rb, float dt, bool touched)
    {
        var support = rb.RidesOn!;
        if (rb.Body is not { } body || support.Body is not { } b || !support.IsKinematic)
        {
            return true;
        }

        // The base turning, or dropping away faster than gravity could follow.
        Vec3 baseVelocity = b.Velocity;
        if ((Vec3)b.AngularVelocity != Vec3.Zero || baseVelocity.Y - rb.RideBaseVelocity.Y < -2f * 9.81f * dt)
        {
            return true;
        }

        if (!touched)
        {
            return false;
        }

        Vec3 velocity = body.Velocity;
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            // Before the step too: by its end the solver has already stopped what hit the carried body.
            Vec3 before = other.Tag is Rigidbody o ? o.StepStartVelocity : other.Velocity;
            if (((Vec3)other.Velocity - velocity).Length() > LetGoSpeed || (before - velocity).Length() > LetGoSpeed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Before a step, after the kinematic bodies took their velocities: each carried body the
    /// velocities that keep it at its place on its base at the step's end.</summary>
    private void PushRiders(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < riders.Count; i++)
        {
            var rb = riders[i];
            var body = rb.Body!;
            var b = rb.RidesOn!.Body!;
            Vec3 baseVelocity = b.Velocity;
            Vec3 baseSpin = b.AngularVelocity;
            rb.RideBaseVelocity = baseVelocity;
            if (baseVelocity == Vec3.Zero && baseSpin == Vec3.Zero)
            {
                // A still base: the rider holds still too, exactly, so that it can fall asleep.
                if ((Vec3)body.Velocity != Vec3.Zero || (Vec3)body.AngularVelocity != Vec3.Zero)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }

                continue;
            }

            Quaternion baseRotation = b.Orientation;
            Quaternion rotation = body.Orientation;
            if (!rb.RideTurnKnown || !SameBits(baseRotation, rb.RideTurnBase) || !SameBits(rotation, rb.RideTurnBody))
            {
                // The quaternion maths (an arc tangent among them) are most of a push; a base that only
                // rises and sinks leaves both orientations as they were, so they are worked out again
                // only when either changed, bit for bit, and give exactly the same figures.
                rb.RideShift = Vec3.Transform(rb.RideOffset, baseRotation);
                rb.RideTurn = AngularVelocityOf(baseRotation * rb.RideRotation * Quaternion.Inverse(rotation));
                rb.RideTurnBase = baseRotation;
                rb.RideTurnBody = rotation;
                rb.RideTurnKnown = true;
            }

            var target = (Vec3)b.Position + (baseVelocity * dt) + rb.RideShift;
            body.Velocity = (target - (Vec3)body.Position) * invDt;
            body.AngularVelocity = rb.RideTurn * invDt;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Unsafe.BitCast<Quaternion, Vector128<int>>(a) == Unsafe.BitCast<Quaternion, Vector128<int>>(b);
}
