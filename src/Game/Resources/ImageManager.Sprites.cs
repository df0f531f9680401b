using Tarvo.Engine;

/// <summary>Single pictures, each loaded once per run however many widgets ask for it.</summary>
public sealed partial class ImageManager
{
    /// <summary>Loaded pictures by path, kept for the whole run.</summary>
    public Dictionary<string, Sprite> mSpriteDic = [];

    /// <summary>Paths whose load has been started.</summary>
    public List<string> loadPath = [];

    /// <summary>Callers waiting for a picture, by path, in the order they asked.</summary>
    public Dictionary<string, SceneEvent<Sprite>> mSpriteCallbackDic = [];

    /// <summary>
    /// Delivers the picture at <paramref name="path"/>: at once from the cache, else once its texture has
    /// arrived, to every caller that asked meanwhile (a callback given twice is called once). The sizes
    /// are not used. A texture that cannot be loaded leaves its callers waiting and the path marked as
    /// loading, so it is not requested again.
    /// </summary>
    public void LoadSprite(string path, Action<Sprite> callback, int width, int hight)
    {
        if (mSpriteDic.TryGetValue(path, out var cached))
        {
            callback(cached);
            return;
        }

        if (!mSpriteCallbackDic.TryGetValue(path, out var waiting))
        {
            waiting = new SceneEvent<Sprite>();
            mSpriteCallbackDic[path] = waiting;
        }

        if (!waiting.HasListener(callback))
        {
            waiting.AddListener(callback);
        }

        if (loadPath.Contains(path))
        {
            return;
        }

        loadPath.Add(path);
        SC.GetC<ResourceManager>()!.LoadTexture(path, texture =>
        {
            if (texture is null)
            {
                return;
            }

            var sprite = Sprite.FromTexture(texture);
            mSpriteDic[path] = sprite;
            var callers = mSpriteCallbackDic[path];
            mSpriteCallbackDic[path] = new SceneEvent<Sprite>();
            callers.Invoke(sprite);
        });
    }
}
