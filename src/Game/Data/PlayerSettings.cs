using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The player's settings: what the settings screen shows and changes, kept as persistent values of
/// <see cref="RoleData"/> and applied to the runtime as soon as they change (and once at start-up,
/// <see cref="ApplySaved"/>). Volumes are whole percents; a stored value of the wrong kind or out of
/// range reads as the default, so a damaged file never stops the game. The display values go to
/// <see cref="Device.Display"/>, which the window host applies; the music and effects volumes to the
/// sound service's channels. Main thread only.
/// </summary>
public static class PlayerSettings
{
    /// <summary>A volume's percent moves in steps of this much (the sliders' steps).</summary>
    public const int VolumeStep = 5;

    /// <summary>The frame caps the screen offers, in its order; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    private const string Owner = "player setting";

    /// <summary>The volume of everything, in percent.</summary>
    public static int MasterVolume
    {
        get => Percent(StoreKey.MasterVolume);
        set => SetVolume(StoreKey.MasterVolume, value, keep: true);
    }

    /// <summary>The background music's volume, in percent.</summary>
    public static int MusicVolume
    {
        get => Percent(StoreKey.MusicVolume);
        set => SetVolume(StoreKey.MusicVolume, value, keep: true);
    }

    /// <summary>The sound effects' volume, in percent.</summary>
    public static int SoundVolume
    {
        get => Percent(StoreKey.SoundVolume);
        set => SetVolume(StoreKey.SoundVolume, value, keep: true);
    }

    /// <summary>Applies the volume under <paramref name="key"/> (one of the three volume keys) at once
    /// and, when <paramref name="keep"/>, keeps it. A slider being dragged applies every step and keeps
    /// only the last: each write of the player data is a flushed file write.</summary>
    public static void SetVolume(string key, int percent, bool keep)
    {
        percent = ClampPercent(percent);
        if (keep)
        {
            Store(key, JsonProp.Int(percent));
        }

        int master = key == StoreKey.MasterVolume ? percent : MasterVolume;
        int music = key == StoreKey.MusicVolume ? percent : MusicVolume;
        int sound = key == StoreKey.SoundVolume ? percent : SoundVolume;
        ApplyVolumes(master, music, sound);
    }

    /// <summary>The screen shake that stands for the phone's vibration: on while "VibrationOff" is not true.</summary>
    public static bool ScreenShake
    {
        get => !Bool(StoreKey.VibrationOff, false);
        set => Store(StoreKey.VibrationOff, JsonProp.Bool(!value));
    }

    public static bool Fullscreen
    {
        get => Bool(StoreKey.Fullscreen, false);
        set
        {
            Store(StoreKey.Fullscreen, JsonProp.Bool(value));
            SC.Runtime.Device.Display.Fullscreen = value;
        }
    }

    /// <summary>The stored frame cap (one of <see cref="FrameCaps"/>; 60 by default). The cap in effect
    /// is <see cref="DisplaySettings.FrameCap"/>, which the command line's --fps sets for its run.</summary>
    public static int FrameCap
    {
        get
        {
            int cap = JsonProp.ToInt(Role?.GetRoleData(StoreKey.FrameCap, null), 60, Owner, StoreKey.FrameCap);
            return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 60;
        }

        set
        {
            int cap = Array.IndexOf(FrameCaps, value) >= 0 ? value : 60;
            Store(StoreKey.FrameCap, JsonProp.Int(cap));
            SC.Runtime.Device.Display.FrameCap = cap;
        }
    }

    public static bool VSync
    {
        get => Bool(StoreKey.VSync, false);
        set
        {
            Store(StoreKey.VSync, JsonProp.Bool(value));
            SC.Runtime.Device.Display.VSync = value;
        }
    }

    public static RenderQuality Quality
    {
        get => Role?.GetRoleData(StoreKey.RenderQuality, null) is JsonValue v && v.TryGetValue<string>(out var name)
            && Enum.TryParse<RenderQuality>(name, out var q) && Enum.IsDefined(q) && !int.TryParse(name, out _) ? q : RenderQuality.Auto;
        set
        {
            Store(StoreKey.RenderQuality, JsonValue.Create(value.ToString()));
            SC.Runtime.Device.Display.Quality = value;
        }
    }

    /// <summary>The display language; a change is kept as the player's choice and every text follows.</summary>
    public static Language Language
    {
        get => SC.GetC<LanguageManager>()?.Language ?? Language.English;
        set
        {
            Store(StoreKey.Language, JsonValue.Create(value.ToString()));
            SC.GetC<LanguageManager>()?.ChangeLanguage(value, false, false);
        }
    }

    /// <summary>The folder the player data is kept in.</summary>
    public static string SavesFolder => SC.Runtime.Device.PersistentDataPath;

    /// <summary>Applies the stored settings to the runtime (the boot calls it once the player data is
    /// read; the language follows with the configuration), and keeps the stored fullscreen in step with
    /// the window's own switch (F11).</summary>
    public static void ApplySaved()
    {
        ApplyVolumes(MasterVolume, MusicVolume, SoundVolume);
        var display = SC.Runtime.Device.Display;
        display.Fullscreen = Fullscreen;
        display.FrameCap = FrameCap;
        display.VSync = VSync;
        display.Quality = Quality;
        display.FullscreenSwitchedByWindow -= KeepFullscreen;
        display.FullscreenSwitchedByWindow += KeepFullscreen;
    }

    /// <summary>The window's own keys switched fullscreen: the player's choice, kept like the screen's.
    /// What the command line sets for a run (--fps, --window) is not written back.</summary>
    private static void KeepFullscreen()
    {
        if (SC.IsBooted && Role is not null)
        {
            Store(StoreKey.Fullscreen, JsonProp.Bool(SC.Runtime.Device.Display.Fullscreen));
        }
    }

    private static RoleData? Role => SC.GetC<RoleData>();

    private static void ApplyVolumes(int master, int music, int sound)
    {
        SC.Runtime.Audio.MasterVolume = master / 100f;
        SC.GetC<SoundManager>()?.SetVolumes(music / 100f, sound / 100f);
    }

    private static void Store(string key, JsonNode value) => Role?.SetRoleData(key, value);

    private static bool Bool(string key, bool defaultValue) =>
        JsonProp.TryGetBool(Role?.GetRoleData(key, null), out bool b) ? b : defaultValue;

    private static int Percent(string key) => ClampPercent(JsonProp.ToInt(Role?.GetRoleData(key, null), 100, Owner, key));

    private static int ClampPercent(int percent) => Math.Clamp(percent, 0, 100);
}
