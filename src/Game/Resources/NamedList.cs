using System.Text;

/// <summary>The name listings that the picture and font lists share.</summary>
internal static class NamedList
{
    /// <summary>The names of the non-empty entries, in order.</summary>
    public static List<string> Names<T>(List<T?> entries, Func<T, string> nameOf)
        where T : class
    {
        var names = new List<string>(entries.Count);
        foreach (var e in entries)
        {
            if (e is not null)
            {
                names.Add(nameOf(e));
            }
        }

        return names;
    }

    /// <summary>The names, each followed by a line feed, as one text.</summary>
    public static string Lines(List<string> names)
    {
        var sb = new StringBuilder();
        foreach (string name in names)
        {
            sb.Append(name).Append('\n');
        }

        return sb.ToString();
    }
}
