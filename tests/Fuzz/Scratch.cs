namespace Tarvo.Fuzz;

/// <summary>Folders for the files the readers under test write. In memory (/dev/shm) where the system
/// has it: the player data is flushed to the disk at every write, and a hundred thousand inputs
/// would otherwise mostly measure the disk.</summary>
public static class Scratch
{
    public static string NewFolder(string prefix)
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string path = Path.Combine(parent, $"{prefix}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Delete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open; the temporary folder is cleaned eventually.
        }
    }
}
