using Tarvo.Engine;

/// <summary>A named list of pictures kept on a node.</summary>
public sealed class SpriteList : SceneScript
{
    public List<Sprite?> spriteList = [];

    /// <summary>The first picture named exactly <paramref name="name"/>, or none.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var s in spriteList)
        {
            if (s is not null && s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The picture at <paramref name="index"/>; none past the end.</summary>
    public Sprite? GetSprite(int index) => index >= 0 && index < spriteList.Count ? spriteList[index] : null;

    public void AddSprite(Sprite sp) => spriteList.Add(sp);

    /// <summary>The names of the non-empty entries, in order.</summary>
    public List<string> GetAllName() => NamedList.Names(spriteList, e => e.Name);

    /// <summary>The names of the non-empty entries, each followed by a line feed.</summary>
    public string GetAllNameString() => NamedList.Lines(GetAllName());

    public int iCount() => spriteList.Count;
}
