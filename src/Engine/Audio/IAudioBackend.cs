namespace Tarvo.Engine;

/// <summary>
/// A sound device. The runtime starts with a silent one; the desktop host installs its device
/// backend when a device is ready. Called on the main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device; every call is then a no-op.</summary>
    bool IsReady { get; }

    /// <summary>Starts a voice playing <paramref name="clip"/>; the returned voice is the caller's to stop.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume);

    /// <summary>Once per frame: feeds streams, retires finished voices.</summary>
    void Update();
}

/// <summary>One playing sound. A backend may hand a stopped voice out again for a later play, so the
/// holder lets go of a voice once it has stopped it.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    void Stop();
}
