/*
 * Exercises WindowSettings against real files: a save followed by a load, a missing file, damaged
 * content, a pipe or device at the path, and a folder that cannot be made. The tests share a
 * pattern: put something at a path inside a temporary folder, call Load or Save, then check the
 * result and the warnings caught by a LogCapture. The rule they hold is that a bad file costs a
 * warning and gives null, not an exception, and that a later Save at the same path works again.
 */
using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and cannot
    /// see files another one left.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-window-settings").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Only builds the path and creates nothing. Inside this class its name hides System.IO.File,
    /// which is why that type is written out in full below.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    [Fact]
    public void SaveThenLoad_GivesThePlaceAndSizeBack_AndAMissingFileIsQuietlyNone()
    {
        // Has to exist before Load runs, because it collects only what is logged while it is
        // alive.
        using var log = new LogCapture();
        var settings = new WindowSettings(-1200, 35, 600, 1000);

        // The folder "sub" does not exist yet, so Save has to create it.
        settings.Save(File("sub/window.json"));

        Assert.Equal(settings, WindowSettings.Load(File("sub/window.json")));
        Assert.Null(WindowSettings.Load(File("none.json")));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Save_IsOwnerReadWrite_InAnOwnerOnlyFolder_EvenOverAFileOthersCouldRead()
    {
        // Unix file modes are not supported on Windows and the calls below would throw there, so
        // the test passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var settings = new WindowSettings(10, 20, 600, 1000);
        settings.Save(File("made/window.json"));
        System.IO.File.WriteAllText(File("window.json"), "{}");
        // Read and write for owner, group and others. It is set explicitly because the umask
        // usually strips bits from a newly created file.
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
    [InlineData("{ \"\\ud800\": 1, \"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960 }", "not JSON")]
    [InlineData("{ \"x\\udc00\": 1, \"y\": 2, \"width\": 540, \"height\": 960 }", "not JSON")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960, \"\\ud83d\": \"\\ud800\" }", "not JSON")]
    [InlineData("bytes:7B 22 FF 22 3A 31 7D", "not JSON")]
    public void Load_DamagedFile_WarnsNamingTheFileAndWhy_AndGivesNone_AndTheNextSaveRewritesIt(string content, string why)
    {
        string path = File("window.json");
        // Raw bytes let a case hold content that is not valid UTF-8, which WriteAllText could not
        // produce from a string. The prefix is six characters long, and the spaces go because
        // FromHexString rejects them.
        if (content.StartsWith("bytes:", StringComparison.Ordinal))
        {
            System.IO.File.WriteAllBytes(path, Convert.FromHexString(content[6..].Replace(" ", "", StringComparison.Ordinal)));
        }
        else
        {
            System.IO.File.WriteAllText(path, content);
        }

        using var log = new LogCapture();

        Assert.Null(WindowSettings.Load(path));

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(why, warning);
        var settings = new WindowSettings(3, 4, 540, 960);
        settings.Save(path);
        Assert.Equal(settings, WindowSettings.Load(path));
    }

    /// <summary>Something that is not a file in the settings' place: reading a FIFO would wait for a
    /// writer for ever, a device can be endless. Neither may hold up the start, or the save on exit.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public async Task Load_FifoOrDeviceInItsPlace_WarnsWithoutWaiting_AndTheSaveReplacesIt(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string path = File("window.json");
        if (what == "fifo")
        {
            // Waiting for mkfifo to exit makes sure the pipe is there before Load opens the path.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else
        {
            System.IO.File.CreateSymbolicLink(path, what);
        }

        using var log = new LogCapture();
        // Load runs on a pool thread and races a 20 second delay, so a blocked read fails the test
        // with a message instead of hanging the whole run.
        var load = Task.Run(() => WindowSettings.Load(path));
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "reading the settings waits on the " + what);

        Assert.Null(await load);
        Assert.Contains(path, Assert.Single(log.Warnings));
        var settings = new WindowSettings(3, 4, 540, 960);
        var save = Task.Run(() => settings.Save(path));
        Assert.True(await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(20))) == save, "saving the settings waits on the " + what);
        // Reading the values back shows that a regular file now stands at the path. Written
        // through a link to /dev/null, they would have been lost.
        Assert.Equal(settings, WindowSettings.Load(path));
    }

    [Fact]
    public void Save_WhereNoFileCanBeMade_WarnsInsteadOfThrowing()
    {
        // A regular file in the folder's place makes creating the folder fail whatever the user's
        // rights, even for root.
        string blocker = File("blocker");
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture();

        new WindowSettings(0, 0, 540, 960).Save(Path.Combine(blocker, "window.json"));

        Assert.Contains(Path.Combine(blocker, "window.json"), Assert.Single(log.Warnings));
    }
}
