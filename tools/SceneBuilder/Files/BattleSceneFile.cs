using Tarvo.Engine;
using Tarvo.SceneBuilder.Parts;

namespace Tarvo.SceneBuilder.Files;

/// <summary>
/// The battle scene (see <see cref="BattleScene"/>): the balance over a pool set in a grassy bank,
/// the loss marker, the controller with its platforms, the dice and cube pools (filled with the element
/// service's templates by <see cref="BattleSetup"/>), a light, the two characters on the near kerb by
/// their pans ("Player", "Enemy"), the crocodiles in the pool ("Crocodiles"), the camera rig with its
/// opening view and closing shots ("CameraRig") and an empty group for the battle's UI ("UI").
/// </summary>
internal sealed class BattleSceneFile : SceneFile
{
    /// <summary>Height of the loss marker: a pan whose disc sinks below it loses.</summary>
    public const float LossHeight = 1f;

    /// <summary>Height of the water's surface.</summary>
    public const float WaterHeight = -1f;

    /// <summary>Height of the pool's floor, under the water.</summary>
    private const float PoolFloorHeight = -3f;

    /// <summary>Height of the kerb's top, where the characters stand.</summary>
    private const float KerbTop = 0.2f;

    /// <summary>How far from the balance's line the characters stand: on the near kerb.</summary>
    private const float StandZ = 13.7f;

    private const float PoolHalfWidth = 22f;
    private const float PoolHalfDepth = 13f;

    public override string Path => "assets/Sources/Scene/" + BattleScene.FileName;

    protected override void Build(Draft draft)
    {
        var sky = new Color(0.55f, 0.78f, 0.95f);
        draft.Node("Sun")
            .Turned(-55f, -35f, 0f)
            .With(new Light { Intensity = 0.95f, Color = new Color(1f, 0.97f, 0.9f), Ambient = new Color(0.4f, 0.42f, 0.48f) });

        var world = draft.Node("World");
        Pool(draft, world);
        // Cubes that fall off a pan are put back in the pool when they sink through the pool's floor.
        var downCube = draft.Node("DownCube", world).At(0f, PoolFloorHeight, 0f);
        var props = draft.Node("Props", world);
        Scenery(draft, props);

        var balanceGroup = draft.Node("Balance");
        var balance = BalanceParts.Build(draft, balanceGroup);
        var lowCube = LossMarker(draft, balanceGroup);

        var dice = draft.Node("Dices");
        var shot = dice.Add(new ShotComponnent());
        var cubes = draft.Node("Cubes").Add(new CubeParentComponent());

        var aimMiddle = draft.Node("AimMiddle", balanceGroup).At(BalanceParts.HalfSpan, BalanceParts.PanHeight, 0f);

        // Each character stands on the near kerb by its own pan and throws across at the other one.
        var playerPan = new Vec3(-BalanceParts.HalfSpan, BalanceParts.PanHeight, 0f);
        var enemyPan = new Vec3(BalanceParts.HalfSpan, BalanceParts.PanHeight, 0f);
        var playerAt = new Vec3(-BalanceParts.HalfSpan, KerbTop, StandZ);
        var enemyAt = new Vec3(BalanceParts.HalfSpan, KerbTop, StandZ);
        var (_, player) = CombatantParts.BuildPlayer(draft, draft.Node("Player"), playerAt, enemyPan, enemyPan);
        var (_, enemy) = CombatantParts.BuildEnemy(draft, draft.Node("Enemy"), enemyAt, playerPan, playerPan);
        CombatantParts.BuildCrocodiles(draft, draft.Node("Crocodiles"), new Vec3(0f, WaterHeight + 0.2f, 0f), radius: 8f, poolHalfSize: new Vec2(PoolHalfWidth, PoolHalfDepth));
        CameraRigParts.Build(draft, draft.Node("CameraRig"), new CameraRigParts.Layout(playerAt, enemyAt, new Vec3(0f, 9f, 0f))
        {
            BackDistance = -BalanceParts.HalfSpan,
            ViewHeight = 27f,
            SideOffset = 36f,
            // Wide enough that at the design's shape both pans, the red line's buoys and both
            // characters are inside the view; other shapes only add to it.
            FieldOfView = 61f,
            Sky = sky,
        });
        var game = draft.Node("GameComponent").Add(new GameComponent
        {
            mMiddleTrans = aimMiddle,
            mTargetTrans = player.Aim,
            mParabolaPath = player.Node.GetScript<ParabolaPath>(),
            mShotComponnent = shot,
            mPlatformComponent1 = balance.PlayerPan,
            mPlatformComponent2 = balance.EnemyPan,
            mLowCube = lowCube,
            mPlatformRadius = BalanceParts.PanRadius,
        });
        // The win burst goes off above the player's pan.
        var winSpot = draft.Node("WinSpot", balanceGroup).At(-BalanceParts.HalfSpan, BalanceParts.PanHeight + 4f, 0f);
        draft.Node("BattleSetup").With(new BattleSetup { mShot = shot, mCubes = cubes, mGame = game, mWinSpot = winSpot, mDownCube = downCube });

        LandingRing(draft);

        // A restart stands the characters back where the battle began (the bite may carry one off).
        draft.Node("Restart").With(new RestartComponent { mList = [player.Node, enemy.Node] });
        draft.Node("UI");
    }

