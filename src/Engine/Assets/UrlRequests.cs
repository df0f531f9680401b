using System.IO.Compression;
using System.Text;

namespace Tarvo.Engine;

/// <summary>What a request's body is decoded into.</summary>
public enum RequestKind
{
    Bytes,
    Texture,
    AudioClip,
    Archive,
}

/// <summary>
/// An asynchronous request for a local packaged file: "file://path" or "jar:file://archive!/path"
/// (a path inside a zip package). It completes on a later frame than the one that sent it, with its
/// body or an error text. Routines can yield it.
/// </summary>
public sealed class UrlRequest : IYield
{
    internal UrlRequest(string url, RequestKind kind, int sentFrame)
    {
        Url = url;
        Kind = kind;
        SentFrame = sentFrame;
    }

    public string Url { get; }

    public RequestKind Kind { get; }

    internal int SentFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, for the log.</summary>
    public string? Error { get; private set; }

    /// <summary>The <see cref="Error"/> of a request for a file that is not there.</summary>
    public const string NotFound = "file not found";

    public bool Succeeded => IsDone && Error is null;

    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => Bytes is null ? string.Empty : Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Utf8Bom) ? Bytes.AsSpan(3) : Bytes);

    public Texture? Texture { get; private set; }

    public AudioClip? AudioClip { get; private set; }

    public AssetArchive? Archive { get; private set; }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public bool KeepWaiting(Runtime runtime) => !IsDone;

    /// <summary>Drops the body; the request object may be kept for its URL and error.</summary>
    public void Release()
    {
        Bytes = null;
    }

    internal void Complete()
    {
        try
        {
            Bytes = UrlRequests.ReadUrl(Url);
            string name = Path.GetFileNameWithoutExtension(UrlRequests.LocalName(Url));
            switch (Kind)
            {
                case RequestKind.Texture:
                    Texture = Texture.FromEncoded(Bytes, name);
                    break;
                case RequestKind.AudioClip:
                    AudioClip = AudioClip.FromMp3(Bytes, name);
                    break;
                case RequestKind.Archive:
                    Archive = AssetArchive.Read(Bytes, UrlRequests.LocalName(Url));
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException or NotSupportedException)
        {
            Error = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => NotFound,
                _ => e.Message,
            };
            Bytes = null;
        }

        IsDone = true;
    }
}

/// <summary>The runtime's URL requests; completed at the start of a later frame.</summary>
public sealed class UrlRequests
{
    private readonly Runtime runtime;
    private readonly List<UrlRequest> pending = [];

    internal UrlRequests(Runtime runtime) => this.runtime = runtime;

    public int PendingCount => pending.Count;

    public UrlRequest Get(string url) => Send(url, RequestKind.Bytes);

    public UrlRequest GetTexture(string url) => Send(url, RequestKind.Texture);

    public UrlRequest GetAudioClip(string url) => Send(url, RequestKind.AudioClip);

    public UrlRequest GetArchive(string url) => Send(url, RequestKind.Archive);

    public UrlRequest Send(string url, RequestKind kind)
    {
        var r = new UrlRequest(url, kind, runtime.Clock.FrameCount);
        pending.Add(r);
        return r;
    }

    internal void Poll()
    {
        int frame = runtime.Clock.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].SentFrame < frame)
            {
                pending[i].Complete();
                pending.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>The file part of a URL, for naming what it delivers.</summary>
    internal static string LocalName(string url)
    {
        int bang = url.LastIndexOf("!/", StringComparison.Ordinal);
        string path = bang >= 0 ? url[(bang + 2)..] : url;
        int slash = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>Reads a "file://" or "jar:file://…!/…" URL, or a plain path.</summary>
    internal static byte[] ReadUrl(string url)
    {
        if (url.StartsWith("jar:file://", StringComparison.Ordinal))
        {
            int bang = url.IndexOf("!/", StringComparison.Ordinal);
            if (bang < 0)
            {
                throw new ArgumentException($"'{url}' names no entry inside its package (no '!/')");
            }

            string package = FilePath(url["jar:".Length..bang]);
            string entryName = url[(bang + 2)..].Replace('\\', '/');
            using var zip = ZipFile.OpenRead(package);
            var entry = zip.GetEntry(entryName) ?? throw new FileNotFoundException($"'{entryName}' is not in {package}");
            using var s = entry.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }

        if (url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal))
        {
            throw new NotSupportedException("only local files can be requested");
        }

        return File.ReadAllBytes(FilePath(url));
    }

    /// <summary>The file-system path of a "file://" URL (also "file:///abs"); other text is a path already.</summary>
    internal static string FilePath(string url)
    {
        if (!url.StartsWith("file://", StringComparison.Ordinal))
        {
            return url;
        }

        string p = url["file://".Length..];
        // "file:///C:/x" on Windows: drop the slash before the drive letter.
        if (p.Length > 2 && p[0] == '/' && p[2] == ':')
        {
            p = p[1..];
        }

        return Uri.UnescapeDataString(p);
    }
}
