using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Makes its node a Jitter2 rigid body built from the colliders on the node and its descendants.
/// The body exists while the script is enabled on an active node (built at the next physics step or
/// query) and leaves the world when it is disabled or destroyed.
/// <para>Body and node are kept in step once per physics step:</para>
/// <list type="bullet">
/// <item>dynamic: the step's result is written to the node; a node moved by code between steps
/// (position, rotation, or an ancestor's move) teleports the body there, keeping its velocity;</item>
/// <item>kinematic: the node leads. A node moved by code each frame is followed by velocity, smoothly
/// over the physics steps of the frames whatever their number, one step behind its track, so bodies
/// resting on it are carried; set <see cref="Position"/> or <see cref="Rotation"/> for a jump that
/// carries nothing.</item>
/// </list>
/// <para>Units: metres, seconds, kilograms; velocities in world space. Main thread only.</para>
/// </summary>
public sealed class Rigidbody : SceneScript
{
    [SerializeField]
    [StoredRange(0f, float.MaxValue, AboveMin = true)]
    private float mass = 1f;

    [SerializeField]
    private bool useGravity = true;

    [SerializeField]
    private bool isKinematic;

    [SerializeField]
    [StoredRange(0f, 1f)]
    private float linearDamping = 0.002f;

    [SerializeField]
    [StoredRange(0f, 1f)]
    private float angularDamping = 0.005f;

    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = [];
    internal bool Pending;
    internal bool MassDirty;
    internal int LiveIndex = -1;
    internal int SyncedVersion = -1;

    // Kinematic following (see PhysicsWorld.Follow): the node's pose at its last sample, the game time
    // it was set at, the time since the sample before, and the velocities the node moved at in between.
    internal Vec3 AnchorPosition;
    internal Quaternion AnchorRotation = Quaternion.Identity;
    internal double AnchorTime;
    internal float AnchorSpan;
    internal Vec3 FollowVelocity;
    internal Vec3 FollowSpin;
    internal bool AtNode;
    internal bool Arriving;

    // Carrying at rest (see PhysicsWorld.Riding): the kinematic body this one rides on, its place in that
    // body's frame, the steps it has rested so far, its index among the riders, and the base's velocity
    // in the last step.
    internal Rigidbody? RidesOn;
    internal Vec3 RideOffset;
    internal Quaternion RideRotation = Quaternion.Identity;
    internal int RestSteps;
    internal int RideIndex = -1;
    internal Vec3 RideBaseVelocity;
    internal Vec3 StepStartVelocity;

    // While carried, the last push's turn-dependent parts (the place on the base turned into the
    // world, the turn still to make per second) and the base's and the body's orientations they were
    // worked out from: on a base that only rises and sinks neither orientation changes from step to
    // step, and the same inputs give the same figures (see PhysicsWorld.PushRiders).
    internal bool RideTurnKnown;
    internal Quaternion RideTurnBase;
    internal Quaternion RideTurnBody;
    internal Vec3 RideShift;
    internal Vec3 RideTurn;

    // While carried: a dynamic body touched it at the end of this step (see PhysicsWorld.MarkTouched).
    internal bool Touched;

    // The rest test of a step (see PhysicsWorld.UpdateRiders): the base this free body was found resting
    // on, directly or through others, and in which pass (0 awake but not found, -1 asleep).
    internal Rigidbody? RestBase;
    internal int RestPass;

    // While carried, the body's world pose when the write-back last set the node from it (NaN from
    // the mount until then).
    internal Vec3 PulledPosition = new(float.NaN);
    internal Quaternion PulledRotation;

