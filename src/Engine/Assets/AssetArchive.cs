using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Engine;

/// <summary>
/// A packaged archive (".kbundle"): a zip file holding one node asset, named like the archive file
/// without its extension, and the pictures (and any sound clips) the asset uses. Entries:
/// "manifest.json" ({ "format": 1, "asset": name, "files": [paths] }), the asset's JSON text as
/// "&lt;name&gt;.json", and each file at its path. Paths and names match lower-case, as the resource
/// layer lower-cases them. Reading checks the whole archive, asset included, so a broken archive fails
/// its URL request with an error text. Main thread only.
/// </summary>
public sealed class AssetArchive : IAssetSource
{
    private const string ManifestEntry = "manifest.json";
    private const int Format = 1;

    private readonly Dictionary<string, byte[]> files;
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly NodeAsset asset;

    private AssetArchive(string name, Dictionary<string, byte[]> files, string assetName, string assetJson)
    {
        Name = name;
        this.files = files;
        asset = NodeAsset.Parse(assetJson, assetName, this, $"{name}!/{Normalize(assetName)}.json");
    }

    /// <summary>The name the archive was read under: the file name it came from, extension included.</summary>
    public string Name { get; }

    /// <summary>The name of the node asset inside, as the packer was given it.</summary>
    public string AssetName => asset.Name;

    /// <summary>The file paths held beside the asset (lower-case).</summary>
    public IReadOnlyCollection<string> FilePaths => files.Keys;

    string IAssetSource.SourceName => Name;

    /// <summary>Reads an archive from its bytes, held to <paramref name="limits"/>
    /// (<see cref="AssetArchiveLimits.Default"/> when null).</summary>
    /// <exception cref="InvalidDataException">Not a zip archive, no manifest, or more entries or
    /// inflated bytes than the limits allow; the message names the archive (and the limit).</exception>
    /// <exception cref="AssetFormatException">An entry name, the manifest or the asset is not valid
    /// (text that is not UTF-8 included); the message names the entry.</exception>
    public static AssetArchive Read(byte[] bytes, string name, AssetArchiveLimits? limits = null)
    {
        limits ??= AssetArchiveLimits.Default;
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string? refusal;
        try
        {
            refusal = Inflate(bytes, name, limits, entries);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{name} is not a readable archive: {e.Message}", e);
        }

        if (refusal is not null)
        {
            throw new InvalidDataException($"{name} is refused: {refusal}");
        }

        if (!entries.Remove(ManifestEntry, out var manifestBytes))
        {
            throw new InvalidDataException($"{name} is not an asset archive: it has no {ManifestEntry}");
        }

        string manifestFile = $"{name}!/{ManifestEntry}";
        string assetName;
        using (var manifest = NodeAssetReader.Parse(NodeAssetReader.DecodeUtf8(manifestBytes, manifestFile), manifestFile))
        {
            var root = manifest.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format
                || !root.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String || a.GetString() is not { Length: > 0 } assetText)
            {
                throw new AssetFormatException(manifestFile, $"expected {{ \"format\": {Format}, \"asset\": name }}");
            }

            assetName = assetText;
        }

        string assetEntry = Normalize(assetName) + ".json";
        if (!entries.Remove(assetEntry, out var assetBytes))
        {
            throw new AssetFormatException(manifestFile, $"the asset entry '{assetEntry}' is missing");
        }

