namespace Tarvo.Game.Tests.Boot;

/// <summary>Fresh folders below the system's temporary folder, one per call.</summary>
internal static class TempFolder
{
    public static string Create(string prefix)
    {
        string path = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }
}
