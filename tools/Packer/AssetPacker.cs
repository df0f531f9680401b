using System.Text.Json;

namespace Tarvo.Packer;

/// <summary>
/// Turns the project's "Sources" folder into the packaged "StreamingAssets" folder the game reads:
/// configuration JSON below "Config" encrypted as ".aka" files (the rest of the path kept), node assets
/// (".prefab" JSON) packed one per ".kbundle" archive at the lower-cased path the game derives
/// ("Sources/Prefab/GUI/LoadingGUI.prefab" becomes "sources/prefab/gui/loadinggui.kbundle"), sprite
/// atlases (".spriteatlas" lists of pictures) drawn onto one sheet each and packed as atlas archives, sounds
/// copied to "Sources/Sound", pictures to "Image", scene files to "Scene" and level texts to
/// "Levels". The output folder is rebuilt from scratch.
/// </summary>
public static partial class AssetPacker
{
    /// <summary>What one run wrote, by kind.</summary>
    public sealed record Result(int ConfigFiles, int Archives, int Sounds, int Pictures);

    /// <summary>Packs <paramref name="sourcesDir"/> (the folder named "Sources") into
    /// <paramref name="outDir"/>. Raises <see cref="PackException"/> naming the first bad file.</summary>
    public static Result Pack(string sourcesDir, string outDir)
    {
        sourcesDir = Path.GetFullPath(sourcesDir);
        if (!Directory.Exists(sourcesDir))
        {
            throw new PackException(sourcesDir, "the sources folder does not exist");
        }

        string key = CipherKey();
        ClearOutput(outDir);
        int configs = PackConfig(sourcesDir, outDir, key);
        int archives = PackNodeAssets(sourcesDir, outDir) + PackAtlases(sourcesDir, outDir);
        int sounds = CopyFolder(Path.Combine(sourcesDir, "Sound"), Path.Combine(outDir, "Sources", "Sound"));
        int pictures = CopyFolder(Path.Combine(sourcesDir, "Image"), Path.Combine(outDir, "Image"));
        CopyFolder(Path.Combine(sourcesDir, "Scene"), Path.Combine(outDir, "Scene"));
        CopyFolder(Path.Combine(sourcesDir, "Levels"), Path.Combine(outDir, "Levels"));
        return new Result(configs, archives, sounds, pictures);
    }

    /// <summary>Marks a folder as the packer's own, so that it is the only kind of folder a pack clears.</summary>
    public const string OwnerMark = ".tarvo-packer-output";

    /// <summary>Empties the output folder for a fresh pack. A folder that is neither empty nor marked as
    /// an earlier pack's output is refused, so a mistyped output path never wipes someone's files.</summary>
    private static void ClearOutput(string outDir)
    {
        if (Directory.Exists(outDir))
        {
            bool owned = File.Exists(Path.Combine(outDir, OwnerMark));
            if (!owned && Directory.EnumerateFileSystemEntries(outDir).Any())
            {
                throw new PackException(outDir, $"the output folder holds files that no pack wrote (no {OwnerMark}); give an empty or new folder");
            }
        }

        try
        {
            if (Directory.Exists(outDir))
            {
                Directory.Delete(outDir, recursive: true);
            }

            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, OwnerMark), "Written by Tarvo.Packer; the whole folder is replaced by the next pack.\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException(outDir, "the output folder cannot be made: " + e.Message, e);
        }
    }

    /// <summary>The cipher settings, read before anything is written, so that bad settings fail the
    /// pack with a message naming the setting (never its value) and leave the last pack as it was.</summary>
    private static string CipherKey()
    {
        try
        {
            _ = CHelper._key1;
            return SmallManager.sStrKey;
        }
        catch (InvalidDataException e)
        {
            throw new PackException(CipherSettings.DefaultFile, e.Message, e);
        }
    }

    /// <summary>Every "*.json" below Config, checked to be one JSON value and encrypted whole.</summary>
    private static int PackConfig(string sourcesDir, string outDir, string key)
    {
        string configDir = Path.Combine(sourcesDir, "Config");
        if (!Directory.Exists(configDir))
        {
            throw new PackException(configDir, "the configuration folder is missing (the game needs Config/GameConfig.json)");
        }

        int count = 0;
        foreach (string file in SortedFiles(configDir, "*.json"))
        {
            byte[] bytes = File.ReadAllBytes(file);
            try
            {
                using var _ = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException e)
            {
                throw new PackException(file, "not valid JSON: " + e.Message, e);
            }

            string relative = Path.GetRelativePath(configDir, file);
            string target = Path.Combine(outDir, "Config", Path.ChangeExtension(relative, ".aka"));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, CHelper.AESEncrypt(StripBom(bytes), key));
            count++;
        }

        return count;
    }

    private static int CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return 0;
        }

        int count = 0;
        foreach (string file in SortedFiles(from, "*"))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            count++;
        }

        return count;
    }

    private static IEnumerable<string> SortedFiles(string folder, string pattern)
    {
        var files = Directory.GetFiles(folder, pattern, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static byte[] StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
}
