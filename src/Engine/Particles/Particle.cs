namespace Tarvo.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    /// <summary>World position in metres.</summary>
    public Vec3 Position;

    /// <summary>World velocity in metres per second.</summary>
    public Vec3 Velocity;

    /// <summary>Diameter in metres.</summary>
    public float Size;

    public Color Color;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
