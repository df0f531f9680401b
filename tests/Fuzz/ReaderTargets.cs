using Tarvo.Fuzz.Readers;

namespace Tarvo.Fuzz;

/// <summary>Every reader of outside files the fuzzer drives, by name.</summary>
public static class ReaderTargets
{
    /// <summary>The engine's readers (scenes, node assets, archives, sound clips, recordings).</summary>
    public static readonly string[] Engine = ["scene", "node-asset", "archive", "sound", "recording"];

    /// <summary>The game's readers (configuration, the start-up's files, player data, pictures kept
    /// beside it, string parsers, the cipher settings).</summary>
    public static readonly string[] Game = ["config", "boot", "player-data", "pictures", "parsers", "cipher-settings"];

    public static IEnumerable<string> All => Engine.Concat(Game);

    /// <summary>A new target; the caller disposes of it.</summary>
    public static FuzzTarget Create(string name) => name switch
    {
        "scene" => new SceneTarget(),
        "node-asset" => new NodeAssetTarget(),
        "archive" => new ArchiveTarget(),
        "config" => new ConfigTarget(),
        "boot" => new BootTarget(),
        "player-data" => new PlayerDataTarget(),
        "pictures" => new PictureTarget(),
        "sound" => new SoundTarget(),
        "recording" => new RecordingTarget(),
        "parsers" => new ParserTarget(),
        "cipher-settings" => new CipherSettingsTarget(),
        _ => throw new ArgumentException($"no fuzz target '{name}'; choose one of: {string.Join(", ", All)}", nameof(name)),
    };
}
