using Tarvo.Engine;

/// <summary>
/// An image that loads its picture once, on its first frame: from a sprite atlas by name, or as a
/// single picture file at the widget's size. A language change does not reload it.
/// </summary>
public class MyImage : Image
{
    public string ImageName = string.Empty;

    /// <summary>Kept for the screen assets; nothing reads it.</summary>
    public PropType propType = PropType.Temporary;

    /// <summary>Kept for the screen assets; nothing reads it.</summary>
    public bool moreLanguage;

    public ImageType type = ImageType.Atlase;

    public string ImagePath = string.Empty;

    public string m_AtlasPath = string.Empty;

    private bool registered;

    protected override void Start()
    {
        // Before the registry's services exist the widget skips its start-up entirely.
        var languages = SC.GetC<LanguageManager>();
        if (languages is null)
        {
            return;
        }

        Refresh(true);
        languages.AddSprite(this);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (registered)
        {
            SC.GetC<LanguageManager>()?.RemoveSprite(this);
        }
    }

    public void Refresh(bool force)
    {
        if (!force)
        {
            return;
        }

        if (type == ImageType.Sprite)
        {
            SetSprite();
        }
        else
        {
            SetAtlasSprite();
        }
    }

    /// <summary>Shows the atlas's picture <see cref="ImageName"/>; an atlas without it leaves the image
    /// without a picture, an atlas that does not arrive leaves what was shown.</summary>
    public void SetAtlasSprite() => SC.GetC<ResourceManager>()?.LoadAtlas(m_AtlasPath, OnAtlas);

    private void OnAtlas(SpriteAtlas? atlas)
    {
        if (atlas is not null && !Node.IsDestroyed)
        {
            Sprite = atlas.GetSprite(ImageName);
        }
    }

    /// <summary>Shows the picture at <see cref="ImagePath"/>, asked for at the rectangle's whole size.</summary>
    public void SetSprite()
    {
        var rect = Rect;
        SC.GetC<ImageManager>()?.LoadSprite(ImagePath, OnSprite, (int)rect.Width, (int)rect.Height);
    }

    private void OnSprite(Sprite? sprite)
    {
        if (!Node.IsDestroyed)
        {
            Sprite = sprite;
        }
    }

    public string GetPdfPath() => m_AtlasPath;

    public void SetPdfPath(string path)
    {
        Log.Info("SetPdfPath " + path);
        m_AtlasPath = path;
    }
}