    /// <summary>The loss marker: a red line across the balance at <see cref="LossHeight"/>, with a red
    /// ring on the post and a buoy by each pan.</summary>
    private static SceneNode LossMarker(Draft draft, SceneNode parent)
    {
        var red = new Material("LossLine", new Color(1f, 0.16f, 0.12f)) { Lit = false };
        var marker = draft.Node("LowCube", parent).At(0f, LossHeight, 0f);
        draft.Prop("Line", PrimitiveMesh.Cube, red, marker).Scaled(2f * (BalanceParts.HalfSpan + BalanceParts.PanRadius + 1f), 0.14f, 0.14f);
        draft.Prop("Ring", PrimitiveMesh.Cylinder, red, marker).Scaled(1.2f, 0.25f, 1.2f);
        var buoy = Shapes.Material("Buoy", 0.95f, 0.3f, 0.15f);
        var white = Shapes.Material("BuoyBand", 0.96f, 0.96f, 0.92f);
        foreach (float x in new[] { -BalanceParts.HalfSpan - BalanceParts.PanRadius - 1f, BalanceParts.HalfSpan + BalanceParts.PanRadius + 1f })
        {
            draft.Prop("MarkerPole", PrimitiveMesh.Cylinder, white, marker).At(x, (WaterHeight - LossHeight) / 2f, 0f).Scaled(0.2f, LossHeight - WaterHeight, 0.2f);
            draft.Prop("Buoy", PrimitiveMesh.Sphere, buoy, marker).At(x, WaterHeight - LossHeight + 0.1f, 0f).Scaled(0.8f, 0.55f, 0.8f);
            draft.Prop("Flag", PrimitiveMesh.Cube, red, marker).At(x + (MathF.Sign(x) * 0.5f), 0f, 0f).Scaled(0.9f, 0.5f, 0.06f);
        }

        return marker;
    }

    /// <summary>The landing ring shown on the enemy's pan while the player aims: a ring of short dashes
    /// round a dot, unlit, without colliders (it takes no part in the battle).</summary>
    private static void LandingRing(Draft draft)
    {
        var node = draft.Node("LandingRing");
        var ring = draft.Node("Ring", node);
        var paint = new Material("LandingRing", new Color(1f, 1f, 1f, 0.9f)) { Lit = false };
        const int dashes = 16;
        const float radius = 1.1f;
        for (int i = 0; i < dashes; i++)
        {
            float a = MathF.Tau * i / dashes;
            draft.Prop("Dash", PrimitiveMesh.Cube, paint, ring)
                .At(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a))
                .Turned(0f, -a * 180f / MathF.PI, 0f)
                .Scaled(0.2f, 0.06f, 0.32f);
        }

