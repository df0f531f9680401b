using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Clips are decoded once by the engine's MP3 decoder (which
/// trims the encoder delay and padding; Raylib's own MP3 reader keeps them, a gap at every loop) and
/// handed to Raylib as WAV. Looping clips play as music streams, which Raylib loops sample-exact by
/// seeking back; one-shot clips become one sound per clip and each play gets its own alias, so the
/// same effect can overlap itself. Without a device (a server, a container) initialising only warns:
/// every call checks <see cref="IsReady"/> and becomes a no-op. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = [];
    private readonly List<AudioClip> decoded = [];

    public RaylibAudioBackend()
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("No audio device; sound is off");
        }
    }

    public bool IsReady => Rl.IsAudioDeviceReady();

    /// <summary>
    /// Whether the machine has a sound card worth opening the device for. On Linux that is a card
    /// listed in /proc/asound/cards and the device nodes in /dev/snd: without them ALSA would only
    /// print a screenful of errors before the device fails anyway. Elsewhere the system's audio
    /// layer answers quietly, so the device is tried.
    /// </summary>
    public static bool HasSoundCard(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            string cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            if (cards.Trim().Length == 0 || cards.Contains("no soundcards", StringComparison.Ordinal))
            {
                why = "no sound card (/proc/asound/cards lists none)";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"no sound card (/proc/asound/cards cannot be read: {e.Message})";
            return false;
        }

        if (!Directory.Exists("/dev/snd"))
        {
            why = "no sound devices (/dev/snd is missing)";
            return false;
        }

        return true;
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (!IsReady)
        {
            return SilentVoice.Instance;
        }

        var wav = Wav(clip);
        if (wav is null)
        {
            return SilentVoice.Instance;
        }

        Voice v = loop ? StreamVoice.Open(wav.Bytes) : SoundVoice.Open(BaseSound(wav));
        if (!v.Valid)
        {
            Log.Warning($"Could not decode the sound '{clip.Name}'");
            v.Release();
            return SilentVoice.Instance;
        }

        v.Volume = volume;
        v.Start();
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Feed();
            if (!v.IsPlaying)
            {
                v.Release();
                voices.RemoveAt(i);
            }
        }
    }

    /// <summary>The clip as WAV bytes, made once per clip; none when it does not decode.</summary>
    private ClipData? Wav(AudioClip clip)
    {
        if (clip.BackendHandle is ClipData data)
        {
            return data;
        }

        if (clip.Decoded is not { } pcm)
        {
            return null;
        }

        data = new ClipData(Mp3Decoder.ToWav(pcm));
        clip.BackendHandle = data;
        decoded.Add(clip);
        return data;
    }

    private static Sound BaseSound(ClipData data)
    {
        if (data.Sound is { } s)
        {
            return s;
        }

        var wave = Rl.LoadWaveFromMemory(".wav", data.Bytes);
        s = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        data.Sound = s;
        return s;
    }

    private sealed class ClipData(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public Sound? Sound { get; set; }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            v.Release();
        }

        voices.Clear();
        foreach (var clip in decoded)
        {
            if (clip.BackendHandle is ClipData { Sound: { } s } && IsReady)
            {
                Rl.UnloadSound(s);
            }

            clip.BackendHandle = null;
        }

        decoded.Clear();
        if (IsReady)
        {
            Rl.CloseAudioDevice();
        }
    }

    private abstract class Voice : IAudioVoice
    {
        protected bool Released;
        private float volume = 1f;

        public abstract bool Valid { get; }

        public abstract bool IsPlaying { get; }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (!Released)
                {
                    ApplyVolume(volume);
                }
            }
        }

        public abstract void Start();

        public virtual void Feed()
        {
        }

        public void Stop() => Release();

        protected abstract void ApplyVolume(float v);

        public abstract void Release();
    }

    private sealed class SoundVoice : Voice
    {
        private Sound alias;

        public static SoundVoice Open(Sound baseSound) => new() { alias = Rl.LoadSoundAlias(baseSound) };

        public override bool Valid => alias.FrameCount > 0;

        public override bool IsPlaying => !Released && Rl.IsSoundPlaying(alias);

        public override void Start() => Rl.PlaySound(alias);

        protected override void ApplyVolume(float v) => Rl.SetSoundVolume(alias, v);

        public override void Release()
        {
            if (Released)
            {
                return;
            }

            Released = true;
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }
    }

    private sealed class StreamVoice : Voice
    {
        private Music music;
        private byte* data;

        public static StreamVoice Open(byte[] wav)
        {
            // The stream reads from this memory for as long as it lives, so it must not be a
            // managed array the collector could move.
            var v = new StreamVoice { data = (byte*)NativeMemory.Alloc((nuint)wav.Length) };
            wav.AsSpan().CopyTo(new Span<byte>(v.data, wav.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                v.music = Rl.LoadMusicStreamFromMemory((sbyte*)type, v.data, wav.Length);
            }

            v.music.Looping = true;
            return v;
        }

        public override bool Valid => music.FrameCount > 0;

        public override bool IsPlaying => !Released && Rl.IsMusicStreamPlaying(music);

        public override void Start() => Rl.PlayMusicStream(music);

        public override void Feed() => Rl.UpdateMusicStream(music);

        protected override void ApplyVolume(float v) => Rl.SetMusicVolume(music, v);

        public override void Release()
        {
            if (Released)
            {
                return;
            }

            Released = true;
            if (music.FrameCount > 0)
            {
                Rl.StopMusicStream(music);
                Rl.UnloadMusicStream(music);
            }

            NativeMemory.Free(data);
            data = null;
        }
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public bool IsPlaying => false;

        public float Volume { get; set; }

        public void Stop()
        {
        }
    }
}
