namespace Tarvo.Engine;

/// <summary>
/// Plays one clip at a time on its node, plus fire-and-forget one-shots. Settings are stored fields:
/// <see cref="Clip"/> and <see cref="Loop"/> take effect at the next <see cref="Play"/>; the volume
/// applies at once. With <see cref="PlayOnAwake"/> the clip starts each time the player is enabled
/// on an active node. Disabling or destroying the player, or deactivating its node, stops all of its
/// voices. Main thread only; nothing here allocates per frame.
/// </summary>
public sealed class AudioPlayer : SceneScript
{
    public AudioClip? Clip;

    public bool Loop;

    public bool PlayOnAwake;

    [SerializeField]
    private float volume = 1f;

    private readonly List<IAudioVoice> oneShots = [];
    private readonly List<float> oneShotScales = [];
    private IAudioVoice? voice;
    private bool registered;

    /// <summary>0..1 (clamped); multiplied by the audio system's master volume.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> sounds (one-shots do not count).</summary>
    public bool IsPlaying => voice is not null && voice.IsPlaying;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what this player was playing
    /// (one-shots go on). Nothing without a clip or while the player is not active and enabled.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var audio = Runtime.Audio;
        voice = audio.Backend.Play(Clip, Loop, audio.Effective(volume));
    }

    /// <summary>Plays <paramref name="clip"/> once beside the main clip, at this player's volume times
    /// <paramref name="volumeScale"/>. <see cref="Stop"/> ends one-shots too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // Finished one-shots are dropped here, so the list stays as long as what actually sounds.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].IsPlaying)
            {
                oneShots.RemoveAt(i);
                oneShotScales.RemoveAt(i);
            }
        }

        var audio = Runtime.Audio;
        oneShots.Add(audio.Backend.Play(clip, false, audio.Effective(volume * volumeScale)));
        oneShotScales.Add(volumeScale);
    }

    /// <summary>Stops the clip and every one-shot of this player.</summary>
    public void Stop()
    {
        StopVoice();
        for (int i = 0; i < oneShots.Count; i++)
        {
            oneShots[i].Stop();
        }

        oneShots.Clear();
        oneShotScales.Clear();
    }

    internal void ApplyVolume()
    {
        if (Node is null)
        {
            return;
        }

        var audio = Runtime.Audio;
        if (voice is not null)
        {
            voice.Volume = audio.Effective(volume);
        }

        for (int i = 0; i < oneShots.Count; i++)
        {
            oneShots[i].Volume = audio.Effective(volume * oneShotScales[i]);
        }
    }

    private void StopVoice()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnEnable()
    {
        if (!registered)
        {
            registered = true;
            Runtime.Audio.Register(this);
        }

        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (registered)
        {
            registered = false;
            Runtime.Audio.Unregister(this);
        }
    }
}
