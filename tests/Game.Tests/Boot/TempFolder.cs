namespace Tarvo.Game.Tests.Boot;

/// <summary>Fresh folders below one temporary folder of this test run, removed when the run ends.</summary>
internal static class TempFolder
{
    private static readonly Lazy<string> Root = new(() =>
    {
        string root = Path.Combine(Path.GetTempPath(), $"tarvo-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A file still open at exit; the system's temporary folder is cleaned eventually.
            }
        };
        return root;
    });

    public static string Create(string prefix)
    {
        string path = Path.Combine(Root.Value, prefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }
}
