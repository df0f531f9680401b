namespace Tarvo.Engine;

/// <summary>
/// The backend without a device. A voice "plays" silently: a looping one until it is stopped, a
/// one-time one for the clip's decoded length (0 when the bytes do not decode, so such a voice is over
/// at once), measured on the runtime's real time, which is
/// virtual in headless runs, so the outcome repeats. Game code can therefore ask whether a sound is
/// still playing and get the answer it would get with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest plays <see cref="Played"/> keeps.</summary>
    public const int HistoryLength = 256;

    private readonly FrameClock clock;
    private readonly List<string> played = new(HistoryLength);
    private readonly Stack<Voice> spare = new();

    public SilentAudioBackend(FrameClock clock) => this.clock = clock;

    /// <summary>Always false: there is no device behind it.</summary>
    public bool IsReady => false;

    /// <summary>What would have sounded, oldest first: each play's clip name, with " (loop)" for a
    /// looping one; the latest <see cref="HistoryLength"/> plays.</summary>
    public IReadOnlyList<string> Played => played;

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (played.Count == HistoryLength)
        {
            played.RemoveAt(0);
        }

        played.Add(loop ? clip.Name + " (loop)" : clip.Name);
        double end = loop ? double.PositiveInfinity : clock.RealtimeSinceStartup + clip.Length;
        var voice = spare.Count > 0 ? spare.Pop() : new Voice(this);
        voice.Begin(end, volume);
        return voice;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>A stopped voice is handed out again by a later play (a battle plays a sound for every
    /// cube): whoever stops a voice lets go of it, as <see cref="AudioPlayer"/> does.</summary>
    private sealed class Voice(SilentAudioBackend owner) : IAudioVoice
    {
        private bool stopped;
        private double end;

        public bool IsPlaying => !stopped && owner.clock.RealtimeSinceStartup < end;

        public float Volume { get; set; }

        public void Begin(double until, float volume)
        {
            stopped = false;
            end = until;
            Volume = volume;
        }

        public void Stop()
        {
            if (!stopped)
            {
                stopped = true;
                owner.spare.Push(this);
            }
        }
    }
}
