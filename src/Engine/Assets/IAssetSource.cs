namespace Tarvo.Engine;

/// <summary>
/// Where a node asset's pictures and sound clips come from: the archive it was packed in, or a
/// folder of source files in development. Paths are the ones written in the asset file.
/// Called on the main thread while an asset is read.
/// </summary>
public interface IAssetSource
{
    /// <summary>Names the source in messages (an archive or folder name).</summary>
    string SourceName { get; }

    /// <summary>The picture at <paramref name="path"/>, or null when the source has none. Repeated
    /// calls for one path give the same texture object.</summary>
    Texture? GetTexture(string path);

    /// <summary>The MP3 clip at <paramref name="path"/>, or null when the source has none.</summary>
    AudioClip? GetAudioClip(string path);
}
