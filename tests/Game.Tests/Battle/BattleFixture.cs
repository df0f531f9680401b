using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>
/// A small battle built in code: the controller, the entity layer, and on request platforms (a pull
/// node carrying the platform and its "Rope" node), a dice pool with a die template and a cube pool.
/// Each side of a die is a thin face collider on the "Number" layer named after its value; opposite
/// faces add up to seven.
/// </summary>
public sealed class BattleFixture : GameFixture
{
    /// <summary>Each face's value and the die's local direction it faces.</summary>
    public static readonly (int Value, Vec3 Normal)[] Faces =
    [
        (1, Vec3.UnitY), (6, -Vec3.UnitY), (2, Vec3.UnitX), (5, -Vec3.UnitX), (3, Vec3.UnitZ), (4, -Vec3.UnitZ),
    ];

    public BattleFixture()
    {
        TarvoGame.Register();
        BootData();
        Game = new SceneNode(Runtime, "Game").AddScript<GameComponent>();
    }

    public GameComponent Game { get; }

    /// <summary>A platform at <paramref name="at"/> (the pull node's place) with a kinematic disc of
    /// the controller's radius; its "Rope" node lies 0.25 above, on the disc's top.</summary>
    public PlatformComponent Platform(string name, Vec3 at)
    {
        var pull = new SceneNode(Runtime, name);
        pull.Position = at;
        var disc = new SceneNode("Platform", pull) { Layer = GameLayers.Platform };
        disc.LocalScale = new Vec3(1f, 1f, 1f);
        disc.AddScript<Rigidbody>().IsKinematic = true;
        var collider = disc.AddScript<CylinderCollider>();
        collider.Radius = Game.mPlatformRadius;
        collider.Height = 0.5f;
        var rope = new SceneNode(ShotComponnent.RopeNodeName, pull);
        rope.LocalPosition = new Vec3(0f, 0.25f, 0f);
        var platform = disc.AddScript<PlatformComponent>();
        platform.mPullTrans = pull;
        return platform;
    }

    /// <summary>The cube pool: its first child is a 0.5 cube template on "CBItem".</summary>
    public SceneNode CubeTemplate()
    {
        var parent = new SceneNode(Runtime, "Cubes");
        parent.AddScript<CubeParentComponent>();
        var cube = new SceneNode("CBCube", parent) { Layer = GameLayers.CBItem };
        cube.LocalScale = new Vec3(0.5f);
        cube.AddScript<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        cube.AddScript<BoxCollider>();
        cube.AddScript<Rigidbody>().UseGravity = false;
        return cube;
    }

    /// <summary>The dice pool with its thrower and a unit die template whose spin end reads it.</summary>
    public ShotComponnent Thrower(SceneNode cubeTemplate)
    {
        var pool = new SceneNode(Runtime, "Dices");
        var shot = pool.AddScript<ShotComponnent>();
        shot.mBullet = Die(pool, cubeTemplate);
        return shot;
    }

    /// <summary>A die under <paramref name="parent"/>, as the die template is made.</summary>
    public static SceneNode Die(SceneNode parent, SceneNode? cubeTemplate)
    {
        var die = new SceneNode("Dice", parent) { Layer = GameLayers.Dice };
        die.AddScript<Rigidbody>().UseGravity = false;
        die.AddScript<BoxCollider>();
        new SceneNode(ShotComponnent.DieMeshName, die).AddScript<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        foreach (var (value, normal) in Faces)
        {
            var face = new SceneNode("Face" + value, die) { Layer = GameLayers.Number };
            face.LocalPosition = normal * 0.49f;
            var size = new Vec3(0.8f) - (Vec3.Abs(normal) * 0.78f);
            face.AddScript<BoxCollider>().Size = size;
        }

        die.AddScript<ParabolaPath>();
        die.AddScript<MoveSupportComponent>();
        var spin = die.AddScript<CCRotateComponent>();
        var copy = die.AddScript<CopyCubeComponent>();
        copy.CBCube = cubeTemplate;
        spin.myEvent!.AddStoredCall(copy, nameof(CopyCubeComponent.CopyMe));
        return die;
    }

    /// <summary>A thrower's arc on a node of its own, solved from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public ParabolaPath Arc(Vec3 from, Vec3 to, bool isRole)
    {
        var path = new SceneNode(Runtime, isRole ? "RoleArc" : "EnemyArc").AddScript<ParabolaPath>();
        path.m_gravity = Game.mGravity;
        path.isRole = isRole;
        path.Init(from, to);
        return path;
    }

    public int Number(bool isRole) =>
        SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, CHelper.GetNumber(isRole), null) is JsonValue v ? v.GetValue<int>() : int.MinValue;

    /// <summary>The active nodes under <paramref name="parent"/> other than <paramref name="template"/>.</summary>
    public static List<SceneNode> ActiveCopies(SceneNode parent, SceneNode template)
    {
        var list = new List<SceneNode>();
        foreach (var c in parent.Children)
        {
            if (c != template && c.ActiveSelf)
            {
                list.Add(c);
            }
        }

        return list;
    }
}
