/*
 * Checks the helper's Android log file, its list insertion and its choice between two ways to
 * vibrate. The vibration plugin flag and callback are static, so Dispose resets them before the
 * fixture is torn down, or they would leak into later tests.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class DeviceTests : GameFixture
{
    private readonly CHelper helper = new();

    public override void Dispose()
    {
        CHelper.VibrationPlugin = false;
        CHelper.VibrationCallback = null;
        base.Dispose();
    }

    private string ErrorFile => Path.Combine(DataDir, "error.txt");

    [Fact]
    public void WriteAndroidLog_OnAndroid_AppendsLines()
    {
        // The fixture's device is not Android by default, as the desktop test shows, so the
        // platform is set before the first write.
        Runtime.Device.Platform = RuntimePlatform.Android;
        helper.WriteAndroidLog("first");
        // The second line checks that writing appends and that non-ASCII text survives; each entry
        // ends in a bare line feed.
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
        // A null list is ignored without an exception.
        CHelper.AddToList(null, 3, repeat: true);

        Assert.Equal([1, 2, 1], list);
    }

    /// <summary>
    /// The switched-off setting wins over everything: (true, true) buzzes nowhere. Otherwise the
    /// plugin flag picks the callback or the device, never both. Null stands for a setting that was
    /// never stored, which counts as vibration being on.
    /// </summary>
    [Theory]
    [InlineData(null, false, 1, 0)]
    [InlineData(false, false, 1, 0)]
    [InlineData(true, false, 0, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 0, 0)]
    public void Vibration_FollowsSettingThenPlugin(bool? vibrationOff, bool plugin, int deviceBuzzes, int pluginBuzzes)
    {
        BootData();
        if (vibrationOff is { } off)
        {
            SC.GetC<RoleData>()!.SetRoleData("VibrationOff", JsonValue.Create(off));
        }

        int calls = 0;
        CHelper.VibrationPlugin = plugin;
        CHelper.VibrationCallback = () => calls++;

        CHelper.Vibration();

        Assert.Equal(deviceBuzzes, Runtime.Device.VibrationCount);
        Assert.Equal(pluginBuzzes, calls);
    }
}
