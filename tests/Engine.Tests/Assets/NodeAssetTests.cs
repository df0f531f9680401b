/*
 * Tests NodeAsset, which turns JSON into trees of SceneNodes with scripts, and live trees back
 * into JSON. Most tests parse one of the JSON constants or build a tree by hand, instantiate it in
 * the test's own Runtime, and compare fields, references and hook calls with what the text says.
 * Round trips write a tree, read it back and write it again, so that anything lost shows up as a
 * difference between the two texts. The script classes used as targets, such as FieldBag and
 * CallLog, come from this test assembly and must be registered before any JSON names them.
 * Problems show in two ways: a recoverable one is logged as a warning, a broken asset throws
 * AssetFormatException.
 */
namespace Tarvo.Engine.Tests.Assets;

public sealed class NodeAssetTests : IDisposable
{
    /// <summary>
    /// A new one for each test case, since xUnit builds a new instance each time. FieldBag keeps
    /// its hook calls per runtime, so the lists checked here hold only this case's calls.
    /// </summary>
    private readonly Runtime runtime = new();

    /// <summary>
    /// Runs once, before the first instance is made, so that type names such as "FieldBag" in the
    /// JSON can be resolved to the script classes of this assembly.
    /// </summary>
    static NodeAssetTests() => ScriptTypes.Register(typeof(FieldBag).Assembly);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// References are paths from the root of the tree: "Dots/Dot[1]" is the second child called
    /// Dot, and an empty path is the root itself. A script reference is either a bare path, with
    /// the type taken from the field, or an object with node and type. Three members are strays on
    /// purpose and must only cause warnings: "noSuchField", "speed" inside the clip, and "colour".
    /// </summary>
    private const string Board = """
        {
          "name": "NameInFile",
          "layer": "CBItem",
          "position": [1, 2, 3],
          "scripts": [
            { "type": "FieldBag", "fields": {
                "count": 3, "big": 9000000000, "speed": 1.5, "label": "board", "flag": true,
                "mood": "Angry", "v2": [1, 2], "v3": [1, 2, 3], "rot": [0, 90, 0], "tint": "#FF000080",
                "target": "Dots/Dot[1]", "peer": "Dots", "meshRenderer": { "node": "Dots/Dot", "type": "MeshRenderer" },
                "dots": ["Dots/Dot", "Dots/Dot[1]"], "numbers": [3, 1, 2], "moods": ["Sleepy", "Calm"],
                "clip": { "name": "wave", "length": 2, "keys": [[0, 1, 0]], "bone": "Dots", "speed": 4 },
                "emitter": { "rate": 5, "loop": true },
                "material": { "name": "Glow", "color": "#00FF00", "_Emission": [1, 0, 0, 1], "lit": false },
                "secret": 42, "noSuchField": 1 } }
          ],
          "children": [
            { "name": "Dots", "tag": "Pool", "euler": [0, 0, 90], "scale": [2, 2, 2],
              "scripts": [ { "type": "FieldBag", "fields": { "count": 1, "peer": { "node": "", "type": "FieldBag" } } } ],
              "children": [
                { "name": "Dot", "scripts": [ { "type": "MeshRenderer", "fields": { "Mesh": "Sphere" } } ] },
                { "name": "Dot", "active": false, "colour": "red" }
              ] }
          ]
        }
        """;

