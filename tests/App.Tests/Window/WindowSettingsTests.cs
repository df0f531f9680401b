using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-window-settings").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string File(string name) => Path.Combine(dir, name);

    [Fact]
    public void SaveThenLoad_GivesThePlaceAndSizeBack_AndAMissingFileIsQuietlyNone()
    {
        using var log = new LogCapture();
        var settings = new WindowSettings(-1200, 35, 600, 1000);

        settings.Save(File("sub/window.json"));

        Assert.Equal(settings, WindowSettings.Load(File("sub/window.json")));
        Assert.Null(WindowSettings.Load(File("none.json")));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Save_IsOwnerReadWrite_InAnOwnerOnlyFolder_EvenOverAFileOthersCouldRead()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var settings = new WindowSettings(10, 20, 600, 1000);
        settings.Save(File("made/window.json"));
        System.IO.File.WriteAllText(File("window.json"), "{}");
        System.IO.File.SetUnixFileMode(File("window.json"), (UnixFileMode)0b110_110_110);
        settings.Save(File("window.json"));

        Assert.Equal(PrivateFiles.OwnerFolder, System.IO.File.GetUnixFileMode(File("made")));
        Assert.Equal(PrivateFiles.OwnerFile, System.IO.File.GetUnixFileMode(File("made/window.json")));
        Assert.Equal(PrivateFiles.OwnerFile, System.IO.File.GetUnixFileMode(File("window.json")));
        Assert.Equal(settings, WindowSettings.Load(File("window.json")));
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 540", "not JSON")]
    [InlineData("[540, 960]", "not a JSON object")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 540 }", "\"height\" is missing")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": \"540\", \"height\": 960 }", "\"width\" is missing or not a whole number")]
    [InlineData("{ \"x\": 1.5, \"y\": 2, \"width\": 540, \"height\": 960 }", "\"x\" is missing or not a whole number")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 0, \"height\": 960 }", "a window of 0 x 960 pixels")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 540, \"height\": 99999 }", "a window of 540 x 99999 pixels")]
    public void Load_DamagedFile_WarnsNamingTheFileAndWhy_AndGivesNone(string content, string why)
    {
        string path = File("window.json");
        System.IO.File.WriteAllText(path, content);
        using var log = new LogCapture();

        Assert.Null(WindowSettings.Load(path));

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(why, warning);
    }

    [Fact]
    public void Save_WhereNoFileCanBeMade_WarnsInsteadOfThrowing()
    {
        string blocker = File("blocker");
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture();

        new WindowSettings(0, 0, 540, 960).Save(Path.Combine(blocker, "window.json"));

        Assert.Contains(Path.Combine(blocker, "window.json"), Assert.Single(log.Warnings));
    }
}
