/*
 * Tests how ResourceManager delivers node assets in development, where source files are read, and
 * in the packaged game, where each asset comes from an archive. Tests prepare a copy of the
 * project's sources, boot a harness on it or on a packed version of it, request an asset by its
 * project path and step the runner until the callback or the error shows. The same request path is
 * used in both modes, so most checks are shared.
 */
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
        // Development is given the folder above the sources, because asset paths start at that
        // level. The packaged game gets the output of the packer.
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
        // The child's position shows that the content of the asset came through and not just its
        // name.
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
        // A fixed number of frames, since no callback is expected that could end a wait.
        h.Runner.Step(5);

        Assert.False(called);
        Assert.Contains(h.Errors, e => e.StartsWith("LoadAssetBundle Fail!Assets/Sources/Prefab/Nope.prefab", StringComparison.Ordinal));
    }

    public static TheoryData<bool, string, string, string> BadPictures
    {
        get
        {
            // Two modes, two script types and two paths make eight cases.
            var cases = new TheoryData<bool, string, string, string>();
            foreach (bool dev in new[] { true, false })
            {
                foreach (var (script, member) in new[] { ("RawImage", "Texture"), ("Image", "Sprite") })
                {
                    cases.Add(dev, script, member, "Image/UI/Fake.png");
                    cases.Add(dev, script, member, "Image/UI/Lo\\u0000go.png");
                }
            }

            return cases;
        }
    }

    /// <summary>A path that names a file which is no picture fails the asset with an error; one
    /// holding a NUL names no file, so the field stays empty with a warning. Development reads the
    /// source file and the packaged game its archive, and both report alike.</summary>
    [Theory]
    [MemberData(nameof(BadPictures))]
    public void LoadAssetBundle_PicturePathThatIsNoPicture_IsReportedAlikeInBothModes(bool dev, string script, string field, string picture)
    {
        string json = $$"""{ "name": "Pic", "scripts": [ { "type": "{{script}}", "fields": { "{{field}}": "{{picture}}" } } ] }""";
        string sources = PackedAssets.CopyOfSources();
        // The name ends in .png but the content is plain text. It is written before the modes
        // part, so that it is there for both.
        File.WriteAllText(Path.Combine(sources, "Image", "UI", "Fake.png"), "not a picture");
        BootHarness h;
        if (dev)
        {
            Directory.CreateDirectory(Path.Combine(sources, "Prefab"));
            File.WriteAllText(Path.Combine(sources, "Prefab", "Pic.prefab"), json);
            h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        }
        else
        {
            // The packer refuses such an asset, so the archive is made by hand, as a damaged or
            // foreign one would be.
            string streaming = PackedAssets.PackFrom(sources);
            string archive = Path.Combine(streaming, "sources", "prefab", "pic.kbundle");
            Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
            using var output = File.Create(archive);
            AssetArchive.Write(output, "Pic", json, [new("Image/UI/Fake.png", "not a picture"u8.ToArray())]);
            // Closed by hand before the harness starts, so that the archive is complete on disk
            // and no longer held open when the game reads it. The second close at the end of the
            // block does nothing.
            output.Dispose();
            h = new BootHarness(dev: false, streaming);
        }

        // The harness is created in one of two branches, so it is put under using here, where both
        // have met.
        using (h)
        {
            Assert.True(h.BootToStart());
            NodeAsset? asset = null;
            SC.GetC<ResourceManager>()!.LoadAssetBundle("Assets/Sources/Prefab/Pic.prefab", a => asset = a);
            h.Runner.Step(5);

            // For the fake picture the whole asset is refused: no callback, a load error, and a
            // message on why the bytes are no picture.
            if (picture.Contains("Fake", StringComparison.Ordinal))
            {
                Assert.Null(asset);
                Assert.Contains(h.Errors, e => e.StartsWith("LoadAssetBundle Fail!Assets/Sources/Prefab/Pic.prefab", StringComparison.Ordinal));
                Assert.Contains(h.Messages, m => m.Contains("neither a PNG nor a JPEG", StringComparison.Ordinal));
            }
            else
            {
                // For the path with the NUL the asset is still delivered, and the only trace is a
                // warning, not an error.
                Assert.NotNull(asset);
                Assert.Empty(h.Errors);
                Assert.Contains(h.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("is not in", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void LoadAssetBundle_InDevelopment_RefusesAPathThatLeavesTheAssetFolder()
    {
        using var h = new BootHarness(dev: true);
        Assert.True(h.BootToStart());
        // The first ".." cancels out Assets and the second climbs above the folder that holds it.
        // The path is refused with an error, and the callback must not run.
        SC.GetC<ResourceManager>()!.LoadAssetBundle("Assets/../../secret.prefab", _ => Assert.Fail("read outside"));
        h.Runner.Step(3);

        Assert.Contains(h.Errors, e => e.Contains("outside the project's asset folder", StringComparison.Ordinal));
    }
}