    [Fact]
    public void Instantiate_HandWrittenTree_SetsEveryKindOfFieldAndResolvesReferences()
    {
        // Opened before Parse, so that warnings are caught whether parsing or instantiating logs
        // them.
        using var log = new AssetFixtures.LogCapture();
        var asset = NodeAsset.Parse(Board, "Board", file: "board.json");
        var root = asset.Instantiate(runtime);

        // The name given to Parse wins over "NameInFile" in the text, and Instantiate adds the
        // suffix.
        Assert.Equal("Board(Clone)", root.Name);
        Assert.Equal(TestLayers.CBItem, root.Layer);
        Assert.Equal(new Vec3(1, 2, 3), root.LocalPosition);
        var dots = root.Find("Dots")!;
        var dot0 = dots.GetChild(0);
        var dot1 = dots.GetChild(1);
        // The angle is read back from a rotation and may be off by a rounding error, so this
        // comparison uses the tolerant comparer.
        Assert.Equal(("Pool", 90f, new Vec3(2, 2, 2)), (dots.Tag, dots.LocalEulerAngles.Z, dots.LocalScale), new RoundedTuple());
        Assert.False(dot1.ActiveSelf);

        var h = root.GetScript<FieldBag>()!;
        Assert.Equal((3, 9000000000L, 1.5f, "board", true, Mood.Angry), (h.count, h.big, h.speed, h.label, h.flag, h.mood));
        Assert.Equal((new Vec2(1, 2), new Vec3(1, 2, 3)), (h.v2, h.v3));
        // Three numbers for a Quaternion field are Euler angles in degrees, compared here to three
        // decimals.
        Assert.Equal(90f, EulerMath.ToEuler(h.rot).Y, 3);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.tint);
        Assert.Same(dot1, h.target);
        Assert.Same(dots.GetScript<FieldBag>(), h.peer);
        // The empty path was written on the Dots node yet gives the root's script, so paths start
        // at the root and not at the node that holds the field.
        Assert.Same(h, dots.GetScript<FieldBag>()!.peer);
        Assert.Same(dot0.GetScript<MeshRenderer>(), h.meshRenderer);
        Assert.Equal(PrimitiveMesh.Sphere, h.meshRenderer!.Mesh);
        Assert.Equal([dot0, dot1], h.dots);
        Assert.Equal([3, 1, 2], h.numbers);
        Assert.Equal([Mood.Sleepy, Mood.Calm], h.moods);
        Assert.Equal(("wave", 2f, new Vec3(0, 1, 0)), (h.clip!.name, h.clip.length, h.clip.keys[0]));
        // References inside a nested plain object are resolved against the same tree as those
        // directly on a script.
        Assert.Same(dots, h.clip.bone);
        Assert.Equal(new EmitterData { rate = 5, loop = true }, h.emitter);
        Assert.Equal(("Glow", Color.Green, Color.Red, false), (h.material!.Name, h.material.Color, h.material.GetColor("_Emission"), h.material.Lit));
        // The backing field is private and is filled because it carries SerializeField.
        Assert.Equal(42, h.Secret);

