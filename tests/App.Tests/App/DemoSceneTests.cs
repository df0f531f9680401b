using Tarvo.App;
using Tarvo.Engine;

namespace Tarvo.App.Tests;

/// <summary>The executable's scene as a player meets it: the game booted from its sources
/// (development mode, so no packing is needed) with the demo scene file beside it.</summary>
[Collection(InProcessGameCollection.Name)]
public sealed class DemoSceneTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tarvo-demo").FullName;
    private Runtime? runtime;

    public void Dispose()
    {
        runtime?.Dispose();
        Directory.Delete(dataDir, true);
    }

    private HeadlessRunner Boot(int seed)
    {
        runtime?.Dispose();
        runtime = new Runtime(new RuntimeOptions { Dev = true, DataDir = dataDir, Seed = seed });
        TarvoGame.Boot(runtime);
        DemoScene.Load(runtime);
        return new HeadlessRunner(runtime);
    }

    [Fact]
    public void Demo_BoxLandsOnThePlatform_AndTheButtonDropsAnotherBox()
    {
        using var log = new LogCapture();
        var run = Boot(seed: 1);
        run.StepSeconds(3f);

        Assert.Empty(log.Warnings);
        var box = runtime!.Find("Falling Box")!;
        // The platform's top is at 0.2 and the box is 0.9 across: resting, not fallen through.
        Assert.InRange(box.Position.Y, 0.5f, 1.0f);
        var onScreen = runtime.MainCamera!.WorldToScreenPoint(box.Position);
        Assert.InRange(onScreen.X, 0, runtime.Device.ScreenWidth);
        Assert.InRange(onScreen.Y, 0, runtime.Device.ScreenHeight);
        Assert.NotNull(runtime.Find("DemoCanvas/Top View Frame/Top View")!.GetScript<RawImage>()!.Texture);

        // The button sits 640 canvas units above the bottom centre: 320 pixels at half scale.
        run.Click(new Vec2(270, 320));
        Assert.NotNull(runtime.Find("Falling Box(Clone)"));
        Assert.Equal("投掷 Drop ×1", runtime.Find("DemoCanvas/Drop Button/Label")!.GetScript<Text>()!.Content);
        Assert.Equal(1, runtime.Device.VibrationCount);
    }

    [Fact]
    public void SeededHeadlessRun_RepeatsFrameForFrame()
    {
        var first = Trace(seed: 42);
        var second = Trace(seed: 42);
        Assert.Equal(first, second);
    }

    /// <summary>A hash of every node's placement after each frame of a run with two drops.</summary>
    private List<int> Trace(int seed)
    {
        var run = Boot(seed);
        var hashes = new List<int>();
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame is 30 or 90)
            {
                run.PointerDown(new Vec2(270, 320));
                run.PointerUp(new Vec2(270, 320));
            }

            run.Step();
            var hash = new HashCode();
            foreach (var root in runtime!.Roots)
            {
                Add(ref hash, root);
            }

            hashes.Add(hash.ToHashCode());
        }

        Assert.NotNull(runtime!.Find("Falling Box(Clone)"));
        return hashes;
    }

    private static void Add(ref HashCode hash, SceneNode node)
    {
        hash.Add(node.Name);
        hash.Add(node.Position);
        hash.Add(node.Rotation);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Add(ref hash, node.GetChild(i));
        }
    }
}