        return new AssetArchive(name, entries, assetName, NodeAssetReader.DecodeUtf8(assetBytes, $"{name}!/{assetEntry}"));
    }

    /// <summary>Inflates every entry into <paramref name="entries"/>, counting what comes out; returns
    /// why the archive is refused when it passes a limit, else null.</summary>
    private static string? Inflate(byte[] bytes, string name, AssetArchiveLimits limits, Dictionary<string, byte[]> entries)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        var list = zip.Entries;
        if (list.Count > limits.MaxEntries)
        {
            return $"it has {list.Count} entries, more than the limit of {limits.MaxEntries}";
        }

        var buffer = new byte[81920];
        long total = 0;
        foreach (var e in list)
        {
            string path = Normalize(e.FullName);
            // Names are decoded with replacement, so bytes that are not UTF-8 show up as U+FFFD.
            if (path.Contains('\uFFFD', StringComparison.Ordinal))
            {
                throw new AssetFormatException($"{name}!/{path}", "the entry name is not valid UTF-8");
            }

            using var s = e.Open();
            using var ms = new MemoryStream();
            int n;
            while ((n = s.Read(buffer)) > 0)
            {
                if (ms.Length + n > limits.MaxEntryBytes)
                {
                    return $"the entry '{path}' inflates to more than {AssetArchiveLimits.Size(limits.MaxEntryBytes)}, the limit per entry";
                }

                total += n;
                if (total > limits.MaxArchiveBytes)
                {
                    return $"its entries inflate to more than {AssetArchiveLimits.Size(limits.MaxArchiveBytes)}, the limit per archive";
                }

                ms.Write(buffer, 0, n);
            }

            entries[path] = ms.ToArray();
        }

        return null;
    }

    /// <summary>The node asset of that name (compared lower-case), or null when the archive holds none.</summary>
    public NodeAsset? LoadAsset(string name) => Normalize(name) == Normalize(asset.Name) ? asset : null;

    /// <summary>The picture at a path inside the archive, or null; one texture object per path.</summary>
    public Texture? GetTexture(string path)
    {
        string key = Normalize(path);
        if (textures.TryGetValue(key, out var t))
        {
            return t;
        }

        if (!files.TryGetValue(key, out var bytes))
        {
            return null;
        }

        t = Texture.FromEncoded(bytes, key);
        textures[key] = t;
        return t;
    }

    /// <summary>The MP3 clip at a path inside the archive, or null.</summary>
    public AudioClip? GetAudioClip(string path)
    {
        string key = Normalize(path);
        if (clips.TryGetValue(key, out var c))
        {
            return c;
        }

        if (!files.TryGetValue(key, out var bytes))
        {
            return null;
        }

        c = AudioClip.FromMp3(bytes, key);
        clips[key] = c;
        return c;
    }

    /// <summary>
    /// Writes an archive (the asset packer's side). <paramref name="assetJson"/> must be the JSON
    /// text of the asset named <paramref name="assetName"/>; <paramref name="files"/> are the pictures
    /// (and clips) it uses, by the paths its fields name. The output is the same for the same input
    /// (entries sorted, fixed time stamps), so packed files only change when their content does.
    /// </summary>
    public static void Write(Stream output, string assetName, string assetJson, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        try
        {
            using var _ = JsonDocument.Parse(assetJson, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(assetName, $"not valid JSON: {e.Message}", e);
        }

        var sorted = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files)
        {
            string key = Normalize(path);
            if (key == ManifestEntry || key == Normalize(assetName) + ".json" || !sorted.TryAdd(key, bytes))
            {
                throw new ArgumentException($"archive '{assetName}': the file path '{path}' is used twice or is reserved", nameof(files));
            }
        }

        var manifest = new JsonObject
        {
            ["format"] = Format,
            ["asset"] = assetName,
            ["files"] = new JsonArray([.. sorted.Keys.Select(k => (JsonNode)k)]),
        };

        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        AddEntry(zip, ManifestEntry, Encoding.UTF8.GetBytes(manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        AddEntry(zip, Normalize(assetName) + ".json", Encoding.UTF8.GetBytes(assetJson));
        foreach (var (path, bytes) in sorted)
        {
            AddEntry(zip, path, bytes);
        }
    }

    private static readonly DateTimeOffset StampTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static void AddEntry(ZipArchive zip, string path, byte[] bytes)
    {
        // PNG and MP3 are compressed already; deflating them again only costs load time.
        bool packed = path.EndsWith(".png", StringComparison.Ordinal) || path.EndsWith(".jpg", StringComparison.Ordinal) || path.EndsWith(".mp3", StringComparison.Ordinal);
        var entry = zip.CreateEntry(path, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        entry.LastWriteTime = StampTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>Lower-case, forward slashes, no leading slash.</summary>
    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/').ToLowerInvariant();

    public override string ToString() => $"AssetArchive({Name})";
}
