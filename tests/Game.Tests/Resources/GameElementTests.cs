/*
 * Tests how GameElementManager turns templates into copies and takes them back. A request by name
 * delivers its copy through a callback, at once or when the template arrives; timed copies return
 * to a list kept per template name and are handed out again from there. A second pool, under
 * Canvas/TesselPool, keeps ordinary nodes by name. Most tests call Boot first and share the
 * harness h, which xUnit builds anew for each test, while those for packaged games boot a harness
 * of their own.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

public sealed class GameElementTests : IDisposable
{
    /// <summary>
    /// The order matters: the boot test compares it with the order in which the templates are
    /// listed for loading.
    /// </summary>
    private static readonly string[] Templates = ["AimDot", "Crocodile", "Cube", "Dice"];

    private readonly BootHarness h = new(dev: true);

    public void Dispose() => h.Dispose();

    private GameElementManager Elements => SC.GetC<GameElementManager>()!;

    /// <summary>Boots the development game and waits for its own templates, so that test templates
    /// added afterwards never race the loading chain.</summary>
    private void Boot()
    {
        Assert.True(h.BootToStart());
        // The start is reached before the chain of template loads has ended, hence the second
        // wait.
        Assert.True(h.Runner.StepUntil(() => Elements.elementBaseArray.Count == Templates.Length, 60));
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double ones are filled in.
    /// Without scripts the list is empty, which gives a template with no emitter.
    /// </summary>
    private static NodeAsset Template(string name, string scripts = "") =>
        NodeAsset.Parse($$"""{ "name": "{{name}}", "scripts": [ {{scripts}} ], "children": [ { "name": "Part" } ] }""", name);

    /// <summary>
    /// Callbacks receive an array with the copy in slot 0 and the caller's own parameters, again an
    /// array, in slot 1.
    /// </summary>
    private static SceneNode Copy(object?[]? delivered) => Assert.IsType<SceneNode>(delivered![0]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_LoadsTheBattleTemplatesOneAfterAnother_AndHandsOutCopiesByName(bool dev)
    {
        using var run = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(run.BootToStart());
        var elements = SC.GetC<GameElementManager>()!;
        // The joined messages are shown if the wait runs out, since a bare false would not tell
        // which load stalled.
        Assert.True(run.Runner.StepUntil(() => elements.elementBaseArray.Count == Templates.Length, 60), string.Join("\n", run.Messages));

        Assert.Equal(Templates, elements.elementNameList.Select(p => Path.GetFileNameWithoutExtension(p)));
        foreach (string name in Templates)
        {
            SceneNode? copy = null;
            // The template is already loaded, so the callback runs before this call returns and
            // copy is set on the next line.
            elements.CreateObjNoRecover(name, d => copy = Copy(d), null);
            Assert.Equal(name + "(Clone)", copy!.Name);
            Assert.True(copy.ActiveInHierarchy);
        }

        Assert.Empty(run.Errors);
    }

    [Fact]
    public void DiceTemplate_HasAVisibleCube_AndSixFaceCollidersOnTheNumberLayer_OppositeFacesAddingUpToSeven()
    {
        Boot();
        var dice = Elements.GetOneInstance("Dice");

        Assert.NotNull(dice.Find("Cube")!.GetScript<MeshRenderer>());
        Assert.False(dice.GetScript<Rigidbody>()!.UseGravity);
        // Filtering by collider leaves out the visible cube, which is a child of the die too.
        var faces = dice.Children.Where(c => c.GetScript<BoxCollider>() is not null).ToList();
        Assert.Equal(6, faces.Count);
        Assert.All(faces, f => Assert.Equal(GameLayers.Number, f.Layer));
        // The last character of a face's name is its number. Sorted and joined, the six must read
        // 123456, which rules out a repeated or missing face.
        Assert.Equal("123456", string.Concat(faces.Select(f => f.Name[^1]).Order()));
        foreach (var face in faces)
        {
            // For face 3 this looks for 7 - 3 = 4; Single also fails if two faces carried that
            // number.
            var opposite = faces.Single(f => f.Name[^1] - '0' == 7 - (face.Name[^1] - '0'));
            // Opposite faces mirror each other through the centre, so their positions cancel out.
            Assert.Equal(Vec3.Zero, face.LocalPosition + opposite.LocalPosition);
            // Each face's own up points out of the die, where its picture lies.
            Assert.True(Vec3.Dot(face.Up, Vec3.Normalize(face.LocalPosition)) > 0.99f);
            Assert.NotNull(face.Find("Pips")!.GetScript<MeshRenderer>()!.DrawMaterial.MainTexture);
        }
    }

    [Fact]
    public void RequestsBeforeTheTemplateArrives_AreServedInCallOrder_WithFreshCopies_NeverRecycled()
    {
        Boot();
        var served = new List<(SceneNode Copy, object? Param)>();
        Elements.CreateObj("Late", 1f, d => served.Add((Copy(d), ((object?[])d![1]!)[0])), ["first"]);
        Elements.CreateObj("Late", 1f, d => served.Add((Copy(d), ((object?[])d![1]!)[0])), ["second"]);
        // Nothing is delivered while the template is missing; both requests wait under its name.
        Assert.Empty(served);

        Elements.AddTemplate(Template("Late"));
        // Two seconds is longer than the one second asked for, so copies still active afterwards
        // show that requests which had to wait get no recycle timer.
        h.Runner.StepSeconds(2f);

        Assert.Equal(["first", "second"], served.Select(s => s.Param));
        Assert.NotSame(served[0].Copy, served[1].Copy);
        Assert.All(served, s => Assert.True(s.Copy.ActiveSelf));
        Assert.False(Elements.elementPoolArray.ContainsKey("Late"));
        Assert.False(Elements.workCallback.ContainsKey("Late"));
        // The served callback items went back to their own pool for reuse.
        Assert.True(SC.GetC<PoolManager>()!.HasOne(TemplateService<GameElementManager>.CallbackItemPool));
    }

    /// <summary>
    /// With time zero the emitter sets the delay: StartDelay 0.5 plus Duration 2 gives 2.5 seconds,
    /// and the StartLifetime of 1 adds nothing here. Without an emitter there is no length and the
    /// copy stays out.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "ParticleEmitter", "fields": { "Looping": false, "StartDelay": 0.5, "Duration": 2, "StartLifetime": 1 } }""", 2.5f)]
    [InlineData("", 0f)]
    public void CreateObj_WithTimeZero_RecyclesAfterTheParticleLength_OrNeverWithoutEmitters(string emitter, float length)
    {
        Boot();
        Elements.AddTemplate(Template("Fx", emitter));
        SceneNode? copy = null;
        Elements.CreateObj("Fx", 0f, d => copy = Copy(d), null);

        // The steps to 2.4 and then 2.6 seconds enclose the expected 2.5, so recycling too early
        // or too late fails.
        h.Runner.StepSeconds(2.4f);
        Assert.True(copy!.ActiveSelf);
        h.Runner.StepSeconds(0.2f);

        bool recycled = length > 0f;
        Assert.Equal(!recycled, copy.ActiveSelf);
        Assert.Equal(recycled ? Elements.GameElementPool : null, copy.Parent);
        h.Runner.StepSeconds(5f);
        Assert.Equal(!recycled, copy.ActiveSelf);
    }

    [Fact]
    public void CreateObj_WithATime_TwiceUsesTwoTimers_BothCopiesComeBack_AndTheFirstBackIsHandedOutFirst()
    {
        Boot();
        Elements.AddTemplate(Template("Box"));
        var copies = new List<SceneNode>();
        int delayCalls = 0;
        Elements.CreateObjBase("Box", 3f, d => copies.Add(Copy(d)), () => delayCalls++, null);
        h.Runner.StepSeconds(0.5f);
        Elements.CreateObjBase("Box", 3f, d => copies.Add(Copy(d)), () => delayCalls++, null);
        Assert.Equal(2, Elements.index);

        // The timers end at 3.0 and 3.5 seconds and the clock now stands at 3.6. A single shared
        // timer would have dropped one of the two returns.
        h.Runner.StepSeconds(3.1f);

        Assert.Equal(2, delayCalls);
        // The pool lists copies in the order they came back, and the next request takes the one at
        // the front.
        Assert.Equal(copies, Elements.elementPoolArray["Box"]);
        Assert.All(copies, c => Assert.Equal("Box", c.Name));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.Same(copies[0], Elements.GetOneInstance("Box"));
        Assert.True(copies[0].ActiveSelf);
    }

    /// <summary>
    /// Without a given name the copy is filed under its own name less "(Clone)"; a given name wins
    /// and loses the suffix too. The node is renamed only if it carried the suffix, so the plain
    /// "Box" filed under "Crate" keeps its name.
    /// </summary>
    [Theory]
    [InlineData("Box(Clone)", null, "Box", "Box")]
    [InlineData("Box(Clone)", "Crate(Clone)", "Crate", "Crate")]
    [InlineData("Box", "Crate", "Crate", "Box")]
    public void ThrowIntoPool_FilesTheCopyUnderItsTemplateName(string nodeName, string? name, string filed, string renamed)
    {
        Boot();
        var node = new SceneNode(h.Runtime, nodeName);

        Elements.ThrowIntoPool(node, name);
        // The second call must change nothing: a node listed twice could be handed to two users at
        // once.
        Elements.ThrowIntoPool(node, name);

        Assert.Equal([node], Elements.elementPoolArray[filed]);
        Assert.Equal(renamed, node.Name);
        Assert.Same(Elements.GameElementPool, node.Parent);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void NodePool_NewNodeIsRenamedAndSetUpOnce_AGivenBackNodeComesBackWithoutTheCallback()
    {
        Boot();
        var template = new SceneNode(h.Runtime, "Tile");
        int setUps = 0;
        Assert.False(Elements.DoPoolHasOne("Tile"));

        var first = Elements.GetObjectFromPoolByNode(template, "Floor", _ => setUps++, null)!;
        Assert.Equal(("Floor", 1), (first.Name, setUps));

        Elements.ThrowObjectIntoPool(first, null);
        // The pool keeps one holder node per name, with the pooled nodes as its children, so the
        // name appears twice in the path.
        Assert.Equal("Canvas/TesselPool/Floor/Floor", first.PathName);
        Assert.False(first.ActiveSelf);
        Assert.True(Elements.DoPoolHasOne("Floor"));

        Assert.Same(first, Elements.GetObjectFromPoolByNode(template, "Floor", _ => setUps++, null));
        // Still 1, because the set-up callback runs for newly made nodes only.
        Assert.Equal(1, setUps);
        Assert.True(first.ActiveSelf);

        // Once detached, the node no longer counts as pooled: the lookup by name gives null, and
        // the next request makes a copy rather than handing out the template itself.
        first.SetParent(null);
        Assert.False(Elements.DoPoolHasOne("Floor"));
        Assert.Null(Elements.GetObjectFromPoolByName("Floor"));
        Assert.NotSame(template, Elements.GetObjectFromPool(template, "Floor"));
    }

    [Fact]
    public void HelperHandOvers_FileChildrenInTheNodePool_AndListedCopiesInTheTemplatePool()
    {
        Boot();
        var helper = SC.GetC<CHelper>()!;
        var board = new SceneNode(h.Runtime, "Board");
        // Held in an array because the board's own child list is empty after the hand-over.
        var tiles = new[] { new SceneNode(h.Runtime, "Tile", board), new SceneNode(h.Runtime, "Tile", board), new SceneNode(h.Runtime, "Wall", board) };

        helper.HideItemByPool(board);

        Assert.Equal(0, board.ChildCount);
        Assert.Equal(["Canvas/TesselPool/Tile/Tile", "Canvas/TesselPool/Tile/Tile", "Canvas/TesselPool/Wall/Wall"], tiles.Select(t => t.PathName));
        Assert.All(tiles, t => Assert.False(t.ActiveSelf));

        var copies = new List<SceneNode> { Elements.GetOneInstance("Cube"), Elements.GetOneInstance("Cube") };
        helper.ThrowIntoPool(copies);
        // The copies carry "(Clone)" names, yet they are filed under the template name.
        Assert.Equal(copies, Elements.elementPoolArray["Cube"]);
    }

    [Fact]
    public void Packaged_APathListEntryThatIsNotAnObject_StopsTheStartUpWithAnErrorNamingTheFileAndEntry()
    {
        string sources = PackedAssets.CopyOfSources();
        // Entry 0 is valid and entry 1 is a bare string; entries are counted from zero in the
        // error.
        File.WriteAllText(Path.Combine(sources, "Config", "GameElementPath.json"), """
            [ { "Path": "Assets/Sources/Prefab/GameElement/Cube.prefab" }, "Assets/Sources/Prefab/GameElement/Dice.prefab" ]
            """);
        using var run = new BootHarness(dev: false, PackedAssets.PackFrom(sources));

        Assert.False(run.BootToStart(60));

        var error = Assert.Single(run.Errors);
        Assert.StartsWith("Config\\GameElementPath cannot be used (entry 1 is not an object", error, StringComparison.Ordinal);
        // Even the valid entry 0 is not kept: one bad entry rejects the whole list.
        Assert.Empty(SC.GetC<GameElementManager>()!.elementNameList);
    }

    [Fact]
    public void Packaged_AnArchiveWithoutItsAsset_WarnsOfTheLoadFailure_AndTheNextTemplatesStillLoad()
    {
        string sources = PackedAssets.CopyOfSources();
        string list = Path.Combine(sources, "Config", "GameElementPath.json");
        File.WriteAllText(list, """
            [
              { "Path": "Assets/Sources/Prefab/GameElement/Renamed.prefab" },
              { "Path": "Assets/Sources/Prefab/GameElement/Cube.prefab" }
            ]
            """);
        // Packing comes first because the misnamed archive is then made from the packed dice
        // archive.
        string packed = PackedAssets.PackFrom(sources);
        // An archive whose file name is not its asset's name holds no asset of the name the game asks for.
        string folder = Path.Combine(packed, "sources", "prefab", "gameelement");
        File.Copy(Path.Combine(folder, "dice.kbundle"), Path.Combine(folder, "renamed.kbundle"));
        using var run = new BootHarness(dev: false, packed);
        Assert.True(run.BootToStart());
        var elements = SC.GetC<GameElementManager>()!;

        // Cube stands behind the failing entry, so its arrival shows that the chain moved on.
        Assert.True(run.Runner.StepUntil(() => elements.HasTemplate("Cube"), 30));
        Assert.Empty(run.Errors);
        // A template that cannot be loaded is a warning, not an error, and it is logged once.
        Assert.Single(run.LogLines, l => l.Level == LogLevel.Warning && l.Message == "GameElementManager load fail Assets/Sources/Prefab/GameElement/Renamed.prefab: sources/prefab/gameelement/renamed.kbundle cannot be used (damaged: the archive holds no asset named Renamed); the game goes on without it");
        Assert.Equal(["Cube"], elements.elementBaseArray.Keys);
    }
}
