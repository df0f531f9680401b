namespace Tarvo.Engine;

/// <summary>
/// A font of texts, known by name: <see cref="Default"/> ("Default", Latin letters) and <see cref="Cjk"/>
/// ("CJK", Chinese glyphs) always exist; other names are kept as stored screens give them. The engine
/// never reads glyphs; the window backend draws every name with its one bundled face, which carries
/// Latin and Chinese glyphs alike.
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font> Named = new(StringComparer.Ordinal);

    private Font(string name) => Name = name;

    public static Font Default { get; } = Get("Default");

    public static Font Cjk { get; } = Get("CJK");

    public string Name { get; }

    /// <summary>The one font object of the name (created on first use).</summary>
    public static Font Get(string name)
    {
        lock (Named)
        {
            if (!Named.TryGetValue(name, out var f))
            {
                f = new Font(name);
                Named[name] = f;
            }

            return f;
        }
    }

    /// <summary>True when the text holds a glyph of the CJK ranges (ideographs, kana, hangul, CJK
    /// punctuation and full-width forms), which Latin fonts do not carry.</summary>
    public static bool NeedsCjk(string? text)
    {
        if (text is null)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (IsCjk(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True for a character of the CJK ranges named at <see cref="NeedsCjk"/>.</summary>
    public static bool IsCjk(char c) =>
        c >= '\u2E80' && (c <= '\u9FFF' || (c >= '\uAC00' && c <= '\uD7AF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF'));

    public override string ToString() => $"Font({Name})";
}
