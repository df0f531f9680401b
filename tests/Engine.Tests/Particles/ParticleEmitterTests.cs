/*
 * Checks when a particle emitter emits, stops and ends, how its pool limits it, and that a seed
 * repeats its result. The tests build an emitter through a helper, step the runtime and read the
 * particle count and state flags. Counts are mostly checked as ranges, because rounding of the
 * emission may shift them by one.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    public ParticleEmitterTests() => run = new HeadlessRunner(runtime);

    public void Dispose() => runtime.Dispose();

    private ParticleEmitter Emitter(Action<ParticleEmitter> settings)
    {
        var e = new ParticleEmitter { RandomSeed = 1 };
        // Settings go in before the script is attached, because the emitter starts playing without
        // a call from the test and must find them in place.
        settings(e);
        new SceneNode(runtime, "Effect").AttachScript(e);
        return e;
    }

    [Fact]
    public void StartDelay_EmitsNothingUntilItHasPassed()
    {
        var e = Emitter(e => { e.StartDelay = 1f; e.EmissionRate = 60f; });

        run.StepSeconds(0.95f);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);

        // Now at 1.2 s, 0.2 s past the delay: 60 a second gives 12 particles, or 11 after
        // rounding.
        run.StepSeconds(0.25f);
        Assert.InRange(e.ParticleCount, 11, 12);
    }

    [Theory]
    [InlineData(10f, 1000, 20)]
    [InlineData(45f, 1000, 90)]
    [InlineData(120f, 1000, 240)]
    [InlineData(120f, 50, 50)]
    public void EmissionRate_CountFollowsRateWithinRoundingAndThePool(float rate, int max, int expected)
    {
        // The 10 s lifetime outlasts the 2 s run, so no death lowers the count: 45 a second gives
        // 90. In the last case the rate would give 240, but the pool holds 50.
        var e = Emitter(e => { e.EmissionRate = rate; e.StartLifetime = 10f; e.MaxParticles = max; });
        run.StepSeconds(2f);
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void NotLooping_StopsEmittingAfterDuration_AndEndsWhenTheLastParticleDies()
    {
        var e = Emitter(e => { e.Looping = false; e.Duration = 1f; e.EmissionRate = 30f; e.StartLifetime = 2f; });

        // Emission ended at 1 s with about 30 particles, and the oldest live until 2 s, so all are
        // still there and the emitter counts as playing.
        run.StepSeconds(1.5f);
        Assert.InRange(e.ParticleCount, 29, 30);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);

        // At 3.1 s even a particle born at 1 s has outlived its 2 s.
        run.StepSeconds(1.6f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Stop_KeepsLiveParticlesUntilTheirLifetimeEnds()
    {
        var e = Emitter(e => { e.EmissionRate = 30f; e.StartLifetime = 1f; });
        run.StepSeconds(1f);
        e.Stop();
        int atStop = e.ParticleCount;

        run.StepSeconds(0.5f);
        // Stop ends playing at once, while IsAlive holds until the last particle has gone. Half a
        // second on, only the older ones have died.
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Assert.InRange(e.ParticleCount, 1, atStop - 1);

        run.StepSeconds(0.6f);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Reactivation_WithPlayOnAwake_RestartsFromEmpty()
    {
        var e = Emitter(e => { e.Looping = false; e.Duration = 0.5f; e.StartLifetime = 0.5f; });
        run.StepSeconds(2f);
        // Emission and the last lifetime add up to 1 s, so the effect is over before its node is
        // switched off and on.
        Assert.False(e.IsAlive);

        e.Node.SetActive(false);
        e.Node.SetActive(true);
        Assert.True(e.IsPlaying);
        run.StepSeconds(0.3f);
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void SameSeed_RepeatsEveryParticle_OtherSeedDiffers()
    {
        Assert.Equal(Positions(7), Positions(7));
        Assert.NotEqual(Positions(7), Positions(8));
    }

    private static Vec3[] Positions(int seed)
    {
        // A runtime of its own for each call leaves the seed as the one difference between two
        // results.
        using var rt = new Runtime();
        var e = new ParticleEmitter { RandomSeed = seed, Shape = ParticleShape.Sphere, GravityModifier = 1f };
        new SceneNode(rt, "Effect").AttachScript(e);
        new HeadlessRunner(rt).StepSeconds(1f);
        // ParticleCount limits the copy to live particles.
        var result = new Vec3[e.ParticleCount];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = e.Particles[i].Position;
        }

        return result;
    }
}
