namespace Tarvo.Engine;

/// <summary>
/// Pictures and clips read from a folder, for node assets loaded straight from their source files in
/// development. Paths are taken relative to the folder; a path that leads outside it is refused, so an
/// asset file cannot make the game read arbitrary files.
/// </summary>
public sealed class DirectoryAssetSource(string root) : IAssetSource
{
    private readonly string root = Path.GetFullPath(root);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public string SourceName => root;

    public Texture? GetTexture(string path)
    {
        if (!textures.TryGetValue(path, out var t))
        {
            var bytes = ReadInside(path);
            t = bytes is null ? null : Texture.FromEncoded(bytes, path);
            textures[path] = t;
        }

        return t;
    }

    public AudioClip? GetAudioClip(string path)
    {
        if (!clips.TryGetValue(path, out var c))
        {
            var bytes = ReadInside(path);
            c = bytes is null ? null : AudioClip.FromMp3(bytes, path);
            clips[path] = c;
        }

        return c;
    }

    private byte[]? ReadInside(string path)
    {
        if (Path.IsPathRooted(path))
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return null;
        }

        return File.ReadAllBytes(full);
    }
}
