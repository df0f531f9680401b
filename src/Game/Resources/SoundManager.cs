using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// Plays the sound effects and the background music. It reads the sound table "Config\SoundConfig" in
/// the start-up chain, loads every clip the table names, keeps one audio player per numbered channel
/// under its node ("Canvas/SoundManager"), and honours the sound and music switches of the player data,
/// which survive restarts. Main thread only; clip fetches complete on later frames, in any order.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string ConfigPath = "Config\\SoundConfig";

    /// <summary>A sound is not restarted sooner than this after its last play (on the "NoStop" clock).</summary>
    private const float RestartInterval = 0.1f;

    /// <summary>The sound node; every channel is a child node of it named by the channel's number.</summary>
    public SceneNode? node;

    /// <summary>The loaded clips by sound name.</summary>
    public Dictionary<string, AudioClip> mSoundDic = null!;

    /// <summary>Clips still awaited; when it drops to 1 or less the background music is prepared.</summary>
    public int count;

    /// <summary>The name of the current background music.</summary>
    public string BGM = "BGM";

    /// <summary>For each sound played by name, the "NoStop" clock at its last play.</summary>
    public Dictionary<string, float> mLastPlayTimeJson = [];

    // The player's music and effects volumes, 0..1 (see SetVolumes).
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    public override void Init()
    {
        mSoundDic = [];
        SC.GetC<ConfigManager>()?.AddLoadArray(ConfigPath, OnSoundConfig);
        if (node is null)
        {
            var runtime = Runtime;
            node = runtime.Find("Canvas/SoundManager", includeInactive: true);
            if (node is null)
            {
                var canvas = runtime.Find("Canvas", includeInactive: true)
                    ?? throw new InvalidOperationException("the sound service needs the \"Canvas\" node of the boot scene");
                node = new SceneNode(runtime, "SoundManager", canvas);
            }
        }
    }

    private static Runtime Runtime =>
        SC.Runtime;

    /// <summary>The sound table's callback: a text that is not a JSON object is a fault of the file, which
    /// stops the start-up with its error line.</summary>
    private void OnSoundConfig(string text)
    {
        if (!ConfigJson.TryParse(text, out var parsed, out string error))
        {
            throw new FormatException("not JSON: " + error);
        }

        if (parsed is not JsonObject table)
        {
            throw new FormatException("not a JSON object: the root is " + ConfigJson.ToText(parsed));
        }

        config = table;
        Log.Info($"{ConfigPath}: {table.ToJsonString()}");
        int members = 0;
        foreach (var (key, value) in table)
        {
            members++;
            if (value is not JsonArray entry)
            {
                continue;
            }

            if (entry.Count == 2)
            {
                InitSoundArray(key, Text(entry[1]));
            }
            else if (entry.Count == 3)
            {
                InitSoundArray(key, Text(entry[1]), false);
            }
        }

        count = members;
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToString() ?? string.Empty;

    /// <summary>Fetches the MP3 clip <paramref name="path"/> below "Sources/Sound" of the project (the
    /// development desktop) or of the packaged assets.</summary>
    public void InitSoundArray(string key, string path)
    {
        var device = Runtime.Device;
        string root = device.IsEditor ? device.DataPath : ResourceURL.GetBaseAssetURL();
        string url = ResourceManager.GetRightPath(Path.Combine(root, "Sources", "Sound", path));
        SC.GetC<ResourceManager>()!.LoadClip(url, clip =>
        {
            if (clip is null)
            {
                return;
            }

            mSoundDic[key] = clip;
            ClipArrived(key, clip);
        });
    }

    /// <summary>Takes the built-in clip "Sound/" + <paramref name="path"/> at once; the flag is not read.</summary>
    public void InitSoundArray(string key, string path, bool resourcesLoad)
    {
        _ = resourcesLoad;
        var clip = BuiltInClip("Sound/" + path);
        if (clip is null)
        {
            return;
        }

        mSoundDic[key] = clip;
        ClipArrived(key, clip);
    }

    private void ClipArrived(string key, AudioClip clip)
    {
        // The effects are decoded now, beside the game, rather than in the frame of a battle that
        // first plays them. Not the music: it starts with the start screen anyway, and decoding its
        // megabytes beside the boot made the boot wait on the collections they caused.
        if (key != BGM)
        {
            clip.DecodeInBackground();
        }

        count--;
        if (count <= 1)
        {
            CreateMusicNode(BGM, true);
            SystemRestoreMusic();
        }
    }

    /// <summary>
    /// A clip of the app's built-in resources: the files below "Resources" beside the executable. The
    /// name comes from the sound table, so one that leaves that folder is refused.
    /// </summary>
    private static AudioClip? BuiltInClip(string name)
    {
        string folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Resources"));
        string file = Path.GetFullPath(Path.Combine(folder, name));
        if (!file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
        {
            Log.Warning("No built-in sound " + name);
            return null;
        }

        try
        {
            return AudioClip.FromMp3(File.ReadAllBytes(file), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The built-in sound {file} cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Plays a sound on its channel, unless effects are switched off, the sound is unknown, or it
    /// was started less than 0.1 s ago.</summary>
    public void PlaySoundByName(string? soundName, bool loop)
    {
        if (string.IsNullOrEmpty(soundName) || Switch(StoreKey.SoundOff, false))
        {
            return;
        }

        int channel = GetSoundLevel(soundName);
        if (channel == -1)
        {
            return;
        }

        float now = SC.GetC<TimerManager>()?.GetTimeNow() ?? 0f;
        if (mLastPlayTimeJson.TryGetValue(soundName, out float last) && now - last < RestartInterval)
        {
            return;
        }

        mLastPlayTimeJson[soundName] = now;
        PlaySoundBase(soundName, ChannelPlayer(channel), loop);
    }

    public void PlaySoundBase(string soundName, AudioPlayer player, bool loop)
    {
        if (!mSoundDic.TryGetValue(soundName, out var clip))
        {
            return;
        }

        player.Clip = clip;
        player.Loop = loop;
        player.Play();
    }

    public void StopSound(string soundName) => GetAudioSourceByName(soundName)?.Stop();

    /// <summary>The sound's table entry, or none.</summary>
    public JsonNode? GetSoundConfigByName(string soundName) =>
        config is JsonObject table && table.TryGetPropertyValue(soundName, out var entry) ? entry : null;

    /// <summary>The sound's channel, or -1 for an unknown sound.</summary>
    public int GetSoundLevel(string soundName)
    {
        if (GetSoundConfigByName(soundName) is not JsonArray { Count: > 0 } entry
            || entry[0] is not JsonValue level || !level.TryGetValue<double>(out double n)
            || n < 0 || n > int.MaxValue)
        {
            return -1;
        }

        return (int)n;
    }

    /// <summary>The player of the sound's channel; none for an unknown sound or a channel not made yet.</summary>
    public AudioPlayer? GetAudioSourceByName(string soundName)
    {
        int channel = GetSoundLevel(soundName);
        return channel == -1 ? null : node?.Find(ChannelName(channel))?.GetScript<AudioPlayer>();
    }

    /// <summary>Prepares a sound's channel and gives it the clip, without playing.</summary>
    public void CreateMusicNode(string soundName, bool loop)
    {
        int channel = GetSoundLevel(soundName);
        if (channel == -1)
        {
            return;
        }

        var player = ChannelPlayer(channel);
        if (mSoundDic.TryGetValue(soundName, out var clip))
        {
            player.Clip = clip;
            player.Loop = loop;
        }
    }

    public void PlayBGM()
    {
        if (Switch(StoreKey.SystemMusicOff, false) || Switch(StoreKey.MusicOff, false))
        {
            return;
        }

        if (GetAudioSourceByName(BGM) is { IsPlaying: false } player)
        {
            PlaySoundBase(BGM, player, true);
        }
    }

    public void StopBGM()
    {
        if (GetAudioSourceByName(BGM) is { IsPlaying: true } player)
        {
            player.Stop();
        }
    }

    /// <summary>Switches the music. Before anything has stored "SystemMusicOff" this does nothing.</summary>
    public void ChangeBGM(string bgm)
    {
        if (Switch(StoreKey.SystemMusicOff, true) || Switch(StoreKey.MusicOff, false) || bgm == BGM)
        {
            return;
        }

        StopBGM();
        BGM = bgm;
        ApplyVolumes();
        PlayBGM();
    }

    public void SystemStopMusic()
    {
        SetSwitch(StoreKey.SystemMusicOff, true);
        StopBGM();
    }

    public void SystemRestoreMusic()
    {
        SetSwitch(StoreKey.SystemMusicOff, false);
        PlayBGM();
    }

    /// <summary>Switches effects off and stops every channel, the music's too unless
    /// <paramref name="stopBGM"/> is false.</summary>
    public void StopAllSound(bool stopBGM)
    {
        SetSwitch(StoreKey.SoundOff, true);
        var music = stopBGM ? null : GetAudioSourceByName(BGM);
        ForEachChannel(player =>
        {
            if (!ReferenceEquals(player, music))
            {
                player.Stop();
            }
        });
    }

    /// <summary>Toggles "SoundOff"; returns the value it had.</summary>
    public bool SoundChange()
    {
        bool off = Switch(StoreKey.SoundOff, false);
        SetSwitch(StoreKey.SoundOff, !off);
        return off;
    }

    public void SystemStopSound()
    {
        SetSwitch(StoreKey.SystemSoundOff, true);
        ForEachChannel(player => player.Stop());
    }

    public void SystemRestoreSound() => SetSwitch(StoreKey.SystemSoundOff, false);

    /// <summary>Starts (true) or stops (false) every channel's player.</summary>
    public void PlayAllSound(bool play) => ForEachChannel(player =>
    {
        if (play)
        {
            player.Play();
        }
        else
        {
            player.Stop();
        }
    });

    public void UniteTurnSound(bool soundOn, bool musicOn)
    {
    }

    public void LobbyTurnSound(bool on)
    {
    }

    private static string ChannelName(int channel) => channel.ToString(CultureInfo.InvariantCulture);

    private AudioPlayer ChannelPlayer(int channel)
    {
        var parent = node ?? throw new InvalidOperationException("the sound service has no node");
        string name = ChannelName(channel);
        var channelNode = parent.Find(name) ?? new SceneNode(parent.Runtime, name, parent);
        if (channelNode.GetScript<AudioPlayer>() is { } player)
        {
            return player;
        }

        player = channelNode.AddScript<AudioPlayer>();
        player.Volume = VolumeOf(channel);
        return player;
    }

    /// <summary>Sets the player's volumes, 0..1, and gives them to every channel: the music's channel
    /// the music volume, the others the effects volume (the player settings call it on every change).</summary>
    public void SetVolumes(float music, float effects)
    {
        musicVolume = Math.Clamp(music, 0f, 1f);
        effectsVolume = Math.Clamp(effects, 0f, 1f);
        ApplyVolumes();
    }

    private void ApplyVolumes() => ForEachChannel(ApplyVolume);

    private void ApplyVolume(AudioPlayer player) =>
        player.Volume = VolumeOf(int.TryParse(player.Node.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int channel) ? channel : -1);

    /// <summary>The volume of a channel, 0..1: the music's for the background music's channel.</summary>
    private float VolumeOf(int channel) => config is not null && channel == GetSoundLevel(BGM) ? musicVolume : effectsVolume;

    private void ForEachChannel(Action<AudioPlayer> action)
    {
        if (node is null)
        {
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).GetScript<AudioPlayer>() is { } player)
            {
                action(player);
            }
        }
    }

    /// <summary>A boolean switch of the player data; a stored value of another kind reads as the default.</summary>
    private static bool Switch(string key, bool defaultValue) =>
        // No JSON default: made from the bool, it would be a new value on every sound played.
        JsonProp.TryGetBool(SC.GetC<RoleData>()?.GetRoleData(key, null), out bool b) ? b : defaultValue;

    private static void SetSwitch(string key, bool value) => SC.GetC<RoleData>()?.SetRoleData(key, value);
}
