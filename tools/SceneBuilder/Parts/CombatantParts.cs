using Tarvo.Engine;
using static Tarvo.SceneBuilder.Parts.Clips;

namespace Tarvo.SceneBuilder.Parts;

/// <summary>
/// The battle's combatants as scene parts: the player's and the enemy's characters (a chunky figure of
/// primitive parts in the side's colours, with an animation controller whose clips are keyframes of
/// those parts: "Idle", "Throw", "Win", "Dead") and the crocodiles of the pool (body, head with jaws that
/// open on the bite, tail, eyes; "Swim" and "Attack"). Positions are local to the parent group; a
/// character stands at its place turned towards the point it faces.
/// </summary>
public static class CombatantParts
{
    /// <summary>A side's colours: shirt (also its dice), trousers and cap, skin; horns instead of a
    /// cap brim mark the enemy.</summary>
    public sealed record Look(string Name, Color Shirt, Color Trousers, Color Cap, Color Skin, bool Horns);

    public static readonly Look PlayerLook = new(
        "Player", SideColours.Player, new Color(0.16f, 0.22f, 0.38f), new Color(1f, 0.8f, 0.18f), new Color(1f, 0.8f, 0.64f), Horns: false);

    public static readonly Look EnemyLook = new(
        "Enemy", SideColours.Enemy, new Color(0.3f, 0.16f, 0.2f), new Color(0.22f, 0.2f, 0.24f), new Color(0.72f, 0.86f, 0.52f), Horns: true);

    /// <summary>A character as the battle scene wires it: its script, its node, where its throws start
    /// and its aim node (the player's aim target, or the centre of the enemy's landing circle).</summary>
    public sealed record Fighter(SceneNode Node, SceneNode Hand, SceneNode Aim);

    /// <summary>Height of a character standing at scale 1 (feet to cap).</summary>
    public const float FigureHeight = 2.15f;

    /// <summary>
    /// The player's character: node "Role" at <paramref name="at"/> facing <paramref name="faces"/>, with
    /// its arc (<see cref="ParabolaPath"/>), <see cref="RoleComponent"/> (dice in the shirt colour, the
    /// throw starting at "Hand") and the animated model; and beside it "AimTarget" at
    /// <paramref name="aimAt"/>, the node the stick moves. The animator is left for the script to find
    /// (and speed up) on its first frame.
    /// </summary>
    public static (RoleComponent Role, Fighter Fighter) BuildPlayer(Draft draft, SceneNode parent, Vec3 at, Vec3 faces, Vec3 aimAt, float scale = 1.4f)
    {
        var (node, hand) = Character(draft, parent, "Role", PlayerLook, at, faces, scale);
        var aim = draft.Node("AimTarget", parent).At(aimAt.X, aimAt.Y, aimAt.Z);
        node.With(new ParabolaPath());
        var role = node.Add(new RoleComponent { DiceColor = PlayerLook.Shirt, startObj = hand, endObj = aim });
        return (role, new Fighter(node, hand, aim));
    }

    /// <summary>The enemy's character: node "Enemy" like the player's, with <see cref="EnemyConponent"/>
    /// throwing at random points on the circle of <paramref name="radius"/> about "AimCentre" at
    /// <paramref name="aimCentre"/> (on the player's platform).</summary>
    public static (EnemyConponent Enemy, Fighter Fighter) BuildEnemy(Draft draft, SceneNode parent, Vec3 at, Vec3 faces, Vec3 aimCentre, float radius = 3f, float scale = 1.4f)
    {
        var (node, hand) = Character(draft, parent, "Enemy", EnemyLook, at, faces, scale);
        var aim = draft.Node("AimCentre", parent).At(aimCentre.X, aimCentre.Y, aimCentre.Z);
        node.With(new ParabolaPath());
        var enemy = node.Add(new EnemyConponent { DiceColor = EnemyLook.Shirt, startObj = hand, endObj = aim, mRadius = radius });
        return (enemy, new Fighter(node, hand, aim));
    }

