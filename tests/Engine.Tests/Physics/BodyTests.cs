/*
 * Checks how rigid bodies, colliders and scene nodes stay in step, by building small scenes and
 * running the real physics. PhysicsScene supplies the platforms, cubes and dice, the runner that
 * steps them and the physics queries; a test places its objects, steps some frames and then
 * compares node positions, body counts or query hits. Platforms placed at y = -0.5 have their top
 * at 0, so a unit cube at rest has its centre at 0.5. Some tests also count the bytes allocated on
 * the calling thread, after a first pass that pays for what is made only once. xUnit creates the
 * class, and with it a new scene, for each test.
 */
using Tarvo.Engine;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

[Collection(CountedBytesCollection.Name)]
public sealed class BodyTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>The world starts with a small pair table (Jitter2's own walks 16,384 slots a step),
    /// which Jitter2 still grows when a crowd needs more: a library update that moves its insides
    /// must not silently bring the cost back, nor break the growth.</summary>
    [Fact]
    public void PairTable_StartsSmall_AndGrowsForACrowd()
    {
        Assert.Equal(PhysicsWorld.PairTableSlots, scene.Physics.World.DynamicTree.HashSetInfo.TotalSize);

        // 70 cubes in one heap: 2,415 pairs, more than the small table holds.
        for (int i = 0; i < 70; i++)
        {
            // The heights run from 5 to 5.69, less than one cube's side apart, so each cube
            // overlaps all the others and the pair count is exactly 70 * 69 / 2.
            scene.Cube(new Vec3(0f, 5f + (i * 0.01f), 0f));
        }

        scene.Run.Step();
        var (size, count) = scene.Physics.World.DynamicTree.HashSetInfo;
        Assert.Equal(70 * 69 / 2, count);
        // At least two slots for each pair: growth has to keep the table no more than half full,
        // not merely make the pairs fit.
        Assert.True(size >= 2 * count, $"{count} pairs in {size} slots");
    }

    [Fact]
    public void FallingBox_OnStaticPlatform_ComesToRestOnTop()
    {
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        // Set off the centre in X and Z, so that a box which slid or was pulled to the origin
        // would show up in the X check.
        var box = scene.Cube(new Vec3(0.3f, 3f, -0.2f));

        scene.Run.StepSeconds(4f);

        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        Assert.Equal(0.3f, box.Node.Position.X, 1);
        Assert.True(box.IsSleeping);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void StackOfSixCubes_PlacedOneAboveAnother_StaysStanding()
    {
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var cubes = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // The centre starts 0.25 above its place in the finished stack: cube 2 starts at 1.75
            // and has to rest at 0.3 + 1.2 = 1.5.
            cubes.Add(scene.Cube(new Vec3(1f, 0.5f + (0.6f * i) + 0.05f, 1f), size: 0.6f));
            scene.Run.StepSeconds(0.1f);
        }

        scene.Run.StepSeconds(4f);

        for (int i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].Node.Position;
            Assert.Equal(0.3f + (0.6f * i), p.Y, 1);
            Assert.True(MathF.Abs(p.X - 1f) < 0.1f && MathF.Abs(p.Z - 1f) < 0.1f, $"cube {i} slid to {p}");
        }
    }

    [Fact]
    public void KinematicPlatform_MovedSmoothlyUpByItsNode_CarriesRestingBox()
    {
        var platform = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var box = scene.Cube(new Vec3(0f, 0.5f, 0f));
        scene.Run.StepSeconds(1.5f);

        for (int frame = 0; frame < 120; frame++)
        {
            // Moved through the node, a little each frame, which the physics takes as motion and
            // not as a jump. 120 moves of 1/60 lift the platform by 2, from -0.5 to 1.5, and the
            // box on it from 0.5 to 2.5.
            platform.Position += new Vec3(0f, 1f / 60f, 0f);
            scene.Run.Step();
        }

        Assert.Equal(1.5f, platform.Position.Y, 3);
        Assert.Equal(2.5f, box.Node.Position.Y, 1);
        Assert.True(MathF.Abs(box.Node.Position.X) < 0.05f);
    }

    [Fact]
    public void StacksOfDroppedCubes_OnPlatformRisingAndSinking_StayStanding()
    {
        var platform = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var cubes = new List<Rigidbody>();
        for (int column = 0; column < 4; column++)
        {
            for (int i = 0; i < 6; i++)
            {
                // As dice turn into cubes: one every 0.1 s, each dropped half a cube above the last.
                cubes.Add(scene.Cube(new Vec3(column * 1.5f, 0.5f + (0.4f * i) + 0.2f, 0f), size: 0.4f));
                scene.Run.StepSeconds(0.1f);
            }
        }

        for (int frame = 0; frame < 600; frame++)
        {
            float t = frame / 60f;
            // A sine with a period of 4 s and a swing of 0.75 either way, so the platform's speed
            // peaks near 1.18 units a second. The 600 frames cover two and a half periods, with
            // the stacks carried both up and down.
            platform.Position = new Vec3(0f, -0.5f + (0.75f * MathF.Sin(t * MathF.PI / 2f)), 0f);
            scene.Run.Step();
        }

        var top = platform.Position.Y + 0.5f;
        for (int i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].Node.Position;
            // Cubes were added column by column, so i % 6 is the level and i / 6 the column. Cube
            // 8 is level 2 of column 1: its centre belongs 0.2 + 0.8 = 1.0 above the platform's
            // top, at x = 1.5.
            Assert.True(MathF.Abs(p.Y - (top + 0.2f + (0.4f * (i % 6)))) < 0.05f, $"cube {i} at {p}, pan top {top}");
            Assert.True(MathF.Abs(p.X - ((i / 6) * 1.5f)) < 0.1f, $"cube {i} slid to {p}");
        }
    }

    [Fact]
    public void KinematicPlatform_SetPosition_JumpsWithoutCarrying()
    {
        var platform = scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        var box = scene.Cube(new Vec3(0f, 0.5f, 0f));
        scene.Run.StepSeconds(1f);

        // Set on the Rigidbody and not on the node: this places the body at once and gives it no
        // velocity, so nothing drags the box along. Moving the node by small steps is what carries
        // a load.
        platform.GetScript<Rigidbody>()!.Position = new Vec3(0f, -3f, 0f);
        scene.Run.Step(3);

        Assert.Equal(0f, platform.GetScript<Rigidbody>()!.Velocity.Length(), 3);
        Assert.True(box.Velocity.Y < 0f, "the box falls after its platform jumped away");
    }

    [Fact]
    public void DynamicNode_MovedByCode_TeleportsBody()
    {
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var box = scene.Cube(new Vec3(0f, 0.5f, 0f));
        scene.Run.StepSeconds(2f);

        // Written to the node while the body still lies at the origin. The step has to take this
        // pose over into the body first; writing the old body pose back would return the node to x
        // = 0.
        box.Node.Position = new Vec3(20f, 10f, 0f);
        scene.Run.Step();

        Assert.Equal(20f, box.Node.Position.X, 3);
        // The range leaves room for the little the box may fall during that one step.
        Assert.InRange(box.Node.Position.Y, 9.9f, 10f);
        // The ray starts below the new place and goes straight up, so a hit shows that the
        // collider moved in the physics world and not just the node.
        Assert.True(scene.Physics.Raycast(new Vec3(20f, 0f, 0f), Vec3.UnitY, 30f, Layers.All, out var hit));
        Assert.Same(box, hit.Rigidbody);
    }

    [Theory]
    [InlineData(true, 600)]
    [InlineData(false, 600)]
    [InlineData(false, 12)]
    public void ManyCubesUnderATurnedParent_FallingOntoAPlatform_HaveTheirNodesWhereTheirBodiesAre(bool deterministic, int count)
    {
        // 600: enough bodies for the fast mode to solve and read the poses back on Jitter2's worker
        // threads; 12: few enough for it to step on this thread. The parent makes every write-back go
        // through its inverse.
        using var runtime = new Runtime(new RuntimeOptions { DeterministicPhysics = deterministic });
        var run = new HeadlessRunner(runtime);
        var floor = new SceneNode(runtime, "Floor") { Position = new Vec3(0f, -0.5f, 0f) };
        floor.AddScript<BoxCollider>().Size = new Vec3(40f, 1f, 40f);
        var pool = new SceneNode(runtime, "Pool") { Position = new Vec3(1f, 2f, 3f), Rotation = Quaternion.CreateFromAxisAngle(Vec3.UnitY, 0.5f) };
        var cubes = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            // Rows of 25 along the parent's X axis, stacked 0.6 apart; i / 25 is a whole-number
            // division. Cube 30 sits at x = 5 - 12 = -7 in row 1, at y = 0.6.
            var cube = new SceneNode(runtime, "Cube", pool) { LocalPosition = new Vec3((i % 25) - 12f, i / 25 * 0.6f, 0f), LocalScale = new Vec3(0.5f) };
            cube.AddScript<BoxCollider>();
            cubes.Add(cube.AddScript<Rigidbody>());
        }

        run.Step(90);

        // Fails if the fast mode was asked for and the runtime still reports the deterministic
        // one, in which case the two false cases would only repeat what the true case covers.
        Assert.False(runtime.Physics.Deterministic && !deterministic);
        foreach (var rb in cubes)
        {
            Assert.True(Vec3.Distance(rb.Body!.Position, rb.Node.Position) < 1e-4f, $"node at {rb.Node.Position}, body at {(Vec3)rb.Body.Position}");
            // The absolute value is needed because a quaternion and its negative stand for the
            // same rotation, with a dot product of -1 between them.
            Assert.True(MathF.Abs(Quaternion.Dot(rb.Body.Orientation, rb.Node.Rotation)) > 0.99999f);
        }

        // The first cube starts at world height 2, the parent's own. Without this check a world
        // that never moved would pass, since node and body would agree trivially.
        Assert.True(cubes[0].Node.Position.Y < 1f, "the cubes fell");
    }

    [Fact]
    public void DisabledRigidbody_LeavesWorld_AndReturnsWhenEnabled()
    {
        var box = scene.Cube(new Vec3(0f, 5f, 0f));
        // Without gravity the box stays at y = 5, where the sphere queries below look for it.
        box.UseGravity = false;
        scene.Run.Step();
        int bodies = scene.Physics.BodyCount;
        Assert.Equal(1, bodies);
        int mask = 1 << TestLayers.CBItem;

        box.Node.SetActive(false);
        scene.Run.Step();

        Assert.Equal(bodies - 1, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.CountInSphere(new Vec3(0f, 5f, 0f), 1f, mask));

        box.Node.SetActive(true);
        // Asked without a step in between: an enabled body has to be found at once, while its
        // removal is checked after a step.
        Assert.Equal(1, scene.Physics.CountInSphere(new Vec3(0f, 5f, 0f), 1f, mask));

        box.Node.Destroy();
        scene.Run.Step();
        Assert.Equal(bodies - 1, scene.Physics.BodyCount);
    }

    [Fact]
    public void PooledDie_EnabledAgainAfterPrepare_StartsAtRestWithItsFaces_AndAllocatesNothing()
    {
        // A pool's copy: prepared while hidden, then thrown, put away and thrown again. The world keeps
        // its body and shapes for it, which must come back as a fresh body, not with the old motion.
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var die = scene.Die(new Vec3(0f, 3f, 0f), Quaternion.Identity);
        die.Node.SetActive(false);
        scene.Physics.Prepare(die.Node);
        int faces = 1 << TestLayers.Number;
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The steps of one throw: enable, place, push, step, put away, step. The counted span
            // covers them all, so both taking the die out and putting it back must be free of
            // allocations.
            die.Node.SetActive(true);
            die.Position = new Vec3(2f * round, 3f, 0f);
            die.Velocity = new Vec3(0f, 0f, 9f);
            scene.Run.Step();
            die.Node.SetActive(false);
            scene.Run.Step();
            // Round 0 is left out, since it pays for whatever the first throw sets up.
            allocated += round > 0 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }

        die.Node.SetActive(true);
        die.Position = new Vec3(4f, 2f, 0f);
        // The last throw left the die with a push of 9 along Z; a body coming back from the pool
        // has to start without it.
        Assert.Equal(Vec3.Zero, die.Velocity);
        // All six faces have to be at the new place before any step runs, so setting Position must
        // move the face shapes along with the body.
        Assert.Equal(6, scene.Physics.CountInSphere(new Vec3(4f, 2f, 0f), 1f, faces));
        scene.Run.StepSeconds(3f);
        Assert.Equal(0.5f, die.Node.Position.Y, 1);
        // Motion left over from an earlier throw would carry the die away from x = 4, z = 0, where
        // it was dropped.
        Assert.True(MathF.Abs(die.Node.Position.X - 4f) < 0.1f && MathF.Abs(die.Node.Position.Z) < 0.1f, $"the die moved to {die.Node.Position}");
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ReservedWorld_PilingPooledCubesAndDiceUp_AllocatesNothing()
    {
        // The battle's busiest moments: pooled cubes and dice enabled one after another and dropped on a
        // pan into piles, whose islands merge and whose contacts grow with every cube, the bodies taken
        // in turn from one pool of spares. Once the world has made room for them, a pile allocates nothing.
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var pool = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            // Five dice, at i = 0, 8, 16, 24 and 32, and 35 cubes. They are made well below the
            // platform and hidden at once, so they take no part until Pile places them.
            var item = i % 8 == 0 ? scene.Die(new Vec3(0f, -20f - i, 0f), Quaternion.Identity) : scene.Cube(new Vec3(0f, -20f - i, 0f));
            item.Node.SetActive(false);
            scene.Physics.Prepare(item.Node);
            pool.Add(item);
        }

        scene.Run.Step();
        // Room for 64, more than the 40 pooled items and the platform need. It is reserved before
        // the first pile, so the later count does not depend on the world growing as it goes.
        scene.Physics.Reserve(64);
        void Pile()
        {
            for (int i = 0; i < pool.Count; i++)
            {
                pool[i].Node.SetActive(true);
                // Three across in X and one level up after every three items, with Z changing
                // sides after every nine. Item 10 goes to x = 0, y = 1 + 3 * 1.05 = 4.15, z =
                // 0.525.
                pool[i].Position = new Vec3(((i % 3) - 1) * 1.05f, 1f + (i / 3 * 1.05f), ((i / 9 % 2) - 0.5f) * 1.05f);
                scene.Run.Step(6);
            }

            scene.Run.StepSeconds(2f);
        }

        // A first pile pays the first-time costs (a die's triggers, the first teleport), as a first battle does.
        Pile();
        // Counted on the first pile, outside the measured span and before the items are hidden. It
        // guards the result: a scene whose cubes all missed the platform would allocate nothing
        // either.
        int piled = scene.Physics.CountInSphere(new Vec3(0f, 2f, 0f), 4f, 1 << TestLayers.CBItem);
        foreach (var item in pool)
        {
            item.Node.SetActive(false);
        }

        // Back in the pool in another order, so each is enabled on another spare body.
        pool.Reverse();
        scene.Run.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pile();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(piled > 20, $"only {piled} cubes piled up on the pan");
    }

    [Fact]
    public void StaticCollider_DisabledOrDestroyed_LeavesTheWorld()
    {
        var platform = scene.Platform(Vec3.Zero);
        var box = scene.Cube(new Vec3(0f, 2f, 0f));
        scene.Run.StepSeconds(1f);
        Assert.Equal(2, scene.Physics.BodyCount);

        platform.SetActive(false);
        scene.Run.StepSeconds(0.5f);
        Assert.Equal(1, scene.Physics.BodyCount);
        // The platform's top is at 0.5, so the box had come to rest near y = 1. One that was not
        // set moving again when its support went would still hang there.
        Assert.True(box.Node.Position.Y < 0f, "the box falls through a platform that is off");

        platform.SetActive(true);
        scene.Run.Step();
        Assert.Equal(2, scene.Physics.BodyCount);

        platform.Destroy();
        scene.Run.Step();
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void SceneLoadedAgainAndAgain_KeepsTheWorldItsOwnSize()
    {
        var file = SceneAsset.Parse("""{ "roots": [ { "name": "Ground", "scripts": [ { "type": "BoxCollider" } ] } ] }""", "ground");
        file.LoadInto(scene.Runtime);
        scene.Run.Step();
        int bodies = scene.Physics.BodyCount;

        for (int i = 0; i < 5; i++)
        {
            file.LoadInto(scene.Runtime);
            scene.Run.Step();
        }

        // A load that left the former Ground's body in the world would add one on each pass, five
        // by the end.
        Assert.Equal(bodies, scene.Physics.BodyCount);
    }

    [Fact]
    public void RigidbodyDisabledAlone_LeavesItsColliderAsStaticBody()
    {
        var box = scene.Cube(new Vec3(0f, 5f, 0f));
        scene.Run.Step();

        box.Enabled = false;
        scene.Run.StepSeconds(1f);

        // With the Rigidbody off, the collider belongs to no body that moves: the box stays at y =
        // 5 for the whole second, yet a ray still hits it.
        Assert.Null(box.Node.GetScript<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(5f, box.Node.Position.Y, 3);
        Assert.True(scene.Physics.Raycast(Vec3.Zero, Vec3.UnitY, 30f, Layers.All, out var hit));
        Assert.Same(box.Node, hit.Node);
    }

    [Fact]
    public void ClonedDieTemplate_GetsItsOwnCompoundBody_WithTemplateSettings()
    {
        var template = scene.Die(new Vec3(0f, 2f, 0f), Quaternion.Identity);
        template.UseGravity = false;
        template.Mass = 3f;
        // Hidden before it is copied, so the template has no body in the world and the count of 1
        // below is the clone's alone.
        template.Node.SetActive(false);

        var clone = scene.Runtime.Instantiate(template.Node, new Vec3(5f, 2f, 0f), EulerMath.FromEuler(new Vec3(0f, 0f, 90f)));
        clone.SetActive(true);
        scene.Run.StepSeconds(0.5f);

        var body = clone.GetScript<Rigidbody>()!;
        // Still at 2 after half a second: the clone took over the template's switched-off gravity
        // as well as its mass.
        Assert.Equal(2f, clone.Position.Y, 3);
        Assert.Equal(3f, body.Mass);
        Assert.Equal(1, scene.Physics.BodyCount);
        // Cast upwards from the die's centre against the face layer, so it finds the face that the
        // 90 degree turn put on top. The hit has to lead to the clone's Rigidbody, not to the
        // template's.
        Assert.True(scene.Physics.Raycast(clone.Position, Vec3.UnitY, 30f, 1 << TestLayers.Number, out var hit));
        Assert.Equal("Face2", hit.Node.Name);
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void Trigger_LetsBodiesThroughButIsStillFound()
    {
        var zone = new SceneNode(scene.Runtime, "Zone") { Position = new Vec3(0f, 2f, 0f) };
        var trigger = zone.AddScript<BoxCollider>();
        trigger.Size = new Vec3(4f, 1f, 4f);
        trigger.IsTrigger = true;
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var box = scene.Cube(new Vec3(0f, 4f, 0f));

        scene.Run.StepSeconds(3f);

        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        // The zone spans y = 1.5 to 2.5 and the box has come to rest between 0 and 1, below the
        // sphere's lowest point at 1.5. The one hit is therefore the trigger itself.
        Assert.Equal(1, scene.Physics.CountInSphere(new Vec3(0f, 2f, 0f), 0.5f, Layers.All));
    }
    /// <summary>A body pushed off the number line (a script's bad velocity, a platform driven at a
    /// speed no battle has) is switched off with one error naming its node; the step and the other
    /// bodies go on.</summary>
    [Theory]
    [InlineData("velocity NaN")]
    [InlineData("velocity infinite")]
    [InlineData("velocity 1e30")]
    [InlineData("spin infinite")]
    [InlineData("kinematic node at 1e30")]
    public void BodyTurningNonFinite_IsSwitchedOffWithOneErrorNamingItsNode_AndTheOthersGoOn(string push)
    {
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var other = scene.Cube(new Vec3(0f, 3f, 0f));
        var wild = scene.Cube(new Vec3(4f, 1f, 0f));
        wild.Node.Name = "Wild";
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        if (push.StartsWith("kinematic", StringComparison.Ordinal))
        {
            // Set before the first step, so the body is already kinematic when its node is moved
            // far away below.
            wild.IsKinematic = true;
        }

        scene.Run.Step();
        // Log is static and outlives the test, so the sink is taken off in the finally block even
        // if a step throws.
        Log.AddSink(Sink);
        try
        {
            switch (push)
            {
                case "velocity NaN":
                    wild.Velocity = new Vec3(float.NaN, 0f, 0f);
                    break;
                case "velocity infinite":
                    wild.Velocity = new Vec3(0f, float.PositiveInfinity, 0f);
                    break;
                case "velocity 1e30":
                    // 1e30 is a finite float, but its square is beyond the float range of about
                    // 3.4e38 and becomes infinite. This case turns bad inside the calculation, not
                    // on assignment.
                    wild.Velocity = new Vec3(1e30f, 0f, 1e30f);
                    break;
                case "spin infinite":
                    wild.AngularVelocity = new Vec3(0f, float.NegativeInfinity, 0f);
                    break;
                default:
                    // Moves the node from x = 4 to 1e30 within one frame, so the speed derived
                    // from the move is what goes out of range.
                    wild.Node.Position = new Vec3(1e30f, 0f, 0f);
                    break;
            }

            scene.Run.StepSeconds(3f);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        // Three seconds of steps and still a single error: the body is switched off when it is
        // first found out, and the message does not come back on later frames.
        var error = Assert.Single(errors);
        Assert.Contains("Wild", error);
        Assert.False(wild.Enabled);
        Assert.Equal(0.5f, other.Node.Position.Y, 1);
        Assert.True(float.IsFinite(other.Node.Position.X));
    }
}
