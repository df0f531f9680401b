using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// Pictures the game keeps in the data folder beside the player data ("name.akb" encrypted,
/// "name.png" plain) read back with their size. Documented: a picture, or none for a file that
/// does not decrypt or holds no PNG or JPEG; nothing escapes.
/// <para>An input is one byte (odd: encrypted) and then the file's content.</para>
/// </summary>
public sealed class PictureTarget : FuzzTarget
{
    /// <summary>The smallest JPEG header with a frame size: start, an APP0 segment, a baseline frame.</summary>
    private static readonly byte[] Jpeg =
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, 0, 64, 0, 48, 1, 1, 0x11, 0, 0xFF, 0xD9,
    ];

    private readonly List<byte[]> corpus = [];
    private readonly string data = Scratch.NewFolder("tarvo-fuzz-pictures");
    private readonly Runtime runtime;

    public PictureTarget()
    {
        var pictures = Directory.GetFiles(Path.Combine(RealFiles.Sources, "Image", "UI"), "*.png")
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).Append(Jpeg);
        foreach (var picture in pictures)
        {
            corpus.Add([0, .. picture]);
            corpus.Add([1, .. picture]);
        }

        runtime = new Runtime(new RuntimeOptions { DataDir = data });
    }

    public override string Name => "pictures";

    /// <summary>The plain pictures; encrypted inputs are encrypted after the damage, or damaged after it.</summary>
    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        byte[] picture = seed[1..];
        if (seed[0] == 0)
        {
            return [0, .. mutator.Bytes(picture)];
        }

        return [1, .. mutator.Random.Next(2) == 0
            ? CHelper.AESEncrypt(mutator.Bytes(picture), SmallManager.sStrKey)
            : mutator.Bytes(CHelper.AESEncrypt(picture, SmallManager.sStrKey))];
    }

    public override string Run(byte[] input)
    {
        bool encrypted = input.Length > 0 && input[0] % 2 == 1;
        SC.Attach(runtime);
        string file = Path.Combine(data, "face" + (encrypted ? ".akb" : ".png"));
        File.WriteAllBytes(file, input.Length == 0 ? [] : input[1..]);
        var texture = CHelper.ReadTextureData("face", encrypted, 0, 0);
        return texture is null ? "none" : "picture";
    }

    protected override void Dispose(bool disposing)
    {
        runtime.Dispose();
        Scratch.Delete(data);
    }
}
