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
}
