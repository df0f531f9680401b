using NLayer;

namespace Tarvo.Engine;

/// <summary>
/// Decodes MP3 bytes to 16-bit PCM with NLayer. Unlike a length guessed from the first frame header,
/// this walks every frame, so variable-bit-rate files get their true length, and it trims the encoder
/// delay and padding that the LAME header records: a music clip then loops sample-exact, without the
/// short silence an untrimmed decode leaves at the seam.
/// </summary>
public static class Mp3Decoder
{
    /// <summary>The decoded samples, interleaved by channel.</summary>
    public readonly record struct Pcm(short[] Samples, int Channels, int SampleRate)
    {
        public double Seconds => Samples.Length / (double)(Channels * SampleRate);
    }

    /// <summary>Decodes the whole clip; <see cref="InvalidDataException"/> naming the clip when the
    /// bytes hold no decodable MP3 stream.</summary>
    public static Pcm Decode(byte[] mp3, string name)
    {
        ArgumentNullException.ThrowIfNull(mp3);
        Pcm? pcm;
        try
        {
            pcm = DecodeFrames(mp3);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NLayer reports damaged streams with assorted exceptions (its own InvalidDataException
            // among them, which names no file); callers meet one kind, naming the clip.
            throw new InvalidDataException($"'{name}' is not a decodable MP3 file ({e.Message})", e);
        }

        return pcm ?? throw new InvalidDataException($"'{name}' holds no MP3 audio frames");
    }

    private const int MaxSamplesPerByte = 48;

    /// <summary>The samples of every frame; none when the stream has no audio frame at all.</summary>
    private static Pcm? DecodeFrames(byte[] mp3)
    {
        using var stream = new MemoryStream(mp3, writable: false);
        using var file = new MpegFile(stream);
        int channels = file.Channels;
        int rate = file.SampleRate;
        if (channels <= 0 || rate <= 0)
        {
            return null;
        }

        // The length comes from the stream's own header (a Xing frame count), which a damaged file can
        // set to billions: reserve no more than the bytes can hold (the densest MP3 frame, 24 bytes
        // for 576 samples of two channels, is 48 samples a byte), and let the list grow past a short claim.
        long claimed = Math.Max(0, file.Length / sizeof(float));
        var samples = new List<short>(capacity: (int)Math.Min(claimed, Math.Min(int.MaxValue, (long)mp3.Length * MaxSamplesPerByte)));
        var buffer = new float[4096];
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                samples.Add((short)Math.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue));
            }
        }

        return new Pcm([.. samples], channels, rate);
    }

    /// <summary>The samples as a RIFF/WAVE file in memory, for players that take files.</summary>
    public static byte[] ToWav(in Pcm pcm)
    {
        int dataBytes = pcm.Samples.Length * sizeof(short);
        var wav = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);  // PCM
        w.Write((short)pcm.Channels);
        w.Write(pcm.SampleRate);
        w.Write(pcm.SampleRate * pcm.Channels * sizeof(short));
        w.Write((short)(pcm.Channels * sizeof(short)));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        Buffer.BlockCopy(pcm.Samples, 0, wav, 44, dataBytes);
        return wav;
    }
}
