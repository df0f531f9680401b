using System.Globalization;
using System.Text;
using Tarvo.Engine;

/// <summary>
/// Parsers and formatters for the vector, colour and number texts of configuration files. Numbers
/// are read and written in the invariant culture, so a file means the same on every machine.
/// Vector and value parsers never fail: a piece that is not a number reads as 0.
/// </summary>
public sealed partial class CHelper
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The one builder behind <see cref="StringBuilder"/>; emptied at the start of every call.</summary>
    private static readonly StringBuilder mstrbuilder = new();

    /// <summary>(p0, p1, p2) from "a,b,c", (p0, 0, p1) from "a,b"; the zero vector for empty text or any
    /// other count. Parentheses and double quotes are ignored.</summary>
    public static Vec3 GetVecFromStr(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return Vec3.Zero;
        }

        var p = Clean(str).Split(',');
        return p.Length switch
        {
            3 => new Vec3(Num(p[0]), Num(p[1]), Num(p[2])),
            2 => new Vec3(Num(p[0]), 0f, Num(p[1])),
            _ => Vec3.Zero,
        };
    }

    /// <summary>(p0, p1) from exactly two parts, else (0, 0).</summary>
    public static Vec2 GetVec2FromStr(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return Vec2.Zero;
        }

        var p = Clean(str).Split(',');
        return p.Length == 2 ? new Vec2(Num(p[0]), Num(p[1])) : Vec2.Zero;
    }

    /// <summary>(p0, p1, p2) from three or more parts (further parts ignored), else the zero vector.</summary>
    public static Vec3 GetVec3FromStr(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return Vec3.Zero;
        }

        var p = Clean(str).Split(',');
        return p.Length >= 3 ? new Vec3(Num(p[0]), Num(p[1]), Num(p[2])) : Vec3.Zero;
    }

    /// <summary>Pieces split at ";", each read by <see cref="GetVecFromStr"/> and kept as its (x, z):
    /// "a,b" gives (a, b), "a,b,c" gives (a, c), an empty piece (0, 0).</summary>
    public static List<Vec2> GetVecListFromStr(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var pieces = Clean(str).Split(';');
        var list = new List<Vec2>(pieces.Length);
        foreach (var piece in pieces)
        {
            var v = GetVecFromStr(piece);
            list.Add(new Vec2(v.X, v.Z));
        }

        return list;
    }

    /// <summary>Cleaned pieces split at ";", each non-empty one "a,b" giving (a, b); a missing second
    /// number reads as 0.</summary>
    public static Vec2[] StrToArray(string? str) =>
        string.IsNullOrEmpty(str) ? [] : PairsOf(Clean(str), swap: false);

    /// <summary>Like <see cref="StrToArray"/> but not cleaned and with the two numbers swapped:
    /// "a,b" gives (b, a).</summary>
    public static Vec2[] StrToArrayOpposite(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return PairsOf(str, swap: true);
    }

    private static Vec2[] PairsOf(string text, bool swap)
    {
        var pieces = text.Split(';', StringSplitOptions.RemoveEmptyEntries);
        var result = new Vec2[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i].Split(',');
            float a = Num(p[0]);
            float b = p.Length > 1 ? Num(p[1]) : 0f;
            result[i] = swap ? new Vec2(b, a) : new Vec2(a, b);
        }

        return result;
    }

    /// <summary>
    /// "r,g,b" or "r,g,b,a" as a colour, alpha 1 when absent; 0..1 numbers with <paramref name="RGBA01"/>,
    /// else 0..255 numbers divided by 255. White for empty text, text without a comma or fewer than
    /// three parts. A part that is not a number raises <see cref="FormatException"/>.
    /// </summary>
    public static Color GetColorFromStr(string? str, bool RGBA01 = false)
    {
        if (string.IsNullOrEmpty(str) || !str.Contains(','))
        {
            return Color.White;
        }

        var p = str.Split(',');
        if (p.Length < 3)
        {
            return Color.White;
        }

        float scale = RGBA01 ? 1f : 1f / 255f;
        float r = StrictNum(p[0]) * scale;
        float g = StrictNum(p[1]) * scale;
        float b = StrictNum(p[2]) * scale;
        float a = p.Length > 3 ? StrictNum(p[3]) * scale : 1f;
        return new Color(r, g, b, a);
    }

    /// <summary>The text as a float, 0 when it does not parse.</summary>
    public static float GetValueFT(string? str) => Num(str);

    /// <summary>The text as an integer, 0 when it does not parse.</summary>
    public static int GetInt(string? str) =>
        int.TryParse(str, NumberStyles.Integer, Inv, out int v) ? v : 0;

    /// <summary>"x,y,z" with each float in its general form (up to 7 significant digits): (1, 2.5, −3) gives "1,2.5,-3".</summary>
    public static string GetVec3Str(Vec3 v) =>
        string.Create(Inv, $"{v.X:G7},{v.Y:G7},{v.Z:G7}");

    /// <summary>x and y truncated towards zero: (3.7, −2.2) gives "3,-2".</summary>
    public static string GetStringFromVec2(Vec2 v) =>
        string.Create(Inv, $"{(int)v.X},{(int)v.Y}");

    /// <summary>"(x, y)" with one decimal for each vector, joined by ";" with no trailing ";".</summary>
    public static string GetStrFromListVec(List<Vec2> list)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(';');
            }

            sb.Append(Inv, $"({list[i].X:F1}, {list[i].Y:F1})");
        }

        return sb.ToString();
    }

    /// <summary>Every element followed by <paramref name="separator"/>, the last one included.</summary>
    public static string GetStringForListString(List<string> list, string separator)
    {
        var sb = new StringBuilder();
        foreach (var s in list)
        {
            sb.Append(s).Append(separator);
        }

        return sb.ToString();
    }

    /// <summary>Each row's cells written one after another, each row ended by "\r\n".</summary>
    public static string GetStringForIntZu(int[,] grid)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                sb.Append(grid[r, c].ToString(Inv));
            }

            sb.Append("\r\n");
        }

        return sb.ToString();
    }

    /// <summary>The text after the last "/" or "\", or the empty text when the path has no separator.</summary>
    public static string GetFileName(string path)
    {
        var p = path.Replace('\\', '/');
        int slash = p.LastIndexOf('/');
        return slash < 0 ? string.Empty : p[(slash + 1)..];
    }

    /// <summary>The values' texts concatenated (numbers in the invariant culture, none as nothing),
    /// built in the one shared builder. Not re-entrant.</summary>
    public string StringBuilder(params object?[] values)
    {
        mstrbuilder.Clear();
        foreach (var v in values)
        {
            if (v is IFormattable f)
            {
                mstrbuilder.Append(f.ToString(null, Inv));
            }
            else
            {
                mstrbuilder.Append(v);
            }
        }

        return mstrbuilder.ToString();
    }

    /// <summary>Mirrors grid cells top to bottom: with m the largest y (truncated, at least 0), each
    /// (x, y) becomes (x, m − y − 1).</summary>
    public static Vec2[] FlipArray(Vec2[] cells)
    {
        int m = 0;
        foreach (var c in cells)
        {
            m = Math.Max(m, (int)c.Y);
        }

        var result = new Vec2[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            result[i] = new Vec2(cells[i].X, m - cells[i].Y - 1);
        }

        return result;
    }

    /// <summary>Turns grid cells a quarter: with m the largest x (truncated, at least 0), each (x, y)
    /// becomes (m − y, x).</summary>
    public static Vec2[] RotateArray(Vec2[] cells)
    {
        int m = 0;
        foreach (var c in cells)
        {
            m = Math.Max(m, (int)c.X);
        }

        var result = new Vec2[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            result[i] = new Vec2(m - cells[i].Y, cells[i].X);
        }

        return result;
    }

    /// <summary>The text without "(", ")" and double quotes.</summary>
    private static string Clean(string str)
    {
        if (str.AsSpan().IndexOfAny("()\"") < 0)
        {
            return str;
        }

        var sb = new StringBuilder(str.Length);
        foreach (char ch in str)
        {
            if (ch is not ('(' or ')' or '"'))
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
    }

    private static float Num(string? s) =>
        float.TryParse(s, NumberStyles.Float, Inv, out float v) ? v : 0f;

    private static float StrictNum(string s) => float.Parse(s, NumberStyles.Float, Inv);
}
