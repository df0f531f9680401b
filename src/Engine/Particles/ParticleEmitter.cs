namespace Tarvo.Engine;

/// <summary>
/// A particle emitter on its node. <see cref="Play"/> starts a run: after <see cref="StartDelay"/>
/// seconds it emits <see cref="EmissionRate"/> particles per second (when <see cref="EmissionEnabled"/>)
/// for <see cref="Duration"/> seconds, or for as long as it plays when <see cref="Looping"/>. Particles
/// live <see cref="StartLifetime"/> seconds in world space, so they stay where they were emitted when
/// the node moves. The simulation runs in the emitter's Update on scaled time, in a fixed pool of
/// <see cref="MaxParticles"/> structs (no allocation per frame). Random draws come from the emitter's
/// own generator, seeded at each <see cref="Play"/> from <see cref="RandomSeed"/> or, when that is 0,
/// from its runtime's generator (<see cref="Runtime.Rng"/>), so seeded runs repeat. Settings are stored fields and may change while
/// it plays. Renderers read <see cref="Particles"/> after the frame. Main thread only.
/// </summary>
public sealed class ParticleEmitter : SceneScript
{
    public bool EmissionEnabled = true;

    public bool Looping = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 5f;

    /// <summary>Metres per second at emission.</summary>
    public float StartSpeed = 5f;

    /// <summary>Diameter in metres.</summary>
    public float StartSize = 1f;

    public Color StartColor = Color.White;

    /// <summary>When set, a particle's colour goes linearly from <see cref="StartColor"/> to
    /// <see cref="EndColor"/> over its life.</summary>
    public bool ColorOverLifetime;

    public Color EndColor = Color.White;

    /// <summary>Multiplies the physics world's gravity for the particles (0: no gravity).</summary>
    public float GravityModifier;

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Metres: the cone's base radius or the sphere's radius.</summary>
    public float ShapeRadius = 1f;

    /// <summary>Degrees from the cone's axis at its rim.</summary>
    public float ConeAngle = 25f;

    /// <summary>Size of the pool; emission beyond it is dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Restart (cleared) each time the emitter is enabled on an active node.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seed of the emitter's random draws at each play; 0 draws one from the shared generator.</summary>
    public int RandomSeed;

    private readonly Rng rng = new(0);
    private Particle[] pool = [];
    private int count;
    private bool playing;
    private float time;
    private float emitCarry;

    /// <summary>The live particles, valid until the emitter's next update.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or, for an emitter that does not loop,
    /// until its duration has passed and its last particle has died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing and inside the emission window (after the delay, within the duration).</summary>
    public bool IsEmitting
    {
        get
        {
            float t = time - StartDelay;
            return playing && EmissionEnabled && t >= 0f && (Looping || t < Duration);
        }
    }

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    /// <summary>Seconds since <see cref="Play"/> (the delay included), within the current cycle once looping.</summary>
    public float Time => time;

    /// <summary>Starts a run from its beginning; nothing when already playing. Live particles stay.</summary>
    public void Play()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        time = 0f;
        emitCarry = 0f;
        rng.Reseed(RandomSeed != 0 ? RandomSeed : unchecked((int)Runtime.Rng.NextUInt()));
    }

    /// <summary>Stops emitting; live particles go on until their lifetime ends.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once (playing is not changed).</summary>
    public void Clear() => count = 0;

    /// <summary>Makes the pool of <see cref="MaxParticles"/> now rather than at the first frame the
    /// emitter runs: for effects made ready ahead of their use, so a first play allocates nothing.</summary>
    public void Prepare()
    {
        int capacity = Math.Max(MaxParticles, 0);
        if (pool.Length != capacity)
        {
            Array.Resize(ref pool, capacity);
            count = Math.Min(count, capacity);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            playing = false;
            count = 0;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        playing = false;
        count = 0;
    }

    protected internal override void Update() => Simulate(Clock.DeltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        // Only when the setting changed; keeps the oldest particles that still fit.
        Prepare();
        Age(dt);
        if (playing)
        {
            Emit(dt);
        }
    }

    private void Age(float dt)
    {
        var gravityStep = Runtime.Physics.Gravity * (GravityModifier * dt);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[count - 1];
                count--;
                i--;
                continue;
            }

            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            if (ColorOverLifetime)
            {
                p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            }
        }
    }

    private void Emit(float dt)
    {
        float before = time - StartDelay;
        time += dt;
        float now = time - StartDelay;
        if (now > 0f && EmissionEnabled && EmissionRate > 0f)
        {
            float from = MathF.Max(before, 0f);
            float to = Looping ? now : MathF.Min(now, Duration);
            if (to > from)
            {
                emitCarry += (to - from) * EmissionRate;
                int n = (int)emitCarry;
                emitCarry -= n;
                Spawn(n);
            }
        }

        if (Looping)
        {
            // Keeps the clock small over long runs; the delay applies only before the first cycle.
            if (Duration > 0f && now >= Duration)
            {
                time -= Duration;
            }
        }
        else if (now >= Duration && count == 0)
        {
            playing = false;
        }
    }

    private void Spawn(int n)
    {
        n = Math.Min(n, pool.Length - count);
        if (n <= 0 || StartLifetime <= 0f)
        {
            return;
        }

        var origin = Node.Position;
        var rotation = Node.Rotation;
        float tanLimit = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * (MathF.PI / 180f));
        for (int k = 0; k < n; k++)
        {
            Vec3 offset, direction;
            if (Shape == ParticleShape.Sphere)
            {
                direction = RandomUnit();
                offset = direction * (ShapeRadius * MathF.Cbrt(rng.NextFloat()));
            }
            else
            {
                // Uniform over the disc; the spread grows with the distance from the axis.
                float r = MathF.Sqrt(rng.NextFloat());
                float a = rng.NextFloat() * MathF.Tau;
                var radial = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
                offset = radial * (r * ShapeRadius);
                direction = Vec3.Normalize(Vec3.UnitY + (radial * (r * tanLimit)));
            }

            ref var p = ref pool[count++];
            p.Position = origin + Vec3.Transform(offset, rotation);
            p.Velocity = Vec3.Transform(direction, rotation) * StartSpeed;
            p.Size = StartSize;
            p.Color = StartColor;
            p.Age = 0f;
            p.Lifetime = StartLifetime;
        }
    }

    private Vec3 RandomUnit()
    {
        float z = (rng.NextFloat() * 2f) - 1f;
        float a = rng.NextFloat() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vec3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
