using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Parts;

/// <summary>
/// The balance of the battle scene: a post with the beam's pivot on top, the beam, and two pans
/// hanging from its ends by bead ropes. Each pan is a pull node (moved by its
/// <see cref="PlatformComponent"/>) carrying the platform disc, the "Rope" node on the disc's top that
/// dice aim at, a hook above it and three rim anchors. A rope runs from each beam end to its pan's
/// hook and three more from the hook to the rim. The enemy pan's hook is the anchor the beam tilts
/// with: level with the pivot it would point the beam's normal straight up, so it hangs
/// <see cref="HookDrop"/> lower and the beam's arm is turned back by the rest angle that gives.
/// </summary>
public static class BalanceParts
{
    /// <summary>Height of the beam's pivot above the ground.</summary>
    public const float PivotHeight = 12f;

    /// <summary>Horizontal distance of each pan's centre (and beam end) from the post.</summary>
    public const float HalfSpan = 9f;

    /// <summary>World height of the pans' pull nodes (the platform discs' centres) at rest.</summary>
    public const float PanHeight = 4.5f;

    /// <summary>How far below the beam's ends the hooks hang.</summary>
    public const float HookDrop = 2f;

    /// <summary>Radius of the pans: the controller's platform radius.</summary>
    public const float PanRadius = 6f;

    private const float DiscThickness = 0.5f;
    private const float BeadSize = 0.26f;
    private const float BeadSpacing = 0.3f;

    public sealed record Balance(PlatformComponent PlayerPan, PlatformComponent EnemyPan, SceneNode Pivot);

    private static readonly Material Wood = Shapes.Material("Wood", 0.58f, 0.38f, 0.2f);
    private static readonly Material DarkWood = Shapes.Material("DarkWood", 0.36f, 0.22f, 0.12f);
    private static readonly Material Brass = Shapes.Material("Brass", 0.86f, 0.68f, 0.26f);
    private static readonly Material Stone = Shapes.Material("Stone", 0.55f, 0.55f, 0.58f);
    private static readonly Material RopeColour = Shapes.Material("Rope", 0.82f, 0.72f, 0.5f);
    // The rims carry their side's colour, so the pans read as the player's and the enemy's.
    private static readonly Material PlayerTrim = new("PlayerTrim", SideColours.Player);
    private static readonly Material EnemyTrim = new("EnemyTrim", SideColours.Enemy);

    public static Balance Build(Draft draft, SceneNode parent)
    {
        // The post stands in the pool on a stone footing and carries the pivot.
        draft.Prop("Footing", PrimitiveMesh.Cylinder, Stone, parent).At(0f, -0.7f, 0f).Scaled(3.2f, 1.2f, 3.2f);
        draft.Prop("Post", PrimitiveMesh.Cylinder, DarkWood, parent).At(0f, (PivotHeight - 0.5f) / 2f, 0f).Scaled(0.9f, PivotHeight + 0.5f, 0.9f);
        draft.Prop("PostCap", PrimitiveMesh.Cube, Brass, parent).At(0f, PivotHeight - 0.2f, 0f).Scaled(1.4f, 0.5f, 1.4f);

        var pivot = draft.Node("Pivot", parent).At(0f, PivotHeight, 0f);
        draft.Prop("Hub", PrimitiveMesh.Sphere, Brass, pivot).Scaled(1.1f);
        var beam = draft.Node("Beam", pivot);

        var player = Pan(draft, parent, "PlayerPan", -HalfSpan, PlayerTrim);
        var enemy = Pan(draft, parent, "EnemyPan", HalfSpan, EnemyTrim);
        var tiltAnchor = enemy.Node.Parent!.Find("Hook")!;

        // At rest the beam's forward points at the hook's place turned a quarter about world forward;
        // the arm undoes that turn, so the bar lies level until the pans move.
        var rest = new Vec3(HalfSpan, -HookDrop, 0f);
        beam.LookAt(beam.Position + HengComponent.Rotate(rest, Vec3.UnitZ, 90f), Vec3.UnitY);
        var arm = draft.Node("Arm", beam);
        arm.LocalRotation = Quaternion.Inverse(beam.LocalRotation);
        draft.Prop("Bar", PrimitiveMesh.Cube, Wood, arm).Scaled((2f * HalfSpan) + 1f, 0.55f, 0.7f);
        draft.Prop("Pointer", PrimitiveMesh.Cube, Brass, arm).At(0f, 1.3f, 0f).Scaled(0.25f, 2.6f, 0.25f);
        var end1 = draft.Node("End1", arm).At(-HalfSpan, 0f, 0f);
        var end2 = draft.Node("End2", arm).At(HalfSpan, 0f, 0f);
        foreach (var end in new[] { end1, end2 })
        {
            draft.Prop("Cap", PrimitiveMesh.Sphere, Brass, end).Scaled(0.7f);
        }

        pivot.With(new HengComponent { HengGan = beam, Pos1 = tiltAnchor });

        Ropes(draft, parent, "PlayerRopes", end1, player.Node.Parent!);
        Ropes(draft, parent, "EnemyRopes", end2, enemy.Node.Parent!);
        return new Balance(player, enemy, pivot);
    }

