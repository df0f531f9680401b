using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The game's sound effects (MP3, as packed below StreamingAssets/Sources/Sound and inside
/// archives) taken as clips and decoded to samples, as the audio backend does before playing.
/// Documented: <see cref="InvalidDataException"/> naming the clip, from taking it or from decoding.
/// </summary>
public sealed class SoundTarget : FuzzTarget
{
    private readonly List<byte[]> corpus = [.. Directory.GetFiles(Path.Combine(RealFiles.Sources, "Sound"), "SE_*.mp3")
        .Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    public override string Name => "sound";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override string Run(byte[] input)
    {
        const string name = "se_fuzzed.mp3";
        try
        {
            var clip = AudioClip.FromMp3(input, name);
            var pcm = Mp3Decoder.Decode(clip.Mp3, name);
            return pcm.Samples.Length > 0 ? "decoded" : "decoded, no samples";
        }
        catch (InvalidDataException e)
        {
            return e.Message.Contains(name, StringComparison.Ordinal) ? "refused" : throw new InvalidOperationException("the refusal does not name the clip: " + e.Message, e);
        }
    }
}
