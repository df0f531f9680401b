namespace Tarvo.Packer;

public static partial class AssetPacker
{
    /// <summary>Node assets are packed once the archive writer lands.</summary>
    private static int PackNodeAssets(string sourcesDir, string outDir)
    {
        _ = sourcesDir;
        _ = outDir;
        return 0;
    }

    /// <summary>The packaged path of a node asset: its path below the project's asset folder
    /// ("Sources/..."), lower-cased, ".prefab" turned into ".kbundle" — the path the game derives.</summary>
    public static string ArchivePath(string assetPath) =>
        assetPath.Replace('\\', '/').ToLowerInvariant().Replace(".prefab", ".kbundle", StringComparison.Ordinal);
}
