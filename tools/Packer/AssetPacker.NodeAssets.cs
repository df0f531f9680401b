using Tarvo.Engine;

namespace Tarvo.Packer;

public static partial class AssetPacker
{
    /// <summary>Every "*.prefab" below Sources, read as a node asset (which checks its form and its
    /// script types) and written as one archive together with the pictures and clips it names.</summary>
    private static int PackNodeAssets(string sourcesDir, string outDir)
    {
        TarvoGame.Register();
        int count = 0;
        // Archive paths are lower-cased, so sources that differ only in letter case would share one.
        var packedFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in SortedFiles(sourcesDir, "*.prefab"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var source = new RecordingSource(sourcesDir);
            string json;
            try
            {
                // Read as the game reads it: strict UTF-8, so a broken file fails here, not at load.
                json = NodeAsset.Load(file, source).ToJson();
            }
            catch (AssetFormatException e)
            {
                throw new PackException(file, e.Problem, e);
            }

            if (source.Missing.Count > 0)
            {
                throw new PackException(file, "names files that are not below Sources: " + string.Join(", ", source.Missing));
            }

            string assetPath = "Sources/" + Path.GetRelativePath(sourcesDir, file).Replace('\\', '/');
            string archive = ArchivePath(assetPath);
            if (packedFrom.TryGetValue(archive, out var earlier))
            {
                throw new PackException(file, $"packs to {archive} like {earlier}; rename one of them, since archive paths ignore letter case");
            }

            packedFrom[archive] = file;
            string target = Path.Combine(outDir, archive);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var output = File.Create(target))
            {
                AssetArchive.Write(output, name, json, source.Files);
            }

            // The game refuses archives past its limits (too many or too large files): better here.
            try
            {
                AssetArchive.Read(File.ReadAllBytes(target), Path.GetFileName(target));
            }
            catch (Exception e) when (e is InvalidDataException or AssetFormatException)
            {
                throw new PackException(file, "its archive would not load: " + e.Message, e);
            }

            count++;
        }

        return count;
    }

    /// <summary>The packaged path of a node asset: its path below the project's asset folder
    /// ("Sources/..."), lower-cased, ".prefab" turned into ".kbundle", the path the game derives.</summary>
    public static string ArchivePath(string assetPath) =>
        assetPath.Replace('\\', '/').ToLowerInvariant().Replace(".prefab", ".kbundle", StringComparison.Ordinal);

    /// <summary>Reads the pictures and clips an asset names from the Sources folder and keeps them
    /// for its archive.</summary>
    private sealed class RecordingSource(string sourcesDir) : IAssetSource
    {
        private readonly DirectoryAssetSource files = new(sourcesDir);

        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

        public List<string> Missing { get; } = [];

        public string SourceName => sourcesDir;

        public Texture? GetTexture(string path) => Record(path, files.GetTexture(path));

        public AudioClip? GetAudioClip(string path) => Record(path, files.GetAudioClip(path));

        private T? Record<T>(string path, T? found)
            where T : class
        {
            if (found is null)
            {
                Missing.Add(path);
            }
            else
            {
                Files[path] = File.ReadAllBytes(Path.Combine(sourcesDir, path));
            }

            return found;
        }
    }
}
