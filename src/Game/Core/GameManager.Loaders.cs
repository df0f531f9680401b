using System.Collections;
using Tarvo.Engine;

/// <summary>
/// The five loaders of the resource layer. Each starts a routine on this script and returns at once;
/// the routine sends one request, waits for it over as many frames as it takes (one at least), calls
/// back and releases the request.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Loads a text; ".aka" files are decrypted first. A failed request, and a text that is not
    /// valid UTF-8, call back with the empty text and log "LoadTxtBaseFail:" + url; an ".aka" body that
    /// does not decrypt (with the configured key) calls nothing back.</summary>
    public void LoadTxt(string url, Action<string>? callback) => StartRoutine(TxtRoutine(url, result =>
    {
        if (result.Ok)
        {
            callback?.Invoke(result.Value!);
        }
        else if (!DoesNotDecrypt(result.Fault!.Problem))
        {
            callback?.Invoke(string.Empty);
        }
    }));

    /// <summary>Reads a text as <see cref="LoadTxt"/> does (the same warnings), for the loaders that
    /// say what a failure means: the text, or what is wrong with the file at <paramref name="url"/>.</summary>
    internal void ReadTxt(string url, Action<FileResult<string>> done) => StartRoutine(TxtRoutine(url, done));

    /// <summary>The faults of an ".aka" body that the configured key does not decrypt: nothing is
    /// called back for them, not even the empty text.</summary>
    internal static bool DoesNotDecrypt(FileProblem problem) =>
        problem is FileProblem.Empty or FileProblem.NotWholeBlocks or FileProblem.WrongKey;

    public void LoadMp3(string url, Action<AudioClip?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.AudioClip, warn: true, r => callback?.Invoke(r.Value?.AudioClip)));

    public void LoadAssetBundle(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, warn: true, r => callback?.Invoke(r.Value?.Archive)));

    /// <summary>Fetches an archive as <see cref="LoadAssetBundle"/> does, but reports a failure as what is
    /// wrong with it (missing, or damaged) in place of the warning: the caller knows what the file is
    /// for, and says what its loss means.</summary>
    internal void ReadAssetBundle(string url, Action<FileResult<AssetArchive>> done) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, warn: false, r => done(r.Fault ?? FileResult<AssetArchive>.Found(r.Value!.Archive!))));

    /// <summary>Loads a picture whose pixels stay readable on the CPU side (the encoded bytes are kept).</summary>
    public void LoadAssetTexture(string url, Action<Texture?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Texture, warn: true, r => callback?.Invoke(r.Value?.Texture)));

    /// <summary>Loads an atlas archive and delivers the archive itself; nothing in the game calls it.</summary>
    public void LoadAssetSpriteAtlas(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, warn: true, r => callback?.Invoke(r.Value?.Archive)));

    private IEnumerator TxtRoutine(string url, Action<FileResult<string>> done)
    {
        if (ResourceManager.IsInMacEditor() && !url.StartsWith("file://", StringComparison.Ordinal))
        {
            url = "file://" + url;
        }

        var request = Runtime.Requests.Get(url);
        yield return request;
        try
        {
            // The warning follows what the caller makes of the failure, which says what it means.
            var result = ReadText(url, request, out string? warning);
            done(result);
            if (warning is not null)
            {
                Log.Warning(warning);
            }
        }
        finally
        {
            request.Release();
        }
    }

    private static FileResult<string> ReadText(string url, UrlRequest request, out string? warning)
    {
        warning = null;
        if (!request.Succeeded)
        {
            warning = "LoadTxtBaseFail:" + url;
            return FileResult<string>.Failed(url, FileProblem.Missing, "missing or unreadable: " + request.Error);
        }

        string text;
        string problem;
        if (url.EndsWith(".aka", StringComparison.Ordinal))
        {
            var plain = CHelper.Decrypt(url, request.Bytes!, SmallManager.sStrKey);
            if (plain.Fault is { } undecrypted)
            {
                return undecrypted;
            }

            var verdict = DecryptedText.Check(plain.Value!, out text, out problem);
            if (verdict == DecryptedText.Verdict.WrongKey)
            {
                return FileResult<string>.Failed(url, FileProblem.WrongKey, problem);
            }
        }
        else
        {
            DecryptedText.TryDecode(request.Bytes ?? [], out text, out problem);
        }

        if (problem.Length > 0)
        {
            // Text that is not UTF-8 is no JSON: reported like an unreadable file, not decoded
            // into replacement characters that a reader would take for content.
            warning = "LoadTxtBaseFail:" + url + " (" + problem + ")";
            return FileResult<string>.Failed(url, FileProblem.NotText, problem);
        }

        return FileResult<string>.Found(text);
    }

    /// <summary>The routine of the four asset loaders: the finished request, or what is wrong with the
    /// file at <paramref name="url"/> (missing, or damaged); with <paramref name="warn"/> a failure is
    /// also warned about as the request's error text followed by the url.</summary>
    private IEnumerator AssetRoutine(string url, RequestKind kind, bool warn, Action<FileResult<UrlRequest>> done)
    {
        var request = Runtime.Requests.Send(url, kind);
        yield return request;
        try
        {
            if (request.Succeeded)
            {
                done(FileResult<UrlRequest>.Found(request));
                yield break;
            }

            if (warn)
            {
                Log.Warning(request.Error + " " + url);
            }

            done(request.Error == UrlRequest.NotFound
                ? FileResult<UrlRequest>.Failed(url, FileProblem.Missing, "missing: " + request.Error)
                : FileResult<UrlRequest>.Failed(url, FileProblem.Damaged, "damaged: " + request.Error));
        }
        finally
        {
            request.Release();
        }
    }
}