    /// <summary>Mass in kilograms (finite, above 0), spread over the solid colliders by their volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = PhysicsValues.Positive(value, nameof(Mass));
            MassDirty = true;
            if (Body is not null)
            {
                Runtime.Physics.ApplyMass(this);
            }
        }
    }

    /// <summary>Whether the world's gravity pulls this body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity != value && RidesOn is not null)
            {
                Runtime.Physics.LetGo(this);
            }

            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                if (value)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>A kinematic body follows its node and pushes dynamic bodies without being pushed back.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            if (RidesOn is not null)
            {
                Runtime.Physics.LetGo(this);
            }

            isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                SyncedVersion = -1;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Share of the linear velocity lost per physics step, 0..1 (Jitter2's damping).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Clamp(PhysicsValues.Finite(value, nameof(LinearDamping)), 0f, 1f);
            if (Body is not null)
            {
                Body.Damping = (linearDamping, angularDamping);
            }
        }
    }

    /// <summary>Share of the angular velocity lost per physics step, 0..1.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Clamp(PhysicsValues.Finite(value, nameof(AngularDamping)), 0f, 1f);
            if (Body is not null)
            {
                Body.Damping = (linearDamping, angularDamping);
            }
        }
    }

    /// <summary>Linear velocity in world space, metres per second (zero while there is no body).
    /// For a kinematic body it is what the last step used to follow the node.</summary>
    public Vec3 Velocity
    {
        get => GetBody() is { } b ? b.Velocity : Vec3.Zero;
        set
        {
            if (GetFreeBody() is { } b && !isKinematic)
            {
                b.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vec3 AngularVelocity
    {
        get => GetBody() is { } b ? b.AngularVelocity : Vec3.Zero;
        set
        {
            if (GetFreeBody() is { } b && !isKinematic)
            {
                b.AngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body. Setting it moves body and node at once: a teleport, also
    /// for kinematic bodies (nothing is carried).</summary>
    public Vec3 Position
    {
        get => Node.Position;
        set
        {
            Node.Position = PhysicsValues.Finite(value, nameof(Position));
            Teleport();
        }
    }

    /// <summary>World rotation of the body; setting it turns body and node at once (a teleport).</summary>
    public Quaternion Rotation
    {
        get => Node.Rotation;
        set
        {
            Node.Rotation = PhysicsValues.Rotation(value, nameof(Rotation));
            Teleport();
        }
    }

    /// <summary>True while Jitter2 has put the body to sleep (at rest for a second).</summary>
    public bool IsSleeping => GetBody() is { } b && !b.IsActive;

    /// <summary>Moves the node to <paramref name="position"/>: a kinematic body follows by velocity and
    /// carries what rests on it (called in FixedUpdate, it gets there in that step); a dynamic body is
    /// teleported.</summary>
    public void MovePosition(Vec3 position) => Node.Position = PhysicsValues.Finite(position, nameof(position));

    /// <summary>Turns the node to <paramref name="rotation"/>, reached like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Node.Rotation = PhysicsValues.Rotation(rotation, nameof(rotation));

    /// <summary>Adds a force in newtons, applied over the next physics step (dynamic bodies only).</summary>
    public void AddForce(Vec3 force)
    {
        if (GetFreeBody() is { } b && !isKinematic)
        {
            JVector f = force;
            b.AddForce(in f, true);
        }
    }

    /// <summary>Adds a force in newtons at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position)
    {
        if (GetFreeBody() is { } b && !isKinematic)
        {
            JVector f = force;
            JVector p = position;
            b.AddForce(in f, in p, true);
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton seconds).</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (GetFreeBody() is { } b && !isKinematic)
        {
            JVector i = impulse;
            b.ApplyImpulse(in i, true);
        }
    }

    /// <summary>Adds a torque in newton metres, applied over the next physics step.</summary>
    public void AddTorque(Vec3 torque)
    {
        if (GetFreeBody() is { } b && !isKinematic)
        {
            b.Torque += (JVector)torque;
            b.SetActivationState(true);
        }
    }

    /// <summary>Puts the body to sleep at the start of the next step (with the bodies touching it).</summary>
    public void Sleep() => GetBody()?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => GetFreeBody()?.SetActivationState(true);

    /// <summary>The body, let go first if it is being carried: a script is about to push or move it.</summary>
    private RigidBody? GetFreeBody()
    {
        if (GetBody() is { } b && RidesOn is not null)
        {
            Runtime.Physics.LetGo(this);
        }

        return Body;
    }

    private RigidBody? GetBody()
    {
        if (Pending)
        {
            Runtime.Physics.Flush();
        }

        return Body;
    }

    private void Teleport()
    {
        if (GetFreeBody() is not { } b)
        {
            return;
        }

        b.Position = Node.Position;
        b.Orientation = Node.Rotation;
        if (isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }

        AnchorAt(Runtime.Physics.StepClock);
    }

    /// <summary>Takes the node's pose as where the body is bound, still, from <paramref name="time"/> on.</summary>
    internal void AnchorAt(double time)
    {
        AnchorPosition = Node.Position;
        AnchorRotation = Node.Rotation;
        AnchorTime = time;
        AnchorSpan = 0f;
        FollowVelocity = Vec3.Zero;
        FollowSpin = Vec3.Zero;
        AtNode = true;
        Arriving = false;
        SyncedVersion = Node.TransformVersion;
    }

    protected internal override void OnEnable() => Runtime.Physics.MarkDirty(this);

    protected internal override void OnDisable() => Runtime.Physics.MarkDirty(this);

    protected internal override void OnDestroy() => Runtime.Physics.MarkDirty(this);
}
