using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The game booted headless with one of the files the start-up reads damaged: the boot scene, or
/// one of the configuration files the chain loads; packaged (the encrypted ".aka" files below
/// StreamingAssets) or in development mode (the plain files below Sources). Documented outcomes:
/// the game starts; the chain stops with an error naming the file that stopped it; a boot scene
/// that is refused with an <see cref="AssetFormatException"/> or <see cref="InvalidDataException"/>
/// naming it. An exception out of a frame, or a stop that names no file, is a fault.
/// <para>An input is one byte choosing the file (its high bit: development mode), then the file's content.</para>
/// </summary>
public sealed class BootTarget : FuzzTarget
{
    /// <summary>The files the start-up reads, as packed below StreamingAssets.</summary>
    private static readonly string[] Files =
    [
        "Scene/Boot.scene.json",
        "Config/GameConfig.aka",
        "Config/ImageConfig.aka",
        "Config/SoundConfig.aka",
        "Config/Language/English/MessageConfig.aka",
    ];

    private const byte Dev = 0x80;

    private const int MaxFrames = 30;

    private readonly string root;
    private readonly string streaming;
    private readonly string sources;
    private readonly string data;
    private readonly byte[][] pristine;
    private readonly byte[][] pristineSources;
    private readonly List<byte[]> corpus = [];
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> sink;

    public BootTarget()
    {
        root = Scratch.NewFolder("tarvo-fuzz-boot");
        streaming = Path.Combine(root, "StreamingAssets");
        data = Path.Combine(root, "data");
        sources = Path.Combine(root, "assets", "Sources");
        AssetPacker.Pack(RealFiles.Sources, streaming);
        CopyTree(RealFiles.Sources, sources);
        pristine = [.. Files.Select(f => File.ReadAllBytes(Path.Combine(streaming, f)))];
        pristineSources = [.. Files.Select(f => File.ReadAllBytes(Path.Combine(sources, SourcePath(f))))];
        for (int i = 0; i < Files.Length; i++)
        {
            // The mutations start from the plain texts; the encrypted files are encrypted again after.
            byte[] plain = IsEncrypted(i) ? Plain(pristine[i]) : pristine[i];
            corpus.Add([(byte)i, .. plain]);
            corpus.Add([(byte)(i | Dev), .. pristineSources[i]]);
        }

        sink = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
    }

    public override string Name => "boot";

    /// <summary>The plain texts (the encrypted files decrypted), each after its file's number, for
    /// both kinds of run.</summary>
    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        int file = seed[0];
        byte[] content = seed[1..];
        if ((file & Dev) != 0 || !IsEncrypted(file))
        {
            return [(byte)file, .. mutator.Json(content)];
        }

        byte[] damaged = mutator.Random.Next(10) switch
        {
            < 7 => CHelper.AESEncrypt(mutator.Json(content), SmallManager.sStrKey),
            _ => mutator.Bytes(CHelper.AESEncrypt(content, SmallManager.sStrKey)),
        };
        return [(byte)file, .. damaged];
    }

    public override string Run(byte[] input)
    {
        bool dev = input.Length > 0 && (input[0] & Dev) != 0;
        int file = input.Length == 0 ? 0 : (input[0] & ~Dev) % Files.Length;
        string path = dev ? Path.Combine(sources, SourcePath(Files[file])) : Path.Combine(streaming, Files[file]);
        File.WriteAllBytes(path, input.Length == 0 ? [] : input[1..]);
        errors.Clear();
        Log.AddSink(sink);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Dev = dev, StreamingAssetsDir = streaming, ProjectAssetsDir = Path.GetDirectoryName(sources), DataDir = data });
            try
            {
                TarvoGame.Boot(runtime);
            }
            catch (Exception e) when (file == 0 && e is AssetFormatException or InvalidDataException)
            {
                return e.Message.Contains(path, StringComparison.Ordinal) ? Mode(dev, "boot scene refused")
                    : throw new InvalidOperationException($"the refusal of the boot scene does not name {path}: {e.Message}", e);
            }

            var config = SC.GetC<ConfigManager>() ?? throw new InvalidOperationException("the boot scene loaded but no ConfigManager was made");
            if (new HeadlessRunner(runtime).StepUntil(() => config.IsGameStarted, MaxFrames))
            {
                return Mode(dev, "started");
            }

            // The file that stops the chain may be another one than the damaged file: a GameConfig that
            // says the files are not encrypted makes the chain look for plain ones, which are missing.
            return errors.Exists(e => e.Contains("Config", StringComparison.Ordinal)) ? Mode(dev, "stopped, naming the file")
                : throw new InvalidOperationException($"the start-up stopped within {MaxFrames} frames without an error naming a configuration file; errors: {string.Join(" | ", errors)}");
        }
        finally
        {
            Log.RemoveSink(sink);
            File.WriteAllBytes(path, dev ? pristineSources[file] : pristine[file]);
        }
    }

    protected override void Dispose(bool disposing) => Scratch.Delete(root);

    private static string Mode(bool dev, string outcome) => (dev ? "development: " : "packaged: ") + outcome;

    /// <summary>Where a packed file's source lies below Sources: the same path, plain JSON for ".aka".</summary>
    private static string SourcePath(string packed) => packed.EndsWith(".aka", StringComparison.Ordinal) ? Path.ChangeExtension(packed, ".json") : packed;

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static bool IsEncrypted(int file) => Files[file].EndsWith(".aka", StringComparison.Ordinal);

    private static byte[] Plain(byte[] encrypted)
    {
        byte[] all = CHelper.AESDecrypt(encrypted, SmallManager.sStrKey)!;
        return all[..(all.Length - 1 - all[^1])];
    }
}
