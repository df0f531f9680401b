using Tarvo.Engine;

/// <summary>
/// A free-flight test object: starts at <see cref="pointA"/> with the velocity that reaches
/// <see cref="pointB"/> after <see cref="time"/> seconds under the vertical acceleration
/// <see cref="g"/>, and then flies on for good, integrated step by step in the physics step.
/// </summary>
public sealed class TestSpeed : SceneScript
{
    /// <summary>Seconds from A to B.</summary>
    public float time = 3f;

    public SceneNode? pointA;

    public SceneNode? pointB;

    /// <summary>Vertical acceleration, metres per second squared.</summary>
    public float g = -10f;

    /// <summary>Start velocity, metres per second.</summary>
    public Vec3 speed;

    /// <summary>Velocity gained from gravity so far.</summary>
    public Vec3 Gravity;

    /// <summary>Seconds of flight so far.</summary>
    public float dTime;

    protected override void Start()
    {
        var a = (pointA ?? throw new InvalidOperationException($"TestSpeed on '{Node.PathName}' has no pointA")).Position;
        var b = (pointB ?? throw new InvalidOperationException($"TestSpeed on '{Node.PathName}' has no pointB")).Position;
        Node.Position = a;
        speed = new Vec3((b.X - a.X) / time, ((b.Y - a.Y) / time) - (g * time / 2f), (b.Z - a.Z) / time);
        Gravity = Vec3.Zero;
    }

    protected override void FixedUpdate()
    {
        float dt = Clock.FixedDeltaTime;
        dTime += dt;
        Gravity.Y = g * dTime;
        // Along the node's own axes, like a translation in its own space.
        Node.Position += Node.TransformDirection(speed * dt);
        Node.Position += Node.TransformDirection(Gravity * dt);
    }
}
