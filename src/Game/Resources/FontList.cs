using Tarvo.Engine;

/// <summary>A named list of fonts kept on a node.</summary>
public sealed class FontList : SceneScript
{
    public List<Font?> fontList = [];

    /// <summary>The first font named exactly <paramref name="name"/>, or none.</summary>
    public Font? GetFont(string name)
    {
        foreach (var f in fontList)
        {
            if (f is not null && f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    public void AddFont(Font font) => fontList.Add(font);

    /// <summary>The names of the non-empty entries, in order.</summary>
    public List<string> GetAllName() => NamedList.Names(fontList, e => e.Name);

    /// <summary>The names of the non-empty entries, each followed by a line feed.</summary>
    public string GetAllNameString() => NamedList.Lines(GetAllName());
}
