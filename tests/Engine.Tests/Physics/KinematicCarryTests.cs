using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Physics;

/// <summary>A kinematic pan moved by code once per frame, at real frame times (14 to 20 ms, so a frame
/// runs zero, one or two fixed steps), must carry what rests on it without tossing it.</summary>
public sealed class KinematicCarryTests
{
    private const float CubeSize = 0.5f;

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(6f, false, false)]
    [InlineData(6f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(6f, true, true)]
    public void StackOfThreeCubes_OnPanMovedUpAndDownAtVaryingFrameTimes_StaysInContactAndOnThePan(float speed, bool inFixedUpdate, bool carry)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CarryResting = carry;
        int mostCarried = 0;
        var pan = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var panBody = pan.GetScript<Rigidbody>()!;
        var cubes = new Rigidbody[3];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = scene.Cube(new Vec3(0f, (CubeSize / 2f) + (i * CubeSize), 0f), size: CubeSize);
        }

        scene.Run.StepSeconds(1f);
        var lift = pan.AddScript<UpAndDown>();
        lift.Speed = speed;
        lift.InFixedUpdate = inFixedUpdate;
        var rng = new Rng(11);
        float worstGap = 0f, worstSlide = 0f;
        float top = -0.5f, bottom = -0.5f;
        for (int frame = 0; frame < 900; frame++)
        {
            scene.Runtime.Frame(rng.Range(0.014f, 0.020f));
            float below = panBody.Body!.Position.Y + 0.5f;
            for (int i = 0; i < cubes.Length; i++)
            {
                var p = cubes[i].Node.Position;
                worstGap = MathF.Max(worstGap, p.Y - (CubeSize / 2f) - below);
                worstSlide = MathF.Max(worstSlide, MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)));
                below = p.Y + (CubeSize / 2f);
            }

            if (inFixedUpdate)
            {
                // Moved before each step, the body is where its node is after it.
                Assert.Equal(pan.Position.Y, panBody.Body.Position.Y, 3);
            }

            top = MathF.Max(top, pan.Position.Y);
            bottom = MathF.Min(bottom, pan.Position.Y);
            mostCarried = Math.Max(mostCarried, scene.Physics.CarriedCount);
        }

        Assert.Equal(carry ? 3 : 0, mostCarried);

        Assert.True(top > 1f && bottom < -2f, $"the pan only went {bottom}..{top}");
        Assert.True(worstGap < 0.01f, $"a cube lifted {worstGap * 100f:F1} cm off what it rests on");
        Assert.True(worstSlide < 0.1f, $"a cube slid {worstSlide * 100f:F1} cm off the middle");
    }

    /// <summary>Rides between two heights at <see cref="Speed"/>, easing into each turn at 4 m/s² (less
    /// than gravity, so a resting body can follow it down).</summary>
    private sealed class UpAndDown : SceneScript
    {
        public float Speed;
        public bool InFixedUpdate;
        private float velocity;
        private bool rising = true;

        protected internal override void Update()
        {
            if (!InFixedUpdate)
            {
                Move(Clock.DeltaTime);
            }
        }

        protected internal override void FixedUpdate()
        {
            if (InFixedUpdate)
            {
                Move(Clock.FixedDeltaTime);
            }
        }

        private void Move(float dt)
        {
            const float Accel = 4f;
            float want = rising ? Speed : -Speed;
            velocity = want > velocity ? MathF.Min(want, velocity + (Accel * dt)) : MathF.Max(want, velocity - (Accel * dt));
            Node.Position += new Vec3(0f, velocity * dt, 0f);
            if (rising && Node.Position.Y > 1f)
            {
                rising = false;
            }
            else if (!rising && Node.Position.Y < -2f)
            {
                rising = true;
            }
        }
    }

    public enum Disturbance
    {
        BallDroppedOnTop,
        NodeMovedByCode,
        PanTurned,
        PanRemoved,
    }

    [Theory]
    [InlineData(Disturbance.BallDroppedOnTop)]
    [InlineData(Disturbance.NodeMovedByCode)]
    [InlineData(Disturbance.PanTurned)]
    [InlineData(Disturbance.PanRemoved)]
    public void CarriedCubes_AreLetGo_WhenDisturbed(Disturbance disturbance)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CarryResting = true;
        var pan = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var bottom = scene.Cube(new Vec3(0f, CubeSize / 2f, 0f), size: CubeSize);
        var top = scene.Cube(new Vec3(0f, CubeSize * 1.5f, 0f), size: CubeSize);
        // Rising slowly, so that the stack stays awake and is taken up from the bottom.
        pan.AddScript<UpAndDown>().Speed = 0.3f;
        scene.Run.StepSeconds(1.5f);
        Assert.Equal(2, scene.Physics.CarriedCount);

        switch (disturbance)
        {
            case Disturbance.BallDroppedOnTop:
                var ball = new SceneNode(scene.Runtime, "Ball") { Position = new Vec3(0f, 2.5f, 0f) };
                ball.AddScript<SphereCollider>().Radius = 0.2f;
                ball.AddScript<Rigidbody>();
                break;
            case Disturbance.NodeMovedByCode:
                top.Node.Position = new Vec3(3f, 2f, 0f);
                break;
            case Disturbance.PanTurned:
                pan.GetScript<UpAndDown>()!.Enabled = false;
                pan.AddScript<Turn>();
                break;
            case Disturbance.PanRemoved:
                pan.SetActive(false);
                break;
        }

        // Let go within the fall of the ball; it may be carried again once it rests again.
        Assert.True(scene.Run.StepUntil(() => top.RidesOn is null, 48), "the top cube is let go");
        scene.Run.StepSeconds(0.5f);
        switch (disturbance)
        {
            case Disturbance.NodeMovedByCode:
                // Let go where it was put, it falls from there; its fellow still rides.
                Assert.True(top.Node.Position.Y < 2f - 0.5f, $"the cube hangs at {top.Node.Position.Y}");
                Assert.Equal(3f, top.Node.Position.X, 2);
                Assert.NotNull(bottom.RidesOn);
                break;
            case Disturbance.PanRemoved:
                Assert.True(bottom.Node.Position.Y < 0f, $"the cube stayed at {bottom.Node.Position.Y} without its pan");
                break;
            case Disturbance.PanTurned:
                Assert.Null(bottom.RidesOn);
                break;
            default:
                // The ball hit the top cube only: the one under it rests as before.
                Assert.NotNull(bottom.RidesOn);
                break;
        }
    }

    [Fact]
    public void SettledStack_IsCarriedWhole_WithinAFewStepsOfItsBottom_AndNeverAboveAFreeCube()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CarryResting = true;
        var pan = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var cubes = new Rigidbody[4];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = scene.Cube(new Vec3(0f, (CubeSize / 2f) + (i * CubeSize), 0f), size: CubeSize);
        }

        pan.AddScript<UpAndDown>().Speed = 0.3f;
        var carriedAt = new int[cubes.Length];
        for (int frame = 1; frame <= 120; frame++)
        {
            scene.Run.Step();
            for (int i = 0; i < cubes.Length; i++)
            {
                if (cubes[i].RidesOn is not null)
                {
                    carriedAt[i] = carriedAt[i] == 0 ? frame : carriedAt[i];
                    Assert.True(i == 0 || cubes[i - 1].RidesOn is not null, $"cube {i} is carried above a free one at frame {frame}");
                }
            }
        }

        // One layer after another would take half a second each; the stack settled together.
        Assert.All(carriedAt, f => Assert.InRange(f, PhysicsWorld.MountSteps, carriedAt[0] + 10));
    }

    [Fact]
    public void CubeOnTurntableTurnedByItsNodeAtVaryingFrameTimes_StaysWhereItIsCarriedAsAtSteadyFrames()
    {
        // Jitter2 lets a body on a turning table creep outwards a little whatever the frame times (its
        // friction works on velocities); the frame times must add nothing to that.
        float steady = WorstTurntableDrift(null);
        float varying = WorstTurntableDrift(new Rng(5));

        Assert.True(steady < 0.3f, $"the cube slid {steady * 100f:F1} cm at steady frames");
        Assert.True(varying < steady + 0.01f, $"the cube slid {varying * 100f:F1} cm, {steady * 100f:F1} cm at steady frames");
    }

    /// <summary>How far a cube on a table turned at 1 rad/s gets from where the table's body carries
    /// its starting point, at 1/60 s frames or at frame times drawn from <paramref name="frameTimes"/>.</summary>
    private static float WorstTurntableDrift(Rng? frameTimes)
    {
        using var scene = new PhysicsScene();
        var table = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var tableBody = table.GetScript<Rigidbody>()!;
        var cube = scene.Cube(new Vec3(3f, CubeSize / 2f, 0f), size: CubeSize);
        scene.Run.StepSeconds(1f);
        var turn = table.AddScript<Turn>();
        float worst = 0f;
        while (turn.Angle < 10f)
        {
            scene.Runtime.Frame(frameTimes?.Range(0.014f, 0.020f) ?? (1f / 60f));
            var carried = Vec3.Transform(new Vec3(3f, 0f, 0f), tableBody.Body!.Orientation);
            var p = cube.Node.Position;
            worst = MathF.Max(worst, Vec2.Distance(new Vec2(p.X, p.Z), new Vec2(carried.X, carried.Z)));
        }

        Assert.Equal(CubeSize / 2f, cube.Node.Position.Y, 2);
        return worst;
    }

    /// <summary>Turns about the vertical, speeding up to 1 rad/s over the first second.</summary>
    private sealed class Turn : SceneScript
    {
        private float rate;

        public float Angle { get; private set; }

        protected internal override void Update()
        {
            rate = MathF.Min(1f, rate + Clock.DeltaTime);
            Angle += rate * Clock.DeltaTime;
            Node.Rotation = Quaternion.Concatenate(Node.Rotation, Quaternion.CreateFromAxisAngle(Vec3.UnitY, rate * Clock.DeltaTime));
        }
    }
}
