namespace Tarvo.Engine;

/// <summary>What a value kind may use while an asset is read: the file's name, its picture source
/// and the way to report problems so that messages name the file and the field.</summary>
public sealed class AssetReadContext
{
    internal AssetReadContext(string file, IAssetSource? source)
    {
        File = file;
        Source = source;
    }

    public string File { get; }

    /// <summary>Where the asset's pictures and clips come from; null when it has none.</summary>
    public IAssetSource? Source { get; }

    /// <summary>Where in the file reading is: node path, script and field.</summary>
    public string Location { get; internal set; } = string.Empty;

    public AssetFormatException Fail(string problem) =>
        new(File, Location.Length == 0 ? problem : $"{Location}: {problem}");

    public void Warn(string problem) =>
        Log.Warning($"{File}: {(Location.Length == 0 ? problem : $"{Location}: {problem}")}");
}
