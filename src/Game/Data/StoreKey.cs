/// <summary>
/// Names of the persistent player values, each constant's text equal to its name. Only the keys the
/// game reads or writes are listed; a feature that stores a new value adds its key here.
/// </summary>
public static class StoreKey
{
    public const string Gold = "Gold";
    public const string MapIndex = "MapIndex";
    public const string Level = "Level";
    public const string MusicOff = "MusicOff";
    public const string SoundOff = "SoundOff";
    public const string SystemMusicOff = "SystemMusicOff";
    public const string SystemSoundOff = "SystemSoundOff";
    public const string VibrationOff = "VibrationOff";
    public const string Language = "Language";

    // The settings screen's values (see PlayerSettings).
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string Fullscreen = "Fullscreen";
    public const string FrameCap = "FrameCap";
    public const string VSync = "VSync";
    public const string RenderQuality = "RenderQuality";
}
