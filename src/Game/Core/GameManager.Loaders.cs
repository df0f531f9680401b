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
        StartRoutine(AssetRoutine(url, RequestKind.AudioClip, r => callback?.Invoke(r?.AudioClip)));

    public void LoadAssetBundle(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => callback?.Invoke(r?.Archive)));

    /// <summary>Fetches an archive as <see cref="LoadAssetBundle"/> does, but reports a failure as what is
    /// wrong with it (missing, or damaged) in place of the warning: the caller knows what the file is
    /// for, and says what its loss means.</summary>
    internal void ReadAssetBundle(string url, Action<FileResult<AssetArchive>> done) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => done(FileResult<AssetArchive>.Found(r!.Archive!)), fault => done(fault)));

    /// <summary>Loads a picture whose pixels stay readable on the CPU side (the encoded bytes are kept).</summary>
    public void LoadAssetTexture(string url, Action<Texture?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Texture, r => callback?.Invoke(r?.Texture)));

    /// <summary>Loads an atlas archive and delivers the archive itself; nothing in the game calls it.</summary>
    public void LoadAssetSpriteAtlas(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => callback?.Invoke(r?.Archive)));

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
            var plain = CHelper.AESDecrypt(request.Bytes!, SmallManager.sStrKey);
            if (plain is null)
            {
                int length = request.Bytes!.Length;
                return length == 0
                    ? FileResult<string>.Failed(url, FileProblem.Empty, "does not decrypt: the file is empty")
                    : FileResult<string>.Failed(url, FileProblem.NotWholeBlocks, $"does not decrypt: {length} bytes is not a whole number of cipher blocks");
            }

            var verdict = DecryptedText.Check(plain, out text, out problem);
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

    /// <summary>The routine of the four asset loaders: on failure a warning of the request's error text
    /// followed by the url, then the callback with none; or, when <paramref name="failed"/> is given,
    /// what is wrong with the file to it alone.</summary>
    private IEnumerator AssetRoutine(string url, RequestKind kind, Action<UrlRequest?> deliver, Action<FileFault>? failed = null)
    {
        var request = Runtime.Requests.Send(url, kind);
        yield return request;
        try
        {
            if (!request.Succeeded)
            {
                if (failed is null)
                {
                    Log.Warning(request.Error + " " + url);
                    deliver(null);
                }
                else if (request.Error == UrlRequest.NotFound)
                {
                    failed(new FileFault(url, FileProblem.Missing, "missing: " + request.Error));
                }
                else
                {
                    failed(new FileFault(url, FileProblem.Damaged, "damaged: " + request.Error));
                }

                yield break;
            }

            deliver(request);
        }
        finally
        {
            request.Release();
        }
    }
}
