namespace Tarvo.Engine;

/// <summary>A sound clip from MP3 bytes; it is decoded once, when it is first played or its length is asked.</summary>
public sealed class AudioClip
{
    private Mp3Decoder.Pcm? pcm;
    private bool undecodable;

    private AudioClip(string name, byte[] mp3)
    {
        Name = name;
        Mp3 = mp3;
    }

    public string Name { get; }

    public byte[] Mp3 { get; }

    /// <summary>The playing time in seconds, from the decoded samples (encoder delay and padding
    /// trimmed); 0 for bytes that do not decode, which play as silence.</summary>
    public double Length => Decoded is { } p ? p.Seconds : 0.0;

    /// <summary>The decoded samples, or none when the bytes do not decode (reported once).</summary>
    public Mp3Decoder.Pcm? Decoded
    {
        get
        {
            if (pcm is null && !undecodable)
            {
                try
                {
                    pcm = Mp3Decoder.Decode(Mp3, Name);
                }
                catch (InvalidDataException e)
                {
                    undecodable = true;
                    Log.Warning(e.Message);
                }
            }

            return pcm;
        }
    }

    /// <summary>The backend's object for this clip; engine code never reads it.</summary>
    internal object? BackendHandle { get; set; }

    public static AudioClip FromMp3(byte[] bytes, string name)
    {
        // An MP3 starts with an ID3 tag or a frame sync (11 set bits).
        bool id3 = bytes.Length >= 3 && bytes[0] == (byte)'I' && bytes[1] == (byte)'D' && bytes[2] == (byte)'3';
        bool sync = bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0;
        if (!id3 && !sync)
        {
            throw new InvalidDataException($"'{name}' is not an MP3 file");
        }

        return new AudioClip(name, bytes);
    }
}
