using Tarvo.Engine;

/// <summary>Keeps its node at a fixed height above (or below) <see cref="target"/>: the offset found on
/// the first frame. Only the height follows; x and z stay free.</summary>
public sealed class MakePosComponent : SceneScript
{
    /// <summary>The node to follow; must be set by the first frame.</summary>
    public SceneNode? target;

    /// <summary>Own world height minus the target's, taken on the first frame.</summary>
    public float OffsetY;

    protected override void Start()
    {
        var followed = target ?? throw new InvalidOperationException($"MakePosComponent on '{Node.PathName}' has no target");
        OffsetY = Node.Position.Y - followed.Position.Y;
    }

    protected override void Update()
    {
        if (target is null)
        {
            return;
        }

        var own = Node.Position;
        Node.Position = new Vec3(own.X, target.Position.Y + OffsetY, own.Z);
    }
}
