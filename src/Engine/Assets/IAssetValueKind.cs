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
