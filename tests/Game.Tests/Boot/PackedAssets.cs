using Tarvo.Packer;

namespace Tarvo.Game.Tests.Boot;

/// <summary>The project's sources packed once per test run into a temporary StreamingAssets folder,
/// and small packed copies that a test may damage.</summary>
internal static class PackedAssets
{
    private static readonly Lazy<string> Shared = new(() => PackFrom(Path.Combine(BootHarness.ProjectAssets, "Sources")));

    /// <summary>The real content, packed; tests must not change it.</summary>
    public static string Project => Shared.Value;

    /// <summary>A fresh copy of the project's sources that a test may edit before packing it.</summary>
    /// <summary>Damages a packaged ".aka" configuration file in one of the ways a player's copy can be.</summary>
    public static void Damage(string akaFile, ConfigDamage damage)
    {
        switch (damage)
        {
            case ConfigDamage.Missing:
                File.Delete(akaFile);
                break;
            case ConfigDamage.Empty:
                File.WriteAllBytes(akaFile, []);
                break;
            case ConfigDamage.NotWholeBlocks:
                File.WriteAllBytes(akaFile, [1, 2, 3, 4, 5]);
                break;
            case ConfigDamage.NotJson:
                File.WriteAllBytes(akaFile, CHelper.AESEncrypt(System.Text.Encoding.UTF8.GetBytes("DefaultGame = Tarvo"), SmallManager.sStrKey));
                break;
        }
    }

    public static string CopyOfSources()
    {
        string root = TempFolder.Create("tarvo-sources");
        string sources = Path.Combine(root, "Sources");
        CopyTree(Path.Combine(BootHarness.ProjectAssets, "Sources"), sources);
        return sources;
    }

    /// <summary>A fresh copy of <see cref="Project"/> that a test may damage.</summary>
    public static string CopyOfProject()
    {
        string copy = Path.Combine(TempFolder.Create("tarvo-packed"), "StreamingAssets");
        CopyTree(Project, copy);
        return copy;
    }

    public static string PackFrom(string sources)
    {
        string output = Path.Combine(TempFolder.Create("tarvo-packed"), "StreamingAssets");
        AssetPacker.Pack(sources, output);
        return output;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>The ways <see cref="PackedAssets.Damage"/> damages a file.</summary>
public enum ConfigDamage
{
    Missing,
    Empty,
    NotWholeBlocks,
    NotJson,
}
