using System.Collections;
using System.Text;
using Tarvo.Engine;

/// <summary>
/// The five loaders of the resource layer. Each starts a routine on this script and returns at once;
/// the routine sends one request, waits for it over as many frames as it takes (one at least), calls
/// back and releases the request.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Loads a text; ".aka" files are decrypted first. A failed request calls back with the empty
    /// text and logs "LoadTxtBaseFail:" + url; an ".aka" body that does not decrypt calls nothing back.</summary>
    public void LoadTxt(string url, Action<string>? callback) => StartRoutine(TxtRoutine(url, callback, null));

    /// <summary><see cref="LoadTxt(string, Action{string})"/> that also reports why a load failed ("missing: ...", "does not
    /// decrypt: ..."), for the configuration loader's error messages.</summary>
    internal void LoadTxt(string url, Action<string>? callback, Action<string>? failed) => StartRoutine(TxtRoutine(url, callback, failed));

    public void LoadMp3(string url, Action<AudioClip?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.AudioClip, r => callback?.Invoke(r?.AudioClip)));

    public void LoadAssetBundle(string url, Action<AssetArchive?>? callback) =>
        StartRoutine(AssetRoutine(url, RequestKind.Archive, r => callback?.Invoke(r?.Archive)));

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

            if (url.EndsWith(".aka", StringComparison.Ordinal))
            {
                var plain = CHelper.AESDecrypt(request.Bytes!, SmallManager.sStrKey);
                if (plain is null)
                {
                    int length = request.Bytes!.Length;
                    failed?.Invoke(length == 0 ? "does not decrypt: the file is empty" : $"does not decrypt: {length} bytes is not a whole number of cipher blocks");
                    yield break;
                }

                callback?.Invoke(Encoding.UTF8.GetString(plain));
            }
            else
            {
                callback?.Invoke(request.Text);
            }
        }
        finally
        {
            request.Release();
        }
    }

    /// <summary>The routine of the four asset loaders: on failure a warning of the request's error text
    /// followed by the url, then the callback with none.</summary>
    private IEnumerator AssetRoutine(string url, RequestKind kind, Action<UrlRequest?> deliver)
    {
        var request = Runtime.Requests.Send(url, kind);
        yield return request;
        try
        {
            if (!request.Succeeded)
            {
                Log.Warning(request.Error + " " + url);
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
