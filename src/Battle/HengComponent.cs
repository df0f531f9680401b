using Tarvo.Engine;

/// <summary>
/// The balance beam's pivot: every frame the beam is turned so that it stays perpendicular (in the
/// vertical plane of the beam) to the line from the pivot to the rope anchor <see cref="Pos1"/>; when
/// that anchor sinks with its platform, the beam tilts with it. The beam's forward axis is its normal:
/// level with the pivot at the anchor's side, the aim point lies straight above the pivot.
/// </summary>
public sealed class HengComponent : CCBehaviour
{
    private static readonly Vec3 Forward = new(0f, 0f, 1f);

    /// <summary>The beam node that is turned.</summary>
    public SceneNode? HengGan;

    /// <summary>The rope anchor whose place sets the tilt.</summary>
    public SceneNode? Pos1;

    /// <summary>The last computed aim point of the beam.</summary>
    public Vec3 point;

    protected override void Update() => MakePingheng();

    public void MakePingheng()
    {
        if (Pos1 is null)
        {
            return;
        }

        var pivot = Node.Position;
        var d = Pos1.Position - pivot;
        point = pivot + Rotate(d, Forward, 90f);
        if (HengGan is null)
        {
            return;
        }

        // With the aim point straight above (the anchor level with the pivot) world up cannot serve as
        // the up hint; -x gives the turn an aim point tipped ever so slightly toward +x would give.
        var dir = point - HengGan.Position;
        var up = Vec3.Cross(dir, Vec3.UnitY).LengthSquared() < 1e-8f * dir.LengthSquared() ? -Vec3.UnitX : Vec3.UnitY;
        HengGan.LookAt(point, up);
    }

    /// <summary><paramref name="source"/> turned by <paramref name="angle"/> degrees about
    /// <paramref name="axis"/> (counter-clockwise looking down the axis).</summary>
    public static Vec3 Rotate(Vec3 source, Vec3 axis, float angle) =>
        Vec3.Transform(source, Quaternion.CreateFromAxisAngle(Vec3.Normalize(axis), angle * MathF.PI / 180f));
}