        // Members the file leaves out keep the script's defaults; members the script lacks are reported.
        Assert.Equal(7, h.untouched);
        Assert.Equal("default", dots.GetScript<FieldBag>()!.label);
        Assert.Contains(log.Warnings, w => w.Contains("board.json") && w.Contains("noSuchField"));
        // For a member inside a nested object, the warning names that object's class rather than
        // the script.
        Assert.Contains(log.Warnings, w => w.Contains("board.json") && w.Contains("'speed'") && w.Contains("ClipData"));
        Assert.Contains(log.Warnings, w => w.Contains("board.json") && w.Contains("'colour'"));
    }

    [Fact]
    public void Instantiate_UnderParent_SetsFieldsBeforeHooksThatRunInHierarchyOrder()
    {
        var parent = new SceneNode(runtime, "GUIParent");
        var root = NodeAsset.Parse(Board, "Board").Instantiate(runtime, parent);

        Assert.Same(parent, root.Parent);
        // The root's Awake comes before its child's and already sees its target and count, so
        // fields and references are set across the tree before any hook runs. Start is absent
        // because no frame has been stepped.
        Assert.Equal(["Board(Clone).Awake target=Dot count=3", "Dots.Awake target=- count=1"], FieldBag.CallsIn(runtime));
        // Building the tree must not leave an extra root with a parenthesised name in the scene.
        Assert.DoesNotContain(runtime.Roots, r => r.Name.StartsWith('('));
    }

    [Fact]
    public void Instantiate_UnderInactiveParent_DefersHooksUntilActivation()
    {
        var parent = new SceneNode(runtime, "Hidden");
        parent.SetActive(false);
        NodeAsset.Parse(Board, "Board").Instantiate(runtime, parent);
        // An active node under an inactive parent is not active in the hierarchy, so no Awake may
        // run yet.
        Assert.Empty(FieldBag.CallsIn(runtime));

        parent.SetActive(true);
        // One Awake for each of the two FieldBags, run during SetActive itself without a frame
        // step.
        Assert.Equal(2, FieldBag.CallsIn(runtime).Count);
    }

    [Fact]
    public void Instantiate_Twice_SharesMaterialsButNotListsAndClonesGetCloneSuffix()
    {
        var asset = NodeAsset.Parse(Board, "Board");
        var a = asset.Instantiate(runtime).GetScript<FieldBag>()!;
        var b = asset.Instantiate(runtime).GetScript<FieldBag>()!;

        // The material belongs to the asset and is shared by its instances, whereas lists and
        // plain objects are made anew for each one.
        Assert.Same(a.material, b.material);
        Assert.NotSame(a.dots, b.dots);
        Assert.NotSame(a.clip, b.clip);
        // Changes one instance only: its list now has two keys, while the other must still have
        // the single key from the file.
        a.clip!.keys.Add(Vec3.One);
        Assert.Single(b.clip!.keys);
        Assert.NotSame(a.target, b.target);

        // Copies a live node instead of the asset. The suffix is added to the name it already has,
        // and references within the tree must point into the new copy.
        var clone = runtime.Instantiate(a.Node);
        Assert.Equal("Board(Clone)(Clone)", clone.Name);
        Assert.Same(clone.Find("Dots")!.GetChild(1), clone.GetScript<FieldBag>()!.target);
    }

    [Fact]
    public void FromNode_LiveTree_RoundTripsThroughJson()
    {
        var root = new SceneNode(runtime, "Rig") { Layer = Layers.UI, Tag = "Rig", LocalPosition = new Vec3(1, 2, 3), LocalScale = new Vec3(2, 1, 1) };
        root.LocalEulerAngles = new Vec3(10, 20, 30);
        var arm = new SceneNode("Arm", root) { Layer = 17 };
        // The two children share a name, so a stored path needs an index to tell them apart.
        var dot0 = new SceneNode("Dot", arm);
        var dot1 = new SceneNode("Dot", arm);
        dot1.SetActive(false);
        var mr = dot1.AddScript<MeshRenderer>();
        mr.Mesh = PrimitiveMesh.Capsule;
        mr.SharedMaterial = new Material("Skin", new Color(0.1f, 0.2f, 0.3f)) { Lit = false };
        mr.SharedMaterial.SetColor("_Emission", new Color(0.4f, 0.5f, 0.6f, 0.7f));
        var h = root.AddScript<FieldBag>();
        var second = dot0.AddScript<FieldBag>();
        // With two FieldBags on one node, a reference to the second must record which one is
        // meant. A lookup by type alone would find the first.
        var third = dot0.AddScript<FieldBag>();
        (h.count, h.small, h.precise, h.label, h.mood, h.tint) = (5, 200, 1.0 / 3.0, "中文 text", Mood.Sleepy, new Color(0.25f, 0.5f, 0.75f, 0.9f));
        (h.rot, h.v3) = (Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), new Vec3(-1.5f, 0, 1e-3f));
        (h.target, h.peer, h.meshRenderer) = (dot1, third, mr);
        (h.dots, h.numbers, h.moods) = ([dot1, dot0], [4, 5], [Mood.Angry]);
        h.clip = new ClipData { name = "c", length = 0.5f, keys = [new Vec3(1, 2, 3)], bone = arm };
        h.emitter = new EmitterData { rate = 2.5f, loop = true };
        h.material = mr.SharedMaterial;
        h.Secret = 9;
        h.Enabled = false;
        // Neither the dictionary nor the delegate can be stored. Both are changed here so that the
        // copy can be seen to hold its defaults instead.
        h.lookup["extra"] = 2;
        h.callback = () => { };
        // Closes a loop, as the root's peer is this script. Writing must store references as paths
        // rather than follow them.
        third.peer = h;

        var asset = NodeAsset.FromNode(root);
        var copy = NodeAsset.Parse(asset.ToJson(), "Rig").Instantiate(runtime);
        // Instantiate named the copy "Rig(Clone)", and without this the two JSON texts would
        // differ in the name.
        copy.Name = root.Name;

        Assert.Equal(asset.ToJson(), NodeAsset.FromNode(copy).ToJson());
        Assert.Equal((Layers.UI, "Rig", new Vec3(1, 2, 3), new Vec3(2, 1, 1)), (copy.Layer, copy.Tag, copy.LocalPosition, copy.LocalScale));
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // allows for rounding along the way.
        Assert.True(Quaternion.Dot(root.LocalRotation, copy.LocalRotation) > 0.99999f);
        Assert.Equal(17, copy.Find("Arm")!.Layer);
        var c = copy.GetScript<FieldBag>()!;
        var cDot0 = copy.Find("Arm/Dot")!;
        var cDot1 = copy.Find("Arm")!.GetChild(1);
        Assert.False(cDot1.ActiveSelf);
        Assert.False(c.Enabled);
        // These are compared exactly, so the text must keep full precision: 1/3 as a double, and a
        // tint such as 0.25, which is 63.75 of 255 and would not survive two hex digits per
        // channel.
        Assert.Equal((5, (byte)200, 1.0 / 3.0, "中文 text", Mood.Sleepy, h.tint, h.rot, h.v3), (c.count, c.small, c.precise, c.label, c.mood, c.tint, c.rot, c.v3));
        Assert.Same(cDot1, c.target);
        // Index 1 is the FieldBag added second, the one the original peer pointed to.
        Assert.Same(cDot0.Scripts[1], c.peer);
        Assert.Same(c, ((FieldBag)cDot0.Scripts[1]).peer);
        Assert.Same(cDot1.GetScript<MeshRenderer>(), c.meshRenderer);
        Assert.Equal([cDot1, cDot0], c.dots);
        Assert.Equal([4, 5], c.numbers);
        Assert.Equal([Mood.Angry], c.moods);
        Assert.Same(copy.Find("Arm"), c.clip!.bone);
        Assert.Equal(h.emitter, c.emitter);
        Assert.Equal(9, c.Secret);
        // The added "extra" is gone, and "seed" is there because the field's initializer ran for
        // the new script.
        Assert.Equal(["seed"], c.lookup.Keys);
        Assert.Null(c.callback);
        var m = c.meshRenderer!.SharedMaterial;
        Assert.Equal(("Skin", new Color(0.1f, 0.2f, 0.3f), new Color(0.4f, 0.5f, 0.6f, 0.7f), false, PrimitiveMesh.Capsule),
            (m.Name, m.Color, m.GetColor("_Emission"), m.Lit, c.meshRenderer.Mesh));
    }

    [Fact]
    public void PoolCopyAndAssetCopy_DoNotShareMutableState()
    {
        var asset = NodeAsset.Parse(Board, "Board");
        var a = asset.Instantiate(runtime).GetScript<FieldBag>()!;
        // A chain of copies: the second is made from the asset's instance and the third from the
        // second, before any of them is changed.
        var pooled = runtime.Instantiate(a.Node).GetScript<FieldBag>()!;
        var again = runtime.Instantiate(pooled.Node).GetScript<FieldBag>()!;

        Assert.NotSame(a.clip, pooled.clip);
        pooled.clip!.keys.Add(Vec3.One);
        again.clip!.name = "changed";
        // Each change stays where it was made. The key added to the second copy gives it two while
        // the others keep one, and renaming the third leaves the first as "wave".
        Assert.Equal(("wave", 1, 2, 1), (a.clip!.name, a.clip.keys.Count, pooled.clip.keys.Count, again.clip.keys.Count));
        // The copied plain object's reference moves into the copy, as the asset's does.
        Assert.Same(pooled.Node.Find("Dots"), pooled.clip.bone);
        Assert.Equal(a.emitter, pooled.emitter);
        Assert.Same(a.material, pooled.material);
    }

    /// <summary>A button whose click and a custom event are wired in the file, arguments of each kind.</summary>
    private const string Wired = """
        { "name": "Panel",
          "scripts": [
            { "type": "CallLog" },
            { "type": "Button", "fields": { "onClick": [
              { "node": "", "type": "CallLog", "operation": "CopyMe" },
              { "node": "Dice/Die", "operation": "Say", "argument": "clicked" } ] } } ],
          "children": [ { "name": "Dice", "children": [ { "name": "Die", "scripts": [
            { "type": "CallLog" },
            { "type": "SpinEnd", "fields": {
              "myEvent": [
                { "node": "Dice/Die", "type": "CallLog", "operation": "Add", "argument": 4 },
                { "node": "Dice/Die", "type": "CallLog", "operation": "Add", "argument": 2.5 },
                { "node": "Dice/Die", "type": "CallLog", "operation": "Scale", "argument": 2 },
                { "node": "", "type": "CallLog", "operation": "Flag", "argument": true } ],
              "rolled": [ { "node": "Dice/Die", "operation": "CopyMe" } ] } } ] } ] } ] }
        """;

    [Fact]
    public void StoredEvents_ButtonClickAndCustomEvent_RoundTripAndCallTheCopysScripts()
    {
        var first = NodeAsset.Parse(Wired, "Panel").Instantiate(runtime);
        // Writing the first instance and building the panel from that text means the calls below
        // have been through both directions, not just read from the hand-written JSON.
        string written = NodeAsset.FromNode(first).ToJson();
        var panel = NodeAsset.Parse(written, "Panel").Instantiate(runtime);
        panel.Name = first.Name;

        Assert.Equal(written, NodeAsset.FromNode(panel).ToJson());
        Assert.Contains("\"operation\": \"CopyMe\"", written);
        var die = panel.Find("Dice/Die")!;
        var spin = die.GetScript<SpinEnd>()!;
        spin.myEvent.Invoke();
        // The event passes 6, but the stored call names an operation without parameters, so the
        // value is dropped and CopyMe runs.
        spin.rolled!.Invoke(6);
        panel.GetScript<Button>()!.onClick.Invoke();

        // The argument picks the overload: 4 calls Add(int) and 2.5 calls Add(float), while the
        // whole number 2 is converted for Scale, which has only a float form. The last two entries
        // come from the rolled event and the button.
        Assert.Equal(["Add int 4", "Add float 2.5", "Scale 2", "CopyMe", "Say clicked"], die.GetScript<CallLog>()!.Calls);
        // Calls with an empty node path reach the root: Flag from the die's event, then CopyMe
        // from the button.
        Assert.Equal(["Flag True", "CopyMe"], panel.GetScript<CallLog>()!.Calls);
        // The tree the text was written from must stay untouched, so stored calls are bound to the
        // scripts of the new copy.
        Assert.Empty(first.GetScript<CallLog>()!.Calls);
    }

    [Fact]
    public void FromNode_StoredCallOutsideTheTree_IsLeftOutWithAWarning()
    {
        using var log = new AssetFixtures.LogCapture();
        var outside = new SceneNode(runtime, "Outside").AddScript<CallLog>();
        var root = new SceneNode(runtime, "Root");
        var button = root.AddScript<Button>();
        // The target sits under another root, so no path from this tree's root can reach it.
        button.onClick.AddStoredCall(outside, "CopyMe");
        button.OnClick.AddListener(() => { });

        var copy = NodeAsset.FromNode(root);

        // The empty list covers both entries: the stored call is dropped with the warning checked
        // below, and the listener is a delegate that has no stored form.
        Assert.Contains("\"onClick\": []", copy.ToJson());
        Assert.Contains(log.Warnings, w => w.Contains("CallLog.CopyMe") && w.Contains("outside"));
    }

    /// <summary>
    /// The clip moves Body from height 0 to 4 in one second, and the animator plays it at double
    /// speed.
    /// </summary>
    private const string Effect = """
        {
          "name": "Boom",
          "scripts": [
            { "type": "Animator", "fields": { "Speed": 2, "Controller": {
                "Name": "boom", "DefaultState": "Rise",
                "States": [ { "Name": "Rise", "Clip": "rise" } ],
                "Clips": [ { "Name": "rise", "Length": 1, "Curves": [
                    { "Path": "Body", "Property": "LocalPosition", "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 4, 0] } ] } ] } ] } } },
            { "type": "ParticleEmitter", "fields": { "Looping": false, "EmissionRate": 30, "StartDelay": 0.5, "Shape": "Sphere", "StartColor": "#FFCC00" } }
          ],
          "children": [ { "name": "Body" } ]
        }
        """;

    [Fact]
    public void Instantiate_AnimatorAndEmitterSettings_PlayFromTheAssetAndRoundTrip()
    {
        var asset = NodeAsset.Parse(Effect, "Boom");
        var boom = asset.Instantiate(runtime);
        var emitter = boom.GetScript<ParticleEmitter>()!;
        Assert.Equal((false, 30f, 0.5f, ParticleShape.Sphere), (emitter.Looping, emitter.EmissionRate, emitter.StartDelay, emitter.Shape));

        new HeadlessRunner(runtime).StepSeconds(0.25f);

        // A quarter second at speed 2 is half way through the clip, so about height 2. The range
        // leaves room for where the frame steps fall.
        Assert.InRange(boom.Find("Body")!.LocalPosition.Y, 1.5f, 2.5f);
        // Written from a fresh instance, because the one that has played has its Body moved by the
        // animation.
        string written = NodeAsset.FromNode(asset.Instantiate(runtime)).ToJson();
        Assert.Contains("\"Value\": [", written);
        Assert.Equal(written, NodeAsset.FromNode(NodeAsset.Parse(written, "Boom").Instantiate(runtime)).ToJson());
    }

    [Fact]
    public void FromNode_ReferenceOutsideTheTree_IsStoredAsNullWithAWarning()
    {
        using var log = new AssetFixtures.LogCapture();
        var outside = new SceneNode(runtime, "Outside");
        var root = new SceneNode(runtime, "Root");
        root.AddScript<FieldBag>().target = outside;

        // Writing must not fail on such a reference: it is stored as null, and the copy then has
        // no target.
        var copy = NodeAsset.FromNode(root).Instantiate(runtime);

        Assert.Null(copy.GetScript<FieldBag>()!.target);
        Assert.Contains(log.Warnings, w => w.Contains("Outside"));
    }

    /// <summary>A text field written as null (a screen's "mSound": null) reaches no script as null: the
    /// script would throw on it when the screen shows.</summary>
    [Theory]
    [InlineData("""{ "label": null }""", "FieldBag.label")]
    [InlineData("""{ "clip": { "name": null } }""", "FieldBag.clip.name")]
    public void Instantiate_NullForATextField_GivesTheEmptyText_WithOneWarningNamingFileAndField(string fields, string field)
    {
        using var log = new AssetFixtures.LogCapture();

        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are.
        var asset = NodeAsset.Parse($$"""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": {{fields}} } ] }""", "A", file: "screen.json");
        var bag = asset.Instantiate(runtime).GetScript<FieldBag>()!;

        // The field's path decides which member is read: the script's own label, or the name
        // inside its clip.
        Assert.Equal(string.Empty, field.EndsWith("label", StringComparison.Ordinal) ? bag.label : bag.clip!.name);
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("screen.json: ", warning);
        Assert.Contains(field, warning);
    }

    /// <summary>
    /// Each case breaks one thing and gives a part of the message to expect. Some are refused
    /// although a lenient reader would accept them: "1" as a Mood, which Enum.Parse would take as
    /// Angry, and colours like "#-1FFFF" or "#12 4 6", which have six characters after the hash but
    /// not six hex digits. The surrogates stand in raw strings, so they reach the parser as JSON
    /// escapes.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "NoSuchScript" } ] }""", "unknown script type 'NoSuchScript'")]
    [InlineData("""{ "name": "A", "layer": "Nowhere" }""", "unknown layer 'Nowhere'")]
    [InlineData("""{ "name": "A", "layer": 40 }""", "40 is outside")]
    [InlineData("""{ "name": "A", "position": [1, 2] }""", "'position'")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "mood": "Furious" } } ] }""", "'Furious' is not a value of Mood")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "mood": "1" } } ] }""", "'1' is not a value of Mood")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "count": "three" } } ] }""", "FieldBag.count: expected a whole number")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "count": 1.5 } } ] }""", "1.5")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "small": 300 } } ] }""", "300 is outside 0..255")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "target": "B/C" } } ] }""", "no node at 'B/C'")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "meshRenderer": "" } } ] }""", "no MeshRenderer script")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "tint": "#12" } } ] }""", "#RRGGBB")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "tint": "#-1FFFF" } } ] }""", "#RRGGBB")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "tint": "#12 4 6" } } ] }""", "#RRGGBB")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "emitter": null } } ] }""", "null cannot be stored in a EmitterData")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "numbers": [1, "x"] } } ] }""", "FieldBag.numbers[1]")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "lookup": {} } } ] }""", "type Dictionary`2 cannot be stored")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B" }, """, "not valid JSON")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "SpinEnd", "fields": { "myEvent": {} } } ] }""", "SpinEnd.myEvent: an event is a list of calls")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "", "type": "CallLog", "operation": "CopyMe" } ] } } ] }""",
        "node 'A', SpinEnd.myEvent[0]: the root node 'A' has no CallLog script to call 'CopyMe'")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "CallLog" }, { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "", "type": "CallLog", "operation": "CopyYou" } ] } } ] }""",
        "the CallLog script of the root node 'A' has no operation 'CopyYou' without parameters")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "B", "operation": "Say", "argument": 1 } ] } } ], "children": [ { "name": "B", "scripts": [ { "type": "CallLog" } ] } ] }""",
        "node 'B' has no script with an operation 'Say' taking an int or a float")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "SpinEnd", "fields": { "myEvent": [ { "node": "", "type": "CallLog" } ] } } ] }""", "a stored call is {")]
    [InlineData("""{ "name": "A\ud800" }""", "the text at 'name' is not valid Unicode")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "tag": "x\udc00" } ] }""", "the text at 'children[0].tag' is not valid Unicode")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "label": "\ud83d" } } ] }""", "'scripts[0].fields.label' is not valid Unicode")]
    [InlineData("""{ "name": "A", "scripts": [ { "type": "FieldBag", "fields": { "\udfff": 1 } } ] }""", "a member name in 'scripts[0].fields' is not valid Unicode")]
    public void Parse_BrokenAsset_FailsNamingTheFileAndTheProblem(string json, string expected)
    {
        // Only Parse is called, so bad references, layers and stored calls have to be found while
        // reading, before any node is built.
        var e = Assert.Throws<AssetFormatException>(() => NodeAsset.Parse(json, "A", file: "gui/a.json"));
        Assert.StartsWith("gui/a.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Parse_TextHoldingALoneSurrogate_FailsNamingTheFileAndTheLine()
    {
        // Not an escape: the string itself holds half a pair, which has no UTF-8 form to parse.
        var e = Assert.Throws<AssetFormatException>(() => NodeAsset.Parse("{ \"name\": \"A\",\n  \"tag\": \"\ud800\" }", "A", file: "gui/a.json"));
        Assert.Equal("gui/a.json: not valid Unicode text (line 2): half a surrogate pair", e.Message);
    }

    /// <summary>Compares the euler angle with a tolerance; the rest exactly.</summary>
    private sealed class RoundedTuple : IEqualityComparer<(string, float, Vec3)>
    {
        public bool Equals((string, float, Vec3) x, (string, float, Vec3) y) =>
            x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && x.Item3 == y.Item3;

        /// <summary>
        /// Hashes the text alone, because tuples that are equal within the tolerance must have
        /// equal hash codes: 90 and 90.0005 match above but would hash differently.
        /// </summary>
        public int GetHashCode((string, float, Vec3) obj) => obj.Item1.GetHashCode();
    }
}
