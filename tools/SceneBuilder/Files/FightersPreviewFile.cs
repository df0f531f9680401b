using Tarvo.Engine;
using Tarvo.SceneBuilder.Parts;

namespace Tarvo.SceneBuilder.Files;

/// <summary>
/// A small scene for looking at the combatants and the camera rig on their own: a pool with stone
/// ledges at both ends, a plain balance as scenery, the two characters facing each other over it, the
/// crocodiles circling below and the battle camera at its opening view. The group nodes are those of
/// the battle scene ("Player", "Enemy", "Crocodiles", "CameraRig"), so the parts are built here
/// exactly as they are built there.
/// </summary>
internal sealed class FightersPreviewFile : SceneFile
{
    public static readonly Vec3 PlayerAt = new(0f, 0f, 11f);
    public static readonly Vec3 EnemyAt = new(0f, 0f, -11f);
    public static readonly Vec3 BalanceAt = new(0f, 5f, 0f);
    public const float WaterHeight = -1.2f;

    public override string Path => "assets/Sources/Scene/FightersPreview.scene.json";

    protected override void Build(Draft draft)
    {
        draft.Node("Sun").Turned(-55f, -35f, 0f).With(new Light { Intensity = 0.95f });
        Pool(draft);
        Balance(draft);

        var player = draft.Node("Player");
        var enemy = draft.Node("Enemy");
        var crocodiles = draft.Node("Crocodiles");
        var cameraRig = draft.Node("CameraRig");

        CombatantParts.BuildPlayer(draft, player, PlayerAt, EnemyAt, new Vec3(0f, 1.5f, -6f));
        CombatantParts.BuildEnemy(draft, enemy, EnemyAt, PlayerAt, new Vec3(0f, 1.5f, 6f));
        CombatantParts.BuildCrocodiles(draft, crocodiles, new Vec3(0f, WaterHeight + 0.2f, 0f));
        CameraRigParts.Build(draft, cameraRig, new CameraRigParts.Layout(PlayerAt, EnemyAt, BalanceAt));
    }

    private static void Pool(Draft draft)
    {
        var water = Shapes.Material("Water", 0.18f, 0.55f, 0.62f);
        var deep = Shapes.Material("Deep", 0.1f, 0.32f, 0.4f);
        var stone = Shapes.Material("Stone", 0.62f, 0.6f, 0.56f);
        var grass = Shapes.Material("Grass", 0.44f, 0.7f, 0.32f);
        var pool = draft.Node("Pool");
        // The lawn round the pool: four strips leaving the water open.
        draft.Prop("GroundNear", PrimitiveMesh.Plane, grass, pool).At(0f, 0f, 44f).Scaled(120f, 1f, 60f);
        draft.Prop("GroundFar", PrimitiveMesh.Plane, grass, pool).At(0f, 0f, -44f).Scaled(120f, 1f, 60f);
        draft.Prop("GroundLeft", PrimitiveMesh.Plane, grass, pool).At(-36f, 0f, 0f).Scaled(48f, 1f, 28f);
        draft.Prop("GroundRight", PrimitiveMesh.Plane, grass, pool).At(36f, 0f, 0f).Scaled(48f, 1f, 28f);
        draft.Prop("Floor", PrimitiveMesh.Cube, deep, pool).At(0f, -3f, 0f).Scaled(22f, 0.2f, 26f);
        draft.Prop("Water", PrimitiveMesh.Cube, water, pool).OnLayer(Layers.Water).At(0f, WaterHeight - 0.05f, 0f).Scaled(22f, 0.1f, 26f);

        // The rim: four stone walls round the water, their tops level with the ground.
        draft.Prop("RimLeft", PrimitiveMesh.Cube, stone, pool).At(-11.5f, -1f, 0f).Scaled(1f, 2.2f, 27f);
        draft.Prop("RimRight", PrimitiveMesh.Cube, stone, pool).At(11.5f, -1f, 0f).Scaled(1f, 2.2f, 27f);
        draft.Prop("RimNear", PrimitiveMesh.Cube, stone, pool).At(0f, -1f, 13.5f).Scaled(24f, 2.2f, 1f);
        draft.Prop("RimFar", PrimitiveMesh.Cube, stone, pool).At(0f, -1f, -13.5f).Scaled(24f, 2.2f, 1f);

        // Each character stands on a ledge that juts out over the water.
        foreach (var (name, z) in new[] { ("LedgeNear", 12.15f), ("LedgeFar", -12.15f) })
        {
            draft.Prop(name, PrimitiveMesh.Cube, stone, pool).At(0f, -0.5f, z).Scaled(5f, 1f, 2.7f);
        }
    }

    private static void Balance(Draft draft)
    {
        var wood = Shapes.Material("Wood", 0.6f, 0.42f, 0.26f);
        var metal = Shapes.Material("Brass", 0.86f, 0.68f, 0.3f);
        var rope = Shapes.Material("Rope", 0.42f, 0.34f, 0.24f);
        var balance = draft.Node("Balance");
        draft.Prop("Post", PrimitiveMesh.Cylinder, wood, balance).At(0f, 3.5f, 0f).Scaled(0.6f, 9f, 0.6f);
        draft.Prop("Pivot", PrimitiveMesh.Sphere, metal, balance).At(0f, 8f, 0f).Scaled(0.9f);
        draft.Prop("Beam", PrimitiveMesh.Cube, wood, balance).At(0f, 8f, 0f).Scaled(0.5f, 0.5f, 12.5f);
        foreach (var (name, z) in new[] { ("PanNear", 5.8f), ("PanFar", -5.8f) })
        {
            draft.Prop(name, PrimitiveMesh.Cylinder, metal, balance).At(0f, 2.6f, z).Scaled(5f, 0.3f, 5f);
            foreach (float a in new[] { 0f, 120f, 240f })
            {
                float r = a * EulerMath.Deg2Rad;
                var foot = new Vec3(2.2f * MathF.Sin(r), 2.75f, z + (2.2f * MathF.Cos(r)));
                var top = new Vec3(0f, 8f, z);
                var mid = (foot + top) / 2f;
                var d = top - foot;
                float tilt = MathF.Atan2(MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)), d.Y) * EulerMath.Rad2Deg;
                float heading = MathF.Atan2(d.X, d.Z) * EulerMath.Rad2Deg;
                draft.Prop("Rope", PrimitiveMesh.Cylinder, rope, balance).At(mid.X, mid.Y, mid.Z).Turned(tilt, heading, 0f).Scaled(0.07f, d.Length(), 0.07f);
            }
        }
    }
}
