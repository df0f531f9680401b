/// <summary>Where a <see cref="MyImage"/> takes its picture from.</summary>
public enum ImageType
{
    /// <summary>A single picture file.</summary>
    Sprite = 0,

    /// <summary>A picture inside a sprite atlas.</summary>
    Atlase = 1,
}
