namespace Tarvo.Engine;

/// <summary>
/// Audio of a runtime: the backend that makes sound, the master volume and mute switch, and the
/// audio players that are enabled. It starts with a <see cref="SilentAudioBackend"/> (headless runs and
/// tests keep it); the desktop host installs its device backend once a device is ready.
/// <see cref="Update"/> runs once per frame after LateUpdate. Main thread only.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioPlayer> players = [];
    private IAudioBackend backend;
    private float masterVolume = 1f;
    private bool mute;

    internal AudioSystem(Runtime runtime) => backend = new SilentAudioBackend(runtime.Clock);

    /// <summary>The device (or silent) backend. The audio system owns it: installing another one stops
    /// every player's voices and disposes the previous backend; <see cref="Dispose"/> disposes the current.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend))
            {
                return;
            }

            for (int i = 0; i < players.Count; i++)
            {
                players[i].Stop();
            }

            backend.Dispose();
            backend = value;
        }
    }

    /// <summary>Scales every voice, 0..1 (values outside are clamped).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>Silences every voice without stopping it: players keep reporting that they play.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            RefreshVolumes();
        }
    }

    /// <summary>The volume a voice of a player with <paramref name="volume"/> is given.</summary>
    internal float Effective(float volume) => mute ? 0f : volume * masterVolume;

    internal void Register(AudioPlayer player) => players.Add(player);

    internal void Unregister(AudioPlayer player) => players.Remove(player);

    /// <summary>Once per frame (the frame loop calls it): lets the backend feed streams and retire voices.</summary>
    public void Update() => backend.Update();

    private void RefreshVolumes()
    {
        for (int i = 0; i < players.Count; i++)
        {
            players[i].ApplyVolume();
        }
    }

    public void Dispose()
    {
        for (int i = players.Count - 1; i >= 0; i--)
        {
            players[i].Stop();
        }

        backend.Dispose();
    }
}
