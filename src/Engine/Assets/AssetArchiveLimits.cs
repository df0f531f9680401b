namespace Tarvo.Engine;

/// <summary>
/// How much an <see cref="AssetArchive"/> may hold once inflated. A zip entry of a few kilobytes can
/// inflate to gigabytes, so the reader counts the bytes that really come out of each entry while
/// inflating (the sizes in the zip headers are the file's own claim and are not trusted) and refuses
/// the archive as soon as one limit is passed. The defaults leave ample room for a screen's pictures
/// and sounds.
/// </summary>
public sealed record AssetArchiveLimits
{
    /// <summary>Entries in one archive, manifest and asset included.</summary>
    public const int DefaultMaxEntries = 4096;

    /// <summary>Inflated bytes of one entry: 64 MiB.</summary>
    public const long DefaultMaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>Inflated bytes of all entries together: 256 MiB.</summary>
    public const long DefaultMaxArchiveBytes = 256L * 1024 * 1024;

    /// <summary>The limits every archive the runtime reads is held to.</summary>
    public static AssetArchiveLimits Default { get; } = new();

    public int MaxEntries { get; init; } = DefaultMaxEntries;

    /// <summary>At most <see cref="Array.MaxLength"/>, since an entry is held as one byte array.</summary>
    public long MaxEntryBytes { get; init; } = DefaultMaxEntryBytes;

    public long MaxArchiveBytes { get; init; } = DefaultMaxArchiveBytes;

    /// <summary>A byte count as people read it, exactly: "64 MiB", "3 KiB", "1000 bytes".</summary>
    internal static string Size(long bytes) =>
        bytes > 0 && bytes % (1L << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes > 0 && bytes % (1L << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";
}
