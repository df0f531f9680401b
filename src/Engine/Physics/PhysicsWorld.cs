namespace Tarvo.Engine;

/// <summary>Rigid-body physics of a runtime (Jitter2 underneath). Stepped once per fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
