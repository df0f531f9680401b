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
    public void LoadTxt(string url, Action<string>? callback) => StartRoutine(TxtRoutine(url, callback, null));

    /// <summary><see cref="LoadTxt(string, Action{string})"/> that also reports why a load failed ("missing: ...", "does not
    /// decrypt: ..."), for the configuration loader's error messages.</summary>
    internal void LoadTxt(string url, Action<string>? callback, Action<string>? failed) => StartRoutine(TxtRoutine(url, callback, failed));

    public void LoadMp3(string url, Action<AudioClip?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.AudioClip, r => callback?.Invoke(r?.AudioClip)));

    public void LoadAssetBundle(string url, Action<AssetArchive?>? callback) => LoadAssetBundle(url, callback, null);

    /// <summary><see cref="LoadAssetBundle(string, Action{AssetArchive})"/> that reports why an archive could
    /// not be fetched ("missing: ..." or "damaged: ...") to <paramref name="failed"/>, in place of the
    /// warning, before calling back with none.</summary>
    internal void LoadAssetBundle(string url, Action<AssetArchive?>? callback, Action<string>? failed) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => callback?.Invoke(r?.Archive), failed));

    /// <summary>Loads a picture whose pixels stay readable on the CPU side (the encoded bytes are kept).</summary>
    public void LoadAssetTexture(string url, Action<Texture?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Texture, r => callback?.Invoke(r?.Texture)));

    /// <summary>Loads an atlas archive and delivers the archive itself; nothing in the game calls it.</summary>
    public void LoadAssetSpriteAtlas(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => callback?.Invoke(r?.Archive)));

    private IEnumerator TxtRoutine(string url, Action<string>? callback, Action<string>? failed)
    {
        if (ResourceManager.IsInMacEditor() && !url.StartsWith("file://", StringComparison.Ordinal))
        {
            url = "file://" + url;
        }

        var request = Runtime.Requests.Get(url);
        yield return request;
        try
        {
            if (!request.Succeeded)
            {
                failed?.Invoke("missing or unreadable: " + request.Error);
                callback?.Invoke(string.Empty);
                Log.Warning("LoadTxtBaseFail:" + url);
                yield break;
            }

            string text;
            string problem;
            if (url.EndsWith(".aka", StringComparison.Ordinal))
            {
                var plain = CHelper.AESDecrypt(request.Bytes!, SmallManager.sStrKey);
                if (plain is null)
                {
                    int length = request.Bytes!.Length;
                    failed?.Invoke(length == 0 ? "does not decrypt: the file is empty" : $"does not decrypt: {length} bytes is not a whole number of cipher blocks");
                    yield break;
                }

                var verdict = DecryptedText.Check(plain, out text, out problem);
                if (verdict == DecryptedText.Verdict.WrongKey)
                {
                    failed?.Invoke(problem);
                    yield break;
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
                failed?.Invoke(problem);
                callback?.Invoke(string.Empty);
                Log.Warning("LoadTxtBaseFail:" + url + " (" + problem + ")");
                yield break;
            }

            callback?.Invoke(text);
        }
        finally
        {
            request.Release();
        }
    }

    /// <summary>The routine of the four asset loaders: on failure a warning of the request's error text
    /// followed by the url, then the callback with none.</summary>
    private IEnumerator AssetRoutine(string url, RequestKind kind, Action<UrlRequest?> deliver, Action<string>? failed = null)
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
                }
                else
                {
                    // The caller knows what the file is for, and says what its loss means.
                    failed(request.Error == UrlRequest.NotFound ? "missing: " + request.Error : "damaged: " + request.Error);
                }

                deliver(null);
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
