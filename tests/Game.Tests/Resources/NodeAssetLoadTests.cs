using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

public sealed class NodeAssetLoadTests
{
    private const string Boom = """
        { "name": "Boom", "children": [ { "name": "Spark", "position": [0, 1, 0] } ] }
        """;

    /// <summary>A copy of the project's sources with one more node asset, Sources/Prefab/Fx/Boom.prefab.</summary>
    private static string SourcesWithBoom()
    {
        string sources = PackedAssets.CopyOfSources();
        Directory.CreateDirectory(Path.Combine(sources, "Prefab", "Fx"));
        File.WriteAllText(Path.Combine(sources, "Prefab", "Fx", "Boom.prefab"), Boom);
        return sources;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadAssetBundle_DeliversTheAssetInBothModes(bool dev)
    {
        string sources = SourcesWithBoom();
        using var h = dev
            ? new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources))
            : new BootHarness(dev: false, PackedAssets.PackFrom(sources));
        Assert.True(h.BootToStart());
        if (!dev)
        {
            Assert.True(File.Exists(Path.Combine(h.Runtime.Device.StreamingAssetsPath, "sources", "prefab", "fx", "boom.kbundle")));
        }

        NodeAsset? asset = null;
        SC.GetC<ResourceManager>()!.LoadAssetBundle("Assets/Sources/Prefab/Fx/Boom.prefab", a => asset = a);
        Assert.True(h.Runner.StepUntil(() => asset is not null, 10));

        var copy = asset!.Instantiate(h.Runtime);
        Assert.Equal("Boom(Clone)", copy.Name);
        Assert.Equal(new Vec3(0, 1, 0), copy.Find("Spark")!.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadAssetBundle_MissingAsset_LogsTheFailureAndCallsNothingBack(bool dev)
    {
        using var h = new BootHarness(dev, dev ? null : PackedAssets.Project);
        Assert.True(h.BootToStart());
        bool called = false;
        SC.GetC<ResourceManager>()!.LoadAssetBundle("Assets/Sources/Prefab/Nope.prefab", _ => called = true);
        h.Runner.Step(5);

        Assert.False(called);
        Assert.Contains(h.Errors, e => e.StartsWith("LoadAssetBundle Fail!Assets/Sources/Prefab/Nope.prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAssetBundle_InDevelopment_RefusesAPathThatLeavesTheAssetFolder()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        SC.GetC<ResourceManager>()!.LoadAssetBundle("Assets/../../secret.prefab", _ => Assert.Fail("read outside"));
        h.Runner.Step(3);

        Assert.Contains(h.Errors, e => e.Contains("outside the project's asset folder", StringComparison.Ordinal));
    }
}