    /// <summary>A pan: the pull node at rest height, the disc with its kinematic body, the "Rope" node
    /// on the disc's top, the hook above and the rim anchors.</summary>
    private static PlatformComponent Pan(Draft draft, SceneNode parent, string name, float x, Material trim)
    {
        var pull = draft.Node(name, parent).At(x, PanHeight, 0f);
        var disc = draft.Prop("Platform", PrimitiveMesh.Cylinder, Wood, pull)
            .OnLayer(GameLayers.Platform)
            .Scaled(2f * PanRadius, DiscThickness, 2f * PanRadius)
            .With(new Rigidbody { IsKinematic = true })
            .With(new CylinderCollider());
        var platform = disc.Add(new PlatformComponent { mPullTrans = pull });
        draft.Prop("Rim", PrimitiveMesh.Cylinder, trim, pull).At(0f, -0.3f, 0f).Scaled((2f * PanRadius) + 0.5f, 0.3f, (2f * PanRadius) + 0.5f);
        draft.Prop("Keel", PrimitiveMesh.Sphere, DarkWood, pull).At(0f, -0.45f, 0f).Scaled(3f, 0.6f, 3f);
        draft.Node(ShotComponnent.RopeNodeName, pull).At(0f, DiscThickness / 2f, 0f);
        draft.Prop("Hook", PrimitiveMesh.Sphere, Brass, pull).At(0f, PivotHeight - HookDrop - PanHeight, 0f).Scaled(0.45f);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * ((2f * i / 3f) + 0.5f);
            draft.Prop("RimAnchor" + i, PrimitiveMesh.Sphere, Brass, pull)
                .At((PanRadius - 0.3f) * MathF.Cos(a), (DiscThickness / 2f) + 0.1f, (PanRadius - 0.3f) * MathF.Sin(a))
                .Scaled(0.3f);
        }

        return platform;
    }

    /// <summary>The ropes of one pan: beam end to hook, then hook to each rim anchor.</summary>
    private static void Ropes(Draft draft, SceneNode parent, string name, SceneNode beamEnd, SceneNode pull)
    {
        var group = draft.Node(name, parent);
        var hook = pull.Find("Hook")!;
        Rope(draft, group, "Hanger", beamEnd, hook);
        for (int i = 0; i < 3; i++)
        {
            Rope(draft, group, "Sling" + i, hook, pull.Find("RimAnchor" + i)!);
        }
    }

    /// <summary>A rope of beads laid out between two anchors; the bead count suits the rest length
    /// with room for the pan to sink.</summary>
    private static void Rope(Draft draft, SceneNode parent, string name, SceneNode from, SceneNode to)
    {
        var rope = draft.Node(name, parent).With(new TheRopeComponent { mEnd1 = from, mEnd2 = to });
        var a = from.Position;
        var b = to.Position;
        int beads = Math.Max(2, (int)MathF.Ceiling(Vec3.Distance(a, b) / BeadSpacing) + 1);
        for (int k = 0; k < beads; k++)
        {
            var p = Vec3.Lerp(a, b, k / (float)(beads - 1));
            draft.Prop("Bead" + k, PrimitiveMesh.Sphere, RopeColour, rope).At(p.X, p.Y, p.Z).Scaled(BeadSize);
        }
    }
}
