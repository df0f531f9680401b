using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Engine;

/// <summary>
/// A kind of field value that asset files can hold beyond the built-in ones (for instance sprites
/// and fonts, which live in the UI layer). Registered with <see cref="AssetValueKinds.Register"/>.
/// A value it reads is shared by every instance of the asset, as assets are. Main thread only.
/// </summary>
public interface IAssetValueKind
{
    bool Handles(Type type);

    /// <summary>Converts the file's value; report problems with <see cref="AssetReadContext.Fail"/>.</summary>
    object? Read(JsonElement json, Type type, AssetReadContext context);

    /// <summary>The file form of a live value (never null here; nulls are written by the caller).</summary>
    JsonNode? Write(object value, Type type, AssetWriteContext context);
}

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

/// <summary>What a value kind may use while a live tree is written.</summary>
public sealed class AssetWriteContext
{
    internal AssetWriteContext(string name) => Name = name;

    /// <summary>The asset being written.</summary>
    public string Name { get; }

    public string Location { get; internal set; } = string.Empty;

    public void Warn(string problem) => Log.Warning($"{Name}: {Location}: {problem}");
}
