using Tarvo.Engine;

namespace Tarvo.App.Tests;

/// <summary>A player's save, its backup, the runs' logs and a recording are theirs alone, and
/// so is the data folder the game makes for them, whatever file-creation mask the game runs under.</summary>
public sealed class PrivateFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-private-" + Guid.NewGuid().ToString("N"));

    public PrivateFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void UnderAPermissiveUmask_TheDataFolderIsOwnerOnly_AndThePlayersFilesOwnerReadWrite()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string data = Path.Combine(dir, "data");
        string recording = Path.Combine(dir, "run.tarvo");
        // The first start makes the folder, the save and the recording; the second replaces the save,
        // which keeps the first as its backup.
        for (int run = 0; run < 2; run++)
        {
            var (code, stdout, stderr) = AppProcess.RunWithUmask("000", dir, false, "--headless", "--frames", "20", "--data-dir", data, "--record", recording);
            Assert.True(code == 0, $"run {run} exited with {code}:\n{stdout}{stderr}");
        }

        Assert.Equal(PrivateFiles.OwnerFolder, File.GetUnixFileMode(data));
        foreach (string path in (string[])[.. ((string[])["kk.aka", "kk.aka.bak", "tarvo.log", "tarvo.1.log"]).Select(n => Path.Combine(data, n)), recording])
        {
            string name = Path.GetFileName(path);
            Assert.True(File.Exists(path), $"{name} was not written");
            Assert.True(File.GetUnixFileMode(path) == PrivateFiles.OwnerFile, $"{name} is {File.GetUnixFileMode(path)}");
        }
    }
}
