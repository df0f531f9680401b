namespace Tarvo.Engine;

/// <summary>A sound clip from MP3 bytes; it is decoded once, when it is first played or its length is
/// asked, or ahead of that on a worker thread (<see cref="DecodeInBackground"/>).</summary>
public sealed class AudioClip
{
    private Mp3Decoder.Pcm? pcm;
    private bool undecodable;
    private Task<(Mp3Decoder.Pcm? Pcm, string? Error)>? decoding;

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

    /// <summary>The decoded samples, or none when the bytes do not decode (reported once, on the thread
    /// that asks). Waits for a decoding begun by <see cref="DecodeInBackground"/>.</summary>
    public Mp3Decoder.Pcm? Decoded
    {
        get
        {
            if (pcm is null && !undecodable)
            {
                var (decoded, error) = decoding is { } task ? task.GetAwaiter().GetResult() : Decode(Mp3, Name);
                decoding = null;
                pcm = decoded;
                if (error is not null)
                {
                    undecodable = true;
                    Log.Warning(error);
                }
            }

            return pcm;
        }
    }

    /// <summary>
    /// Starts decoding on a worker thread, so that the first play does not decode on the caller's
    /// (decoding even a short effect and making its buffers is a hitch in the frame that first plays
    /// it). Call it on the thread that plays the clip, once the clip is loaded;
    /// calling it again, or after the clip was decoded, does nothing.
    /// </summary>
    public void DecodeInBackground()
    {
        if (pcm is null && !undecodable && decoding is null)
        {
            byte[] mp3 = Mp3;
            string name = Name;
            decoding = Task.Run(() => Decode(mp3, name));
        }
    }

    private static (Mp3Decoder.Pcm? Pcm, string? Error) Decode(byte[] mp3, string name)
    {
        try
        {
            return (Mp3Decoder.Decode(mp3, name), null);
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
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