    /// <summary>
    /// The crocodiles: <see cref="CrocodileParentComponent"/> on <paramref name="parent"/> making
    /// <paramref name="count"/> copies of the hidden template "Swimmers/Crocodile" (swimming at its height,
    /// <paramref name="middle"/>.y), circling at <paramref name="radius"/> about "PoolMiddle".
    /// </summary>
    public static CrocodileParentComponent BuildCrocodiles(Draft draft, SceneNode parent, Vec3 middle, float radius = 7f, int count = 3, float scale = 1.05f, Vec2 poolHalfSize = default)
    {
        var centre = draft.Node("PoolMiddle", parent).At(middle.X, middle.Y, middle.Z);
        // The copies are made beside the template and every sibling of it counts as a copy, so it
        // gets a node of its own.
        var swimmers = draft.Node("Swimmers", parent);
        var template = Crocodile(draft, swimmers, scale, poolHalfSize).At(middle.X, middle.Y, middle.Z + radius).Inactive();
        var pool = new CrocodileParentComponent { iCount = count, mRadius = radius, mMiddleTrans = centre, mItem = template };
        parent.With(pool);
        return pool;
    }

    // ---- characters ----

    private static (SceneNode Node, SceneNode Hand) Character(Draft draft, SceneNode parent, string name, Look look, Vec3 at, Vec3 faces, float scale)
    {
        var d = faces - at;
        float yaw = MathF.Atan2(-d.X, -d.Z) * EulerMath.Rad2Deg;
        var node = draft.Node(name, parent).At(at.X, at.Y, at.Z).Turned(0f, yaw, 0f).OnLayer(GameLayers.Role);
        var hand = draft.Node("Hand", node).At(0.55f * scale, 2.05f * scale, -0.2f * scale);

        var shirt = Shapes.Material(look.Name + "Shirt", look.Shirt.R, look.Shirt.G, look.Shirt.B);
        var trousers = Shapes.Material(look.Name + "Trousers", look.Trousers.R, look.Trousers.G, look.Trousers.B);
        var cap = Shapes.Material(look.Name + "Cap", look.Cap.R, look.Cap.G, look.Cap.B);
        var skin = Shapes.Material(look.Name + "Skin", look.Skin.R, look.Skin.G, look.Skin.B);
        var white = Shapes.Material("EyeWhite", 0.97f, 0.97f, 0.95f);
        var dark = Shapes.Material("Pupil", 0.08f, 0.07f, 0.1f);
        var shoe = Shapes.Material("Shoe", 0.95f, 0.95f, 0.92f);

        var model = draft.Node("Model", node).Scaled(scale);
        foreach (var (legName, side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = draft.Node(legName, model).At(side * 0.2f, 0.72f, 0f);
            draft.Prop("Leg", PrimitiveMesh.Capsule, trousers, leg).At(0f, -0.34f, 0f).Scaled(0.56f, 0.74f, 0.56f);
            draft.Prop("Shoe", PrimitiveMesh.Cube, shoe, leg).At(0f, -0.65f, -0.07f).Scaled(0.3f, 0.14f, 0.42f);
        }

        var torso = draft.Node("Torso", model).At(0f, 0.72f, 0f);
        draft.Prop("Belly", PrimitiveMesh.Capsule, shirt, torso).At(0f, 0.4f, 0f).Scaled(1.7f, 0.95f, 1.3f);
        draft.Prop("Belt", PrimitiveMesh.Cylinder, trousers, torso).At(0f, 0.12f, 0f).Scaled(0.8f, 0.12f, 0.62f);
        draft.Prop("Badge", PrimitiveMesh.Sphere, cap, torso).At(0f, 0.48f, -0.32f).Scaled(0.18f, 0.18f, 0.06f);

        var head = draft.Node("Head", torso).At(0f, 1.08f, 0f);
        draft.Prop("Face", PrimitiveMesh.Sphere, skin, head).At(0f, 0.05f, 0f).Scaled(0.66f, 0.62f, 0.62f);
        foreach (var (eyeName, side) in new[] { ("EyeL", -1f), ("EyeR", 1f) })
        {
            var eye = draft.Prop(eyeName, PrimitiveMesh.Sphere, white, head).At(side * 0.13f, 0.06f, -0.26f).Scaled(0.17f, 0.2f, 0.1f);
            draft.Prop("Pupil", PrimitiveMesh.Sphere, dark, eye).At(0f, -0.05f, -0.35f).Scaled(0.55f, 0.55f, 0.5f);
        }

        draft.Prop("Nose", PrimitiveMesh.Sphere, skin, head).At(0f, -0.02f, -0.31f).Scaled(0.1f, 0.09f, 0.09f);
        draft.Prop("Mouth", PrimitiveMesh.Cube, dark, head).At(0f, -0.13f, -0.285f).Scaled(0.15f, 0.03f, 0.03f);
        draft.Prop("Cap", PrimitiveMesh.Sphere, cap, head).At(0f, 0.26f, 0.02f).Scaled(0.7f, 0.36f, 0.66f);
        if (look.Horns)
        {
            foreach (var (hornName, side) in new[] { ("HornL", -1f), ("HornR", 1f) })
            {
                draft.Prop(hornName, PrimitiveMesh.Capsule, shoe, head).At(side * 0.22f, 0.44f, -0.02f).Turned(0f, 0f, side * -25f).Scaled(0.3f, 0.3f, 0.3f);
            }
        }
        else
        {
            draft.Prop("Brim", PrimitiveMesh.Cube, cap, head).At(0f, 0.25f, -0.3f).Turned(-8f, 0f, 0f).Scaled(0.5f, 0.05f, 0.3f);
        }

        foreach (var (armName, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = draft.Node(armName, torso).At(side * 0.47f, 0.72f, 0f).Turned(0f, 0f, side * 8f);
            draft.Prop("Sleeve", PrimitiveMesh.Capsule, shirt, arm).At(0f, -0.26f, 0f).Scaled(0.46f, 0.58f, 0.46f);
            draft.Prop("Fist", PrimitiveMesh.Sphere, skin, arm).At(0f, -0.58f, 0f).Scaled(0.22f);
        }

        model.With(new Animator { Controller = CharacterController(look.Name) });
        return (node, hand);
    }

    /// <summary>"Idle" (loop), "Throw" (once, back to Idle), "Win" (a jumping cheer, loop) and "Dead"
    /// (a fall on the back, held), with the parameters "Throw", "Win" and "Dead". Lengths count on the
    /// scripts playing the characters at double speed.</summary>
    private static AnimatorController CharacterController(string name)
    {
        var idle = Clip("Idle", 3f, true,
            Move("Torso", (0f, 0f, 0.72f, 0f), (1.5f, 0f, 0.75f, 0f), (3f, 0f, 0.72f, 0f)),
            Turn("Torso", (0f, 0f, 0f, 2f), (1.5f, 0f, 0f, -2f), (3f, 0f, 0f, 2f)),
            Turn("Torso/Head", (0f, 0f, -6f, 0f), (1.5f, 4f, 6f, 0f), (3f, 0f, -6f, 0f)),
            Turn("Torso/ArmL", (0f, 0f, 0f, -8f), (1.5f, 6f, 0f, -12f), (3f, 0f, 0f, -8f)),
            Turn("Torso/ArmR", (0f, 0f, 0f, 8f), (1.5f, -6f, 0f, 12f), (3f, 0f, 0f, 8f)));

        // Over-arm: the arm swings back and up behind the head, over the top and forward, and follows
        // through down to the rest pose (a full turn round the shoulder).
        var toss = Clip("Throw", 1.1f, false,
            Turn("Torso/ArmR", (0f, 0f, 0f, 8f), (0.35f, -150f, 0f, 15f), (0.55f, -250f, 0f, 10f), (0.75f, -300f, 0f, 8f), (1.1f, -360f, 0f, 8f)),
            Turn("Torso/ArmL", (0f, 0f, 0f, -8f), (0.35f, 30f, 0f, -45f), (0.6f, -20f, 0f, -30f), (1.1f, 0f, 0f, -8f)),
            Turn("Torso", (0f, 0f, 0f, 0f), (0.35f, 14f, 12f, 0f), (0.6f, -16f, -10f, 0f), (1.1f, 0f, 0f, 0f)),
            Turn("Torso/Head", (0f, 0f, 0f, 0f), (0.35f, -10f, -8f, 0f), (0.6f, 8f, 6f, 0f), (1.1f, 0f, 0f, 0f)),
            Turn("LegL", (0f, 0f, 0f, 0f), (0.35f, -20f, 0f, 0f), (0.6f, 15f, 0f, 0f), (1.1f, 0f, 0f, 0f)));

        var win = Clip("Win", 1.2f, true,
            Move("", (0f, 0f, 0f, 0f), (0.35f, 0f, 0.55f, 0f), (0.6f, 0f, 0f, 0f), (1.2f, 0f, 0f, 0f)),
            Turn("Torso/ArmL", (0f, 0f, 0f, -140f), (0.35f, 0f, 0f, -170f), (0.6f, 0f, 0f, -140f), (0.9f, 0f, 0f, -165f), (1.2f, 0f, 0f, -140f)),
            Turn("Torso/ArmR", (0f, 0f, 0f, 140f), (0.35f, 0f, 0f, 170f), (0.6f, 0f, 0f, 140f), (0.9f, 0f, 0f, 165f), (1.2f, 0f, 0f, 140f)),
            Turn("LegL", (0f, 0f, 0f, 0f), (0.35f, -25f, 0f, -8f), (0.6f, 0f, 0f, 0f)),
            Turn("LegR", (0f, 0f, 0f, 0f), (0.35f, -25f, 0f, 8f), (0.6f, 0f, 0f, 0f)),
            Turn("Torso/Head", (0f, -12f, 0f, 0f), (0.35f, -18f, 0f, 6f), (0.6f, -12f, 0f, 0f), (0.9f, -16f, 0f, -6f), (1.2f, -12f, 0f, 0f)));

        var dead = Clip("Dead", 1.6f, false,
            Turn("", (0f, 0f, 0f, 0f), (0.25f, -10f, 0f, 0f), (0.9f, 88f, 0f, 0f), (1.1f, 80f, 0f, 0f), (1.3f, 90f, 0f, 0f)),
            Move("", (0f, 0f, 0f, 0f), (0.25f, 0f, 0.3f, 0f), (0.9f, 0f, 0.2f, 0f), (1.3f, 0f, 0.22f, 0f)),
            Turn("Torso/ArmL", (0f, 0f, 0f, -8f), (0.3f, -40f, 0f, -120f), (1.1f, 0f, 0f, -95f)),
            Turn("Torso/ArmR", (0f, 0f, 0f, 8f), (0.3f, -40f, 0f, 120f), (1.1f, 0f, 0f, 95f)),
            Turn("Torso/Head", (0f, 0f, 0f, 0f), (0.9f, 20f, 0f, 25f)),
            Turn("LegL", (0f, 0f, 0f, 0f), (0.9f, -30f, 0f, -10f)),
            Turn("LegR", (0f, 0f, 0f, 0f), (0.9f, -10f, 0f, 12f)));

        return new AnimatorController { Name = name, DefaultState = "Idle" }
            .AddTrigger(RoleComponent.ThrowTrigger)
            .AddBool(RoleComponent.WinBool)
            .AddBool(RoleComponent.DeadBool)
            .AddState(RoleComponent.IdleState, idle)
            .AddState("Throw", toss)
            .AddState("Win", win)
            .AddState("Dead", dead)
            .AddTransition("", "Dead", RoleComponent.DeadBool)
            .AddTransition("", "Win", RoleComponent.WinBool, "!" + RoleComponent.DeadBool)
            .AddTransition(RoleComponent.IdleState, "Throw", RoleComponent.ThrowTrigger)
            .AddTransitionOnExit("Throw", RoleComponent.IdleState, 1f);
    }

    // ---- crocodiles ----

    private static SceneNode Crocodile(Draft draft, SceneNode parent, float scale, Vec2 poolHalfSize)
    {
        var hide = Shapes.Material("CrocHide", 0.24f, 0.5f, 0.22f);
        var ridge = Shapes.Material("CrocRidge", 0.15f, 0.34f, 0.15f);
        var belly = Shapes.Material("CrocBelly", 0.78f, 0.8f, 0.42f);
        var tooth = Shapes.Material("Tooth", 0.98f, 0.97f, 0.9f);
        var mouth = Shapes.Material("Mouth", 0.86f, 0.3f, 0.36f);
        var eyeYellow = Shapes.Material("CrocEye", 1f, 0.86f, 0.2f);
        var dark = Shapes.Material("Pupil", 0.08f, 0.07f, 0.1f);

        // The jaws reach 3.3 ahead of the body's centre at the bite's lunge (the head's move and the
        // snout), a little more with the scale; the attack stops that far, and a margin, from the walls.
        var root = draft.Node("Crocodile", parent).With(new RotateMoveComponent { mSpeed = 0.35f, mRunSpeed = 5f, mPoolHalfSize = poolHalfSize, mNoseReach = (3.3f * scale) + 0.3f });
        var model = draft.Node("Model", root).Scaled(scale);

        draft.Prop("Body", PrimitiveMesh.Capsule, hide, model).At(0f, 0f, 0.1f).Turned(90f, 0f, 0f).Scaled(2.9f, 3.2f, 1.6f);
        draft.Prop("Belly", PrimitiveMesh.Sphere, belly, model).At(0f, -0.22f, 0.1f).Scaled(1.05f, 0.4f, 2.5f);
        for (int i = 0; i < 5; i++)
        {
            draft.Prop("Ridge", PrimitiveMesh.Cube, ridge, model).At(0f, 0.36f, -0.8f + (i * 0.42f)).Turned(0f, 0f, 45f).Scaled(0.16f, 0.16f, 0.24f);
        }

        foreach (var (legName, x, z) in new[] { ("LegFL", -0.62f, -0.7f), ("LegFR", 0.62f, -0.7f), ("LegBL", -0.62f, 0.85f), ("LegBR", 0.62f, 0.85f) })
        {
            draft.Prop(legName, PrimitiveMesh.Cube, hide, model).At(x, -0.25f, z).Turned(0f, x < 0f ? 25f : -25f, x < 0f ? 20f : -20f).Scaled(0.42f, 0.18f, 0.32f);
        }

        // The head hangs on a pivot at the front of the body; each jaw on its own hinge behind the eyes.
        var head = draft.Node("Head", model).At(0f, 0.02f, -1.35f);
        draft.Prop("Skull", PrimitiveMesh.Sphere, hide, head).At(0f, 0.08f, -0.05f).Scaled(0.95f, 0.7f, 0.85f);
        foreach (var (eyeName, side) in new[] { ("EyeL", -1f), ("EyeR", 1f) })
        {
            var eye = draft.Prop(eyeName, PrimitiveMesh.Sphere, eyeYellow, head).At(side * 0.25f, 0.38f, -0.12f).Scaled(0.3f);
            draft.Prop("Pupil", PrimitiveMesh.Cube, dark, eye).At(0f, 0f, -0.42f).Scaled(0.22f, 0.7f, 0.2f);
            draft.Prop("Lid", PrimitiveMesh.Sphere, hide, eye).At(0f, 0.22f, 0f).Scaled(1.08f, 0.6f, 1.08f);
        }

        var jawTop = draft.Node("JawTop", head).At(0f, 0.04f, -0.3f);
        draft.Prop("Snout", PrimitiveMesh.Cube, hide, jawTop).At(0f, 0.12f, -0.62f).Scaled(0.72f, 0.28f, 1.25f);
        draft.Prop("Palate", PrimitiveMesh.Cube, mouth, jawTop).At(0f, -0.025f, -0.6f).Scaled(0.6f, 0.02f, 1.1f);
        foreach (float side in new[] { -1f, 1f })
        {
            draft.Prop("Nostril", PrimitiveMesh.Sphere, dark, jawTop).At(side * 0.12f, 0.26f, -1.15f).Scaled(0.08f);
            for (int i = 0; i < 4; i++)
            {
                draft.Prop("Tooth", PrimitiveMesh.Cube, tooth, jawTop).At(side * 0.3f, -0.05f, -0.25f - (i * 0.28f)).Turned(0f, 45f, 0f).Scaled(0.07f, 0.12f, 0.07f);
            }
        }

        var jawBottom = draft.Node("JawBottom", head).At(0f, -0.06f, -0.3f);
        draft.Prop("Chin", PrimitiveMesh.Cube, belly, jawBottom).At(0f, -0.1f, -0.58f).Scaled(0.66f, 0.16f, 1.15f);
        draft.Prop("Tongue", PrimitiveMesh.Cube, mouth, jawBottom).At(0f, -0.01f, -0.5f).Scaled(0.42f, 0.04f, 0.8f);
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                draft.Prop("Tooth", PrimitiveMesh.Cube, tooth, jawBottom).At(side * 0.27f, 0.03f, -0.4f - (i * 0.3f)).Turned(0f, 45f, 0f).Scaled(0.07f, 0.11f, 0.07f);
            }
        }

        var tail1 = draft.Node("Tail1", model).At(0f, 0f, 1.45f);
        draft.Prop("Segment", PrimitiveMesh.Capsule, hide, tail1).At(0f, 0f, 0.6f).Turned(90f, 0f, 0f).Scaled(2.1f, 1.5f, 1.2f);
        var tail2 = draft.Node("Tail2", tail1).At(0f, 0f, 1.2f);
        draft.Prop("Segment", PrimitiveMesh.Capsule, hide, tail2).At(0f, 0f, 0.55f).Turned(90f, 0f, 0f).Scaled(1.4f, 1.3f, 0.85f);
        draft.Prop("Ridge", PrimitiveMesh.Cube, ridge, tail2).At(0f, 0.2f, 0.3f).Turned(0f, 0f, 45f).Scaled(0.12f, 0.12f, 0.2f);
        var tail3 = draft.Node("Tail3", tail2).At(0f, 0f, 1.05f);
        draft.Prop("Segment", PrimitiveMesh.Capsule, hide, tail3).At(0f, 0f, 0.45f).Turned(90f, 0f, 0f).Scaled(0.8f, 1.1f, 0.5f);

        model.With(new Animator { Controller = CrocodileController() });
        // The bite's snap, for whatever the scene hooks to it (a sound, a splash).
        model.With(new CCAnimatorComponent { clipsIndex = 1, mfClipPercent = 0.3f });
        return root;
    }

