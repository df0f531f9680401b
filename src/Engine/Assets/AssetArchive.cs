namespace Tarvo.Engine;

/// <summary>A packaged archive (".kbundle") holding one node asset named like the file, plus its pictures.</summary>
public sealed class AssetArchive
{
    private AssetArchive(string name) => Name = name;

    /// <summary>The name the archive was built with (its file name, extension included).</summary>
    public string Name { get; }

    public static AssetArchive Read(byte[] bytes, string name)
    {
        _ = bytes;
        return new AssetArchive(name);
    }
}
