/*
 * Checks when physics runs in its repeatable mode and that a run really repeats. One test compares
 * the mode the options choose with that of a runtime built from them. Another calls RunDice twice,
 * each time with a new scene and generator, and compares the hashes frame by frame. The last rolls
 * a single die to rest and reads its top face with a ray.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// An explicit choice wins: the last row is headless and seeded, yet gives false. Without one,
    /// either a headless run or a seed is enough.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(false, null, null, false)]
    [InlineData(false, 42, null, true)]
    [InlineData(false, null, true, true)]
    [InlineData(true, 42, false, false)]
    public void PhysicsMode_RepeatableForHeadlessOrSeededRuns_FastOtherwise_UnlessChosen(bool headless, int? seed, bool? chosen, bool deterministic)
    {
        // The options alone for seeded rows: a seeded runtime would reseed the shared generator.
        var options = new RuntimeOptions { Headless = headless, Seed = seed, DeterministicPhysics = chosen };
        Assert.Equal(deterministic, options.PhysicsRepeats);
        if (seed is null)
        {
            using var runtime = new Runtime(options);
            Assert.Equal(deterministic, runtime.Physics.Deterministic);
        }
    }

    [Fact]
    public void DiceDroppedOnPlatform_RunTwice_GiveSameHashEveryFrame()
    {
        var first = RunDice(240);
        var second = RunDice(240);

        Assert.Equal(first, second);
    }

    [Fact]
    public void DieRolledOnPlatform_ComesToRest_AndUpwardRayReadsTheFaceOnTop()
    {
        using var scene = new PhysicsScene();
        scene.Platform(new Vec3(0f, -0.5f, 0f));
        var die = scene.Die(new Vec3(0f, 3f, 0f), EulerMath.FromEuler(new Vec3(30f, 10f, 50f)));
        die.AngularVelocity = new Vec3(4f, 7f, -3f);
        die.Velocity = new Vec3(1.5f, 0f, 0.5f);

        Assert.True(scene.Run.StepUntil(() => die.IsSleeping, 900));
        // The ray starts inside the die's solid box, but the mask admits only the face triggers.
        Assert.True(scene.Physics.Raycast(die.Node.Position, Vec3.UnitY, 30f, 1 << TestLayers.Number, out var hit));

        var up = Vec3.Normalize(hit.Node.Position - die.Node.Position);
        Assert.True(up.Y > 0.95f, $"{hit.Node.Name} points {up}");
        Assert.Equal(0.5f, die.Node.Position.Y, 1);
    }

    private static List<long> RunDice(int frames)
    {
        using var scene = new PhysicsScene();
        scene.Platform(new Vec3(0f, -0.5f, 0f), kinematic: true);
        // Seeded alike in each run; adding or reordering draws below changes every later start
        // pose.
        var rng = new Rng(7);
        var dice = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var rotation = EulerMath.FromEuler(new Vec3(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f)));
            var die = scene.Die(new Vec3(rng.Range(-3f, 3f), 2f + i, rng.Range(-3f, 3f)), rotation);
            die.AngularVelocity = new Vec3(rng.Range(-8f, 8f), rng.Range(-8f, 8f), rng.Range(-8f, 8f));
            dice.Add(die);
        }

        var hashes = new List<long>();
        for (int f = 0; f < frames; f++)
        {
            scene.Run.Step();
            long h = 17;
            foreach (var d in dice)
            {
                var p = d.Node.Position;
                var q = d.Node.Rotation;
                foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                {
                    // Raw bits make even a last-digit rounding difference change the hash, where a
                    // tolerance would hide it.
                    h = (h * 31) + BitConverter.SingleToInt32Bits(v);
                }
            }

            hashes.Add(h);
        }

        return hashes;
    }
}