    /// <summary>"Swim" (tail sway, loop) and "Attack" (rear up, two snaps of the jaws, then back to
    /// swimming in place), reached by the trigger "Attack".</summary>
    private static AnimatorController CrocodileController()
    {
        var swim = Clip("Swim", 1.8f, true,
            Turn("Tail1", (0f, 0f, -14f, 0f), (0.9f, 0f, 14f, 0f), (1.8f, 0f, -14f, 0f)),
            Turn("Tail1/Tail2", (0f, 0f, 10f, 0f), (0.45f, 0f, -20f, 0f), (1.35f, 0f, 20f, 0f), (1.8f, 0f, 10f, 0f)),
            Turn("Tail1/Tail2/Tail3", (0f, 0f, 25f, 0f), (0.9f, 0f, -25f, 0f), (1.8f, 0f, 25f, 0f)),
            Turn("Head", (0f, 0f, 5f, 0f), (0.9f, 0f, -5f, 0f), (1.8f, 0f, 5f, 0f)),
            Turn("Head/JawTop", (0f, 0f, 0f, 0f), (0.9f, 5f, 0f, 0f), (1.8f, 0f, 0f, 0f)),
            Turn("", (0f, 0f, 0f, 2f), (0.9f, 0f, 0f, -2f), (1.8f, 0f, 0f, 2f)));

        var bite = Clip("Attack", 1.8f, false,
            Move("", (0f, 0f, 0f, 0f), (0.4f, 0f, 0.9f, 0f), (1.2f, 0f, 0.8f, 0f), (1.8f, 0f, 0f, 0f)),
            Turn("", (0f, 0f, 0f, 0f), (0.4f, 24f, 0f, 0f), (1.2f, 18f, 0f, 0f), (1.8f, 0f, 0f, 0f)),
            Move("Head", (0f, 0f, 0.02f, -1.35f), (0.5f, 0f, 0.1f, -1.75f), (0.8f, 0f, 0.05f, -1.45f), (1.1f, 0f, 0.1f, -1.75f), (1.8f, 0f, 0.02f, -1.35f)),
            Turn("Head/JawTop", (0f, 0f, 0f, 0f), (0.35f, 42f, 0f, 0f), (0.5f, 0f, 0f, 0f), (0.8f, 42f, 0f, 0f), (1.0f, 0f, 0f, 0f)),
            Turn("Head/JawBottom", (0f, 0f, 0f, 0f), (0.35f, -28f, 0f, 0f), (0.5f, 0f, 0f, 0f), (0.8f, -28f, 0f, 0f), (1.0f, 0f, 0f, 0f)),
            Turn("Tail1", (0f, 0f, 0f, 0f), (0.4f, -12f, 30f, 0f), (1.0f, -8f, -30f, 0f), (1.8f, 0f, 0f, 0f)));

        return new AnimatorController { Name = "Crocodile", DefaultState = "Swim" }
            .AddTrigger(RotateMoveComponent.AttackTrigger)
            .AddState("Swim", swim)
            .AddState("Attack", bite)
            .AddTransition("Swim", "Attack", RotateMoveComponent.AttackTrigger)
            .AddTransitionOnExit("Attack", "Swim", 1f);
    }
}
