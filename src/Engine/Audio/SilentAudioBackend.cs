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
    private readonly FrameClock clock;

    public SilentAudioBackend(FrameClock clock) => this.clock = clock;

    /// <summary>Always false: there is no device behind it.</summary>
    public bool IsReady => false;

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        double end = loop ? double.PositiveInfinity : clock.RealtimeSinceStartup + clip.Length;
        return new Voice(clock, end, volume);
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class Voice(FrameClock clock, double end, float volume) : IAudioVoice
    {
        private bool stopped;

        public bool IsPlaying => !stopped && clock.RealtimeSinceStartup < end;

        public float Volume { get; set; } = volume;

        public void Stop() => stopped = true;
    }
}
