using System.IO.Compression;
using System.Text;
using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// Packaged archives (".kbundle") read under small limits, then their asset instantiated and stepped.
/// The real inputs are archives the packer's writer makes of the node assets the node-asset target
/// starts from, with the pictures and the sound they name. Damage is to the zip bytes, or to the
/// entries: the manifest's or the asset's text, a picture's bytes, an entry's name, entries dropped,
/// doubled, added past the entry limit, or inflating past the size limits. Documented: an
/// <see cref="InvalidDataException"/> or an <see cref="AssetFormatException"/>, naming the archive.
/// </summary>
public sealed class ArchiveTarget : FuzzTarget
{
    private const string ArchiveName = "fuzzed.kbundle";

    /// <summary>Small enough that inputs reach every limit quickly.</summary>
    private static readonly AssetArchiveLimits Limits = new() { MaxEntries = 24, MaxEntryBytes = 256 * 1024, MaxArchiveBytes = 512 * 1024 };

    private readonly List<byte[]> corpus = [];
    private readonly List<byte[]> texts;
    private Runtime runtime = SceneTarget.NewRuntime();

    public ArchiveTarget()
    {
        TarvoGame.Register();
        ScriptTypes.Register(typeof(Tarvo.App.DemoScene).Assembly);
        texts = [.. RealFiles.SceneRoots(), .. NodeAssetTarget.WithFiles.Select(Encoding.UTF8.GetBytes)];
        foreach (var text in texts)
        {
            // Each archive holds the files its asset names, as the packer packs them.
            string json = Encoding.UTF8.GetString(text);
            var files = NodeAssetTarget.NamedFiles.Where(f => json.Contains(f, StringComparison.Ordinal))
                .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(RealFiles.Sources, f)));
            using var output = new MemoryStream();
            AssetArchive.Write(output, "Fuzzed", json, files);
            corpus.Add(output.ToArray());
        }
    }

    public override string Name => "archive";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        return mutator.Random.Next(10) < 3 ? mutator.Bytes(seed) : MutateEntries(mutator, seed);
    }

    public override string Run(byte[] input)
    {
        AssetArchive archive;
        try
        {
            archive = AssetArchive.Read(input, ArchiveName, Limits);
        }
        catch (InvalidDataException e)
        {
            return e.Message.StartsWith(ArchiveName, StringComparison.Ordinal) ? "refused" : throw new InvalidOperationException("the refusal does not name the archive: " + e.Message, e);
        }
        catch (AssetFormatException e)
        {
            return e.File.StartsWith(ArchiveName + "!/", StringComparison.Ordinal) ? "format error" : throw new InvalidOperationException($"the format error names {e.File}, not an entry of the archive", e);
        }

        var asset = archive.LoadAsset(archive.AssetName) ?? throw new InvalidOperationException("an archive that reads does not give its own asset");
        NodeAssetTarget.Build(ref runtime, asset);
        return "read and built";
    }

    /// <summary>The archive's entries damaged and zipped again.</summary>
    private byte[] MutateEntries(Mutator mutator, byte[] seed)
    {
        var r = mutator.Random;
        var entries = new List<(string Name, byte[] Bytes)>();
        using (var zip = new ZipArchive(new MemoryStream(seed), ZipArchiveMode.Read))
        {
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                entries.Add((e.FullName, ms.ToArray()));
            }
        }

        int rounds = 1 + r.Next(3);
        for (int i = 0; i < rounds && entries.Count > 0; i++)
        {
            int at = r.Next(entries.Count);
            var (name, bytes) = entries[at];
            switch (r.Next(10))
            {
                case < 4:
                    // The manifest or the asset: JSON damage; a picture or clip: byte damage.
                    entries[at] = (name, name.EndsWith(".json", StringComparison.Ordinal) ? mutator.Json(bytes) : mutator.Bytes(bytes));
                    break;
                case 4:
                    entries[at] = (RenamedEntry(r, name), bytes);
                    break;
                case 5:
                    entries.RemoveAt(at);
                    break;
                case 6:
                    entries.Add((name, r.Next(2) == 0 ? bytes : mutator.Bytes(bytes)));
                    break;
                case 7:
                    for (int n = Limits.MaxEntries - entries.Count + r.Next(-1, 3); n > 0; n--)
                    {
                        entries.Add(($"extra/{n}.bin", [(byte)n]));
                    }

                    break;
                case 8:
                    // Inflates to around the entry and archive limits from a few hundred bytes.
                    long size = r.Next(3) switch { 0 => Limits.MaxEntryBytes, 1 => Limits.MaxEntryBytes + 1, _ => (Limits.MaxArchiveBytes / 2) + 1 };
                    entries.Add(($"zeros{r.Next(3)}.bin", new byte[size]));
                    break;
                default:
                    entries.Insert(r.Next(entries.Count + 1), (entries[r.Next(entries.Count)].Name, mutator.Bytes(bytes)));
                    break;
            }
        }

        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, r.Next(2) == 0 ? CompressionLevel.NoCompression : CompressionLevel.Fastest);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }

        return output.ToArray();
    }

    private static string RenamedEntry(Random r, string name) => r.Next(7) switch
    {
        0 => name.ToUpperInvariant(),
        1 => "/" + name,
        2 => name.Replace('/', '\\'),
        3 => "../" + name,
        4 => name + "\uD800",
        5 => "folder/",
        _ => "manifest.json",
    };

    protected override void Dispose(bool disposing) => runtime.Dispose();
}