        draft.Prop("Dot", PrimitiveMesh.Cylinder, paint, ring).Scaled(0.3f, 0.06f, 0.3f);
        node.Add(new LandingRingComponent { mRing = ring });
    }

    /// <summary>The water in a stone-rimmed basin, the grass bank around it.</summary>
    private static void Pool(Draft draft, SceneNode parent)
    {
        draft.Prop("Water", PrimitiveMesh.Plane, Shapes.Material("Water", 0.14f, 0.46f, 0.56f), parent)
            .OnLayer(Layers.Water)
            .At(0f, WaterHeight, 0f)
            .Scaled(2f * PoolHalfWidth, 1f, 2f * PoolHalfDepth);
        draft.Prop("PoolFloor", PrimitiveMesh.Plane, Shapes.Material("PoolFloor", 0.08f, 0.24f, 0.3f), parent)
            .At(0f, PoolFloorHeight, 0f)
            .Scaled(2f * PoolHalfWidth, 1f, 2f * PoolHalfDepth);

        var stone = Shapes.Material("Kerb", 0.72f, 0.68f, 0.6f);
        var grass = Shapes.Material("Grass", 0.36f, 0.62f, 0.28f);
        const float kerb = 1.2f;
        // Far enough that the widest window sees grass up to the horizon on either side.
        const float bank = 240f;
        foreach (float side in new[] { -1f, 1f })
        {
            draft.Prop("KerbX", PrimitiveMesh.Cube, stone, parent)
                .At(side * (PoolHalfWidth + (kerb / 2f)), -0.9f, 0f).Scaled(kerb, 2.2f, (2f * PoolHalfDepth) + (2f * kerb));
            draft.Prop("KerbZ", PrimitiveMesh.Cube, stone, parent)
                .At(0f, -0.9f, side * (PoolHalfDepth + (kerb / 2f))).Scaled(2f * PoolHalfWidth, 2.2f, kerb);
            draft.Prop("BankX", PrimitiveMesh.Cube, grass, parent)
                .At(side * (PoolHalfWidth + kerb + (bank / 2f)), -1.1f, 0f).Scaled(bank, 2f, (2f * PoolHalfDepth) + (2f * kerb) + (2f * bank));
            draft.Prop("BankZ", PrimitiveMesh.Cube, grass, parent)
                .At(0f, -1.1f, side * (PoolHalfDepth + kerb + (bank / 2f))).Scaled((2f * PoolHalfWidth) + (2f * kerb), 2f, bank);
        }
    }

    /// <summary>Palms, rocks and lily pads, placed by hand.</summary>
    private static void Scenery(Draft draft, SceneNode parent)
    {
        var trunk = Shapes.Material("Trunk", 0.5f, 0.35f, 0.22f);
        var leaves = Shapes.Material("Leaves", 0.2f, 0.55f, 0.22f);
        var rock = Shapes.Material("Rock", 0.5f, 0.5f, 0.5f);
        var pad = Shapes.Material("LilyPad", 0.3f, 0.66f, 0.3f);
        var bloom = Shapes.Material("Bloom", 0.98f, 0.62f, 0.78f);

        (float X, float Z, float H)[] palms = [(-27f, -8f, 7f), (-26f, 6f, 5.5f), (27f, -6f, 6.5f), (28f, 8f, 5f), (-12f, -19f, 6f), (14f, -18f, 7f)];
        foreach (var (x, z, h) in palms)
        {
            var palm = draft.Node("Palm", parent).At(x, -0.1f, z);
            if (MathF.Abs(x) > PoolHalfWidth)
            {
                // The palms by the pool's ends frame the view: on a taller screen they keep to its edges.
                palm.Add(new AdaptionWidth { adaPos = x < 0f ? AdaPosWidth.Left : AdaPosWidth.Right });
            }

            draft.Prop("Trunk", PrimitiveMesh.Cylinder, trunk, palm).At(0f, h / 2f, 0f).Scaled(0.6f, h, 0.6f);
            draft.Prop("Crown", PrimitiveMesh.Sphere, leaves, palm).At(0f, h + 0.6f, 0f).Scaled(4.2f, 1.6f, 4.2f);
            draft.Prop("Top", PrimitiveMesh.Sphere, leaves, palm).At(0.4f, h + 1.4f, 0.2f).Scaled(2.2f, 1.4f, 2.2f);
        }

        // Hills and clouds far behind, so the view has a horizon.
        var hill = Shapes.Material("Hill", 0.3f, 0.52f, 0.3f);
        var cloud = new Material("Cloud", new Color(1f, 1f, 1f)) { Lit = false };
        (float X, float Z, float W, float H)[] hills = [(-70f, -95f, 70f, 22f), (-5f, -110f, 90f, 30f), (70f, -95f, 75f, 20f), (-150f, -120f, 90f, 26f), (150f, -125f, 95f, 24f)];
        foreach (var (x, z, w, h) in hills)
        {
            draft.Prop("Hill", PrimitiveMesh.Sphere, hill, parent).At(x, -2f, z).Scaled(w, h, w * 0.5f);
        }

        (float X, float Y, float Z, float S)[] clouds = [(-40f, 38f, -80f, 14f), (10f, 46f, -100f, 18f), (45f, 34f, -70f, 11f), (-120f, 40f, -110f, 16f), (115f, 44f, -120f, 15f)];
        foreach (var (x, y, z, size) in clouds)
        {
            draft.Prop("Cloud", PrimitiveMesh.Sphere, cloud, parent).At(x, y, z).Scaled(size * 1.8f, size * 0.5f, size * 0.6f);
            draft.Prop("Cloud", PrimitiveMesh.Sphere, cloud, parent).At(x + (size * 0.5f), y + (size * 0.2f), z).Scaled(size, size * 0.55f, size * 0.6f);
        }

        (float X, float Z, float S)[] rocks = [(-24f, 14f, 1.6f), (23.5f, 15f, 1.2f), (-20f, -15.5f, 2f), (21f, -15f, 1.5f), (3f, -16f, 1.1f)];
        foreach (var (x, z, s) in rocks)
        {
            draft.Prop("Rock", PrimitiveMesh.Sphere, rock, parent).At(x, 0f, z).Scaled(s * 1.4f, s, s * 1.2f);
        }

        (float X, float Z)[] pads = [(-17f, 9f), (-3f, 10f), (4f, 8.5f), (18f, 10f), (-18f, -9f), (17f, -10f), (1f, -9f)];
        for (int i = 0; i < pads.Length; i++)
        {
            var (x, z) = pads[i];
            draft.Prop("LilyPad", PrimitiveMesh.Cylinder, pad, parent).At(x, WaterHeight + 0.03f, z).Scaled(1.6f, 0.05f, 1.6f);
            if (i % 2 == 0)
            {
                draft.Prop("Bloom", PrimitiveMesh.Sphere, bloom, parent).At(x + 0.3f, WaterHeight + 0.2f, z).Scaled(0.45f);
            }
        }
    }
}
