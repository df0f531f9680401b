using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class DeviceTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvo-device-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime runtime;
    private readonly CHelper helper = new();

    public DeviceTests() => runtime = new Runtime(new RuntimeOptions { DataDir = dataDir });

    public void Dispose()
    {
        runtime.Dispose();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private string ErrorFile => Path.Combine(dataDir, "error.txt");

    [Fact]
    public void WriteAndroidLog_OnAndroid_AppendsLines()
    {
        runtime.Device.Platform = RuntimePlatform.Android;
        helper.WriteAndroidLog("first");
        helper.WriteAndroidLog("zweite 第二");

        Assert.True(helper.IsAndroid());
        Assert.Equal("first\nzweite 第二\n", File.ReadAllText(ErrorFile));
    }

    [Fact]
    public void WriteAndroidLog_OnDesktop_WritesNothing()
    {
        helper.WriteAndroidLog("ignored");

        Assert.False(helper.IsAndroid());
        Assert.False(File.Exists(ErrorFile));
    }

    [Fact]
    public void AddToList_WithoutRepeat_SkipsHeldItems()
    {
        List<int> list = [1];
        CHelper.AddToList(list, 1, repeat: false);
        CHelper.AddToList(list, 2, repeat: false);
        CHelper.AddToList(list, 1, repeat: true);
        CHelper.AddToList(null, 3, repeat: true);

        Assert.Equal([1, 2, 1], list);
    }
}
