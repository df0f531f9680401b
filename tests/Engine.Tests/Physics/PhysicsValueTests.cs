/*
 * Checks that values the physics engine cannot take are stopped early, with an error that says
 * where they came from. Files go through NodeAsset.Parse, which must reject bad numbers and accept
 * those at the edges of the ranges; property setters and move methods must throw at the call. A
 * collider that only becomes too large through its node's scale passes parsing, so it is caught
 * while stepping instead. The tests that get past loading or setting then step the scene, because
 * a bad value that slipped through would only show there.
 */
namespace Tarvo.Engine.Tests.Physics;

/// <summary>Values Jitter2 refuses only deep inside a step: files that hold them fail to load, and
/// the setters refuse them at the call.</summary>
public sealed class PhysicsValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row of a theory, so each row gets its own
    /// runtime, and Dispose ends it even when the test fails.
    /// </summary>
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A dynamic "Root/Cube" with the given node members and scripts, resting on the ground.</summary>
    private static string Asset(string node = "", string rigidbody = "", string collider = "\"type\": \"BoxCollider\"") => $$"""
        { "name": "Root", "children": [ { "name": "Cube", "position": [0, 1, 0] {{node}},
            "scripts": [ { "type": "Rigidbody", "fields": { {{rigidbody}} } }, { {{collider}} } ] } ] }
        """;

    /// <summary>
    /// Each row pairs a file with a part of the message it must cause. The messages quote the
    /// number as written in the file, not as converted. A float ends near 3.4e38, so 1e39 and
    /// 3.5e38 are beyond it, while 3e38 fits and fails the centre's own limit of 1000000 instead.
    /// 1e-50 is too small for a float and would become 0, so it counts as out of range for a mass.
    /// The node rows begin with a comma because Asset inserts them straight after the cube's
    /// position.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Asset(rigidbody: "\"mass\": 0"), "node 'Root/Cube', Rigidbody.mass: 0 is out of range: it must be above 0" },
        { Asset(rigidbody: "\"mass\": -2.5"), "Rigidbody.mass: -2.5 is out of range: it must be above 0" },
        { Asset(rigidbody: "\"mass\": 1e-50"), "Rigidbody.mass: 1e-50 is out of range" },
        { Asset(rigidbody: "\"mass\": 1e39"), "Rigidbody.mass: 1e39 is beyond the range of a float" },
        { Asset(rigidbody: "\"linearDamping\": 1.5"), "Rigidbody.linearDamping: 1.5 is out of range: it must be 0..1" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1, 0, 1] }"), "node 'Root/Cube', BoxCollider.size: 0 is out of range: it must be above 0" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1, 1, -1] }"), "BoxCollider.size: -1 is out of range" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1, 1e400, 1] }"), "BoxCollider.size: 1e400 is beyond the range of a float" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1, 2e6, 1] }"), "BoxCollider.size: 2e6 is out of range: it must be above 0 and at most 1000000" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"center\": [-1e39, 0, 0] }"), "BoxCollider.center: -1e39 is beyond the range of a float" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"center\": [0, 0, 3e38] }"), "BoxCollider.center: 3e38 is out of range: it must be -1000000..1000000" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"friction\": -0.1 }"), "BoxCollider.friction: -0.1 is out of range: it must be at least 0" },
        { Asset(collider: "\"type\": \"BoxCollider\", \"fields\": { \"restitution\": 2 }"), "BoxCollider.restitution: 2 is out of range: it must be 0..1" },
        { Asset(collider: "\"type\": \"SphereCollider\", \"fields\": { \"radius\": 0 }"), "SphereCollider.radius: 0 is out of range: it must be above 0" },
        { Asset(collider: "\"type\": \"CylinderCollider\", \"fields\": { \"height\": -1 }"), "CylinderCollider.height: -1 is out of range" },
        { Asset(collider: "\"type\": \"CylinderCollider\", \"fields\": { \"radius\": 3.5e38 }"), "CylinderCollider.radius: 3.5e38 is beyond the range of a float" },
        { Asset(node: ", \"position\": [0, 1e39, 0]"), "node 'Root/Cube', 'position': [0, 1e39, 0] is beyond the range of a float" },
        { Asset(node: ", \"euler\": [0, 0, -1e309]"), "node 'Root/Cube', 'euler': [0, 0, -1e309] is beyond the range of a float" },
        { Asset(node: ", \"scale\": [1e39, 1, 1]"), "node 'Root/Cube', 'scale': [1e39, 1, 1] is beyond the range of a float" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Parse_PhysicsValueJitterRefuses_FailsNamingFileNodeAndField(string json, string expected)
    {
        var e = Assert.Throws<AssetFormatException>(() => NodeAsset.Parse(json, "Root", file: "prefab/cube.json"));
        // The file name passed to Parse must lead the message, since the expected fragments hold
        // only node, field and value.
        Assert.StartsWith("prefab/cube.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The first row sits on the limits themselves: size 1e6, centre -1e6, and damping, friction
    /// and restitution at the ends of their ranges. The second takes a mass close to the largest
    /// float and a radius barely above 0, both legal because those limits are open towards 0.
    /// </summary>
    [Theory]
    [InlineData("\"mass\": 0.001, \"linearDamping\": 1, \"angularDamping\": 0", "\"type\": \"BoxCollider\", \"fields\": { \"size\": [1e6, 1e6, 1e6], \"friction\": 0, \"restitution\": 1, \"center\": [0, -1e6, 0] }")]
    [InlineData("\"mass\": 3e38", "\"type\": \"SphereCollider\", \"fields\": { \"radius\": 1e-30 }")]
    public void Parse_PhysicsValuesAtTheEdgesOfTheirRanges_Load(string rigidbody, string collider)
    {
        var asset = NodeAsset.Parse(Asset(rigidbody: rigidbody, collider: collider), "Root");

        asset.Instantiate(scene.Runtime);
        // There is nothing to assert: the test passes if neither loading nor these steps throw.
        // Loading alone would not be enough, as the engine refuses some values only inside a step.
        scene.Run.Step(5);
    }

    /// <summary>Each collider's own size is in range, but the node's scale (or a parent's) makes it
    /// larger than Jitter2 takes: the step goes on without it, and the error names the node.</summary>
    [Theory]
    [InlineData("\"scale\": [1e9, 1, 1]", "\"type\": \"SphereCollider\"")]
    [InlineData("\"scale\": [1, 1, 3e7]", "\"type\": \"BoxCollider\"")]
    [InlineData("\"scale\": [2e6, 2e6, 2e6]", "\"type\": \"CylinderCollider\", \"fields\": { \"radius\": 1e6 }")]
    public void Step_ColliderScaledPastTheLimit_TakesNoPartInPhysics_WithAnErrorNamingTheNode(string scale, string collider)
    {
        // The limit applies to the size after scaling. In the cylinder row the radius of 1e6 is
        // still legal in the file, but the scale of 2e6 turns it into 2e12 m, far past the 2000000
        // m named in the error.
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        string json = $$"""{ "name": "Root", "children": [ { "name": "Huge", {{scale}}, "scripts": [ { {{collider}} } ] } ] }""";
        NodeAsset.Parse(json, "Root").Instantiate(scene.Runtime);
        var body = scene.Cube(new Vec3(0f, 2f, 0f));
        // Added after the scene is built, so only errors logged while stepping are collected.
        Log.AddSink(Sink);
        try
        {
            scene.Run.StepSeconds(0.5f);
        }
        finally
        {
            // The log is static and outlives this test, so the sink has to go even if a step
            // throws; otherwise it would keep collecting messages from later tests.
            Log.RemoveSink(Sink);
        }

        // Half a second covers many steps, so a single entry also shows that the error is not
        // repeated at each one.
        var error = Assert.Single(errors);
        Assert.Contains("Root(Clone)/Huge", error);
        Assert.Contains("2000000 m", error);
        Assert.True(body.Node.Position.Y < 2f, "the other body falls on");
    }

    /// <summary>
    /// Each action runs on a cube made by the test; the last column is the ParamName expected in
    /// the exception. Setters report the property, as in "Mass", while MovePosition and
    /// MoveRotation report their parameter, as in "position". The zero rotation has length 0 and so
    /// describes no turn. The sphere and cylinder rows add a second collider before the setter
    /// throws, and it stays on the cube for the steps that follow.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>, string> BadSets => new()
    {
        { "mass 0", b => b.Mass = 0f, "Mass" },
        { "mass NaN", b => b.Mass = float.NaN, "Mass" },
        { "mass infinite", b => b.Mass = float.PositiveInfinity, "Mass" },
        { "damping NaN", b => b.LinearDamping = float.NaN, "LinearDamping" },
        { "position infinite", b => b.Position = new Vec3(0f, float.PositiveInfinity, 0f), "Position" },
        { "rotation zero", b => b.Rotation = default, "Rotation" },
        { "move to NaN", b => b.MovePosition(new Vec3(float.NaN)), "position" },
        { "turn to NaN", b => b.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f)), "rotation" },
        { "box size NaN", b => b.Node.GetScript<BoxCollider>()!.Size = new Vec3(1f, float.NaN, 1f), "Size" },
        { "box size 0", b => b.Node.GetScript<BoxCollider>()!.Size = new Vec3(1f, 0f, 1f), "Size" },
        { "box size huge", b => b.Node.GetScript<BoxCollider>()!.Size = new Vec3(1e20f, 1f, 1f), "Size" },
        { "centre infinite", b => b.Node.GetScript<BoxCollider>()!.Center = new Vec3(float.NegativeInfinity, 0f, 0f), "Center" },
        { "centre NaN", b => b.Node.GetScript<BoxCollider>()!.Center = new Vec3(0f, float.NaN, 0f), "Center" },
        { "friction NaN", b => b.Node.GetScript<BoxCollider>()!.Friction = float.NaN, "Friction" },
        { "restitution NaN", b => b.Node.GetScript<BoxCollider>()!.Restitution = float.NaN, "Restitution" },
        { "sphere radius infinite", b => b.Node.AddScript<SphereCollider>().Radius = float.PositiveInfinity, "Radius" },
        { "cylinder height negative", b => b.Node.AddScript<CylinderCollider>().Height = -1f, "Height" },
        { "cylinder radius NaN", b => b.Node.AddScript<CylinderCollider>().Radius = float.NaN, "Radius" },
    };

    [Theory]
    [MemberData(nameof(BadSets))]
    public void Setter_ValueJitterRefuses_ThrowsAtTheCallNamingTheProperty_AndTheWorldStepsOn(string what, Action<Rigidbody> set, string property)
    {
        scene.Platform(Vec3.Zero);
        var body = scene.Cube(new Vec3(0f, 2f, 0f));
        // One step first, so that the setter meets a body that is already being simulated.
        scene.Run.Step();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => set(body));
        // Written as a condition rather than an equality so that a failure names the row.
        Assert.True(e.ParamName == property, $"{what}: {e.ParamName}");

        scene.Run.StepSeconds(1f);
        // The platform is centred on the origin and 1 m thick, so its top is at 0.5 and a 1 m cube
        // rests with its centre at 1. Landing there shows that the refused value did not disturb
        // the fall.
        Assert.InRange(body.Node.Position.Y, 0.9f, 1.1f);
    }
}
