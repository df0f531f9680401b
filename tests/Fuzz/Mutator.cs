using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Fuzz;

/// <summary>
/// Makes one damaged input from a real one, every choice drawn from one seeded generator, so an
/// input seed always gives the same bytes. Byte damage (bit flips, truncations, splices with
/// another file, invalid UTF-8, escapes of half a surrogate pair, extreme numbers in place of
/// numbers) for any file; structural damage of a JSON text (members dropped, doubled or renamed,
/// values of the wrong kind, deep nesting) for the JSON files; character damage for the short texts
/// the string parsers read.
/// </summary>
public sealed class Mutator(Random random, IReadOnlyList<byte[]> corpus)
{
    /// <summary>Numbers at and past the edges of every type a reader turns them into.</summary>
    public static readonly string[] ExtremeNumbers =
    [
        "0", "-0", "1e39", "-1e39", "3.4028235e38", "3.4028236e38", "-3.4028236e38", "1e-46", "1e309", "-1e309",
        "1.7976931348623157e308", "4.9e-324", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "9223372036854775807", "9223372036854775808", "-9223372036854775809",
        "79228162514264337593543950335", "79228162514264337593543950336", "1e28", "1e29", "-1e29",
        "123456789012345678901234567890123456789", "0.000000000000000000000000000000000000000000001",
        "1e2147483648", "NaN", "Infinity", "-Infinity", "1E+400", "255", "256", "-1", "31", "32", "1e5",
    ];

    /// <summary>Byte sequences that are not UTF-8: a lone follower, an overlong form, an encoded
    /// surrogate, a lead byte cut short, bytes no UTF-8 text holds, a code point past U+10FFFF.</summary>
    private static readonly byte[][] BadUtf8 =
    [
        [0x80], [0xBF], [0xC0, 0x80], [0xC1, 0xBF], [0xE0, 0x80, 0x80], [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF],
        [0xE2, 0x82], [0xC3], [0xF0, 0x9F, 0x98], [0xF5, 0x80, 0x80, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xFE], [0xFF],
    ];

    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "\\", "\\u", "\\ud800", "\\udc00", "\\uD83D\\uDE00",
        "/*", "*/", "//", "\n", "\"\":", ",,", "1e999", "-", "\u00A0", "\uFEFF", "\u0000", "\t",
    ];

    /// <summary>Characters the string parsers treat specially, and some that look like them.</summary>
    private static readonly string[] TextPieces =
    [
        ",", ";", "(", ")", "\"", "-", "+", ".", "e", "E", " ", "\t", "\u00A0", "\u2212", "\uFF11", "\u0663", "\uD800", "\uDC00",
        "\uD83D\uDE00", "~", "|", "/", "0", "1", "9", "#", "x", "\0", "\n", ",,", ";;", "()", "\u200B",
    ];

    private readonly Random random = random;

    /// <summary>Values a damaged tree may still write: copies of other values (the whole tree among
    /// them) nest inside each other, and without a budget a text could grow without end.</summary>
    private int budget;

    public Random Random => random;

    /// <summary>A real input to start from.</summary>
    public byte[] PickSeed() => corpus[random.Next(corpus.Count)];

    /// <summary>One to four byte mutations on top of each other.</summary>
    public byte[] Bytes(byte[] input)
    {
        var bytes = new List<byte>(input);
        int rounds = 1 + random.Next(random.Next(4) == 0 ? 8 : 3);
        for (int r = 0; r < rounds; r++)
        {
            MutateBytes(bytes);
        }

        return [.. bytes];
    }

    /// <summary>A JSON text damaged: most often in its structure (rewritten from its tree, with
    /// damage on the way), otherwise or as well in its bytes.</summary>
    public byte[] Json(byte[] input)
    {
        int pick = random.Next(20);
        if (pick < 17 && TryParse(input) is { } tree)
        {
            byte[] written;
            try
            {
                written = WriteDamaged(tree);
            }
            catch (InvalidOperationException)
            {
                // A text that escapes half a surrogate pair cannot be copied from the tree; damage its bytes.
                return Bytes(input);
            }

            return pick < 14 ? written : Bytes(written);
        }

        return Bytes(input);
    }

    /// <summary>One to four character mutations of a short text.</summary>
    public string Text(string input)
    {
        var sb = new StringBuilder(input);
        int rounds = 1 + random.Next(4);
        for (int r = 0; r < rounds; r++)
        {
            MutateText(sb);
        }

        return sb.ToString();
    }

    private void MutateBytes(List<byte> b)
    {
        switch (random.Next(12))
        {
            case 0 when b.Count > 0:
                // A few flipped bits.
                for (int i = 1 + random.Next(8); i > 0; i--)
                {
                    int at = random.Next(b.Count);
                    b[at] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 1 when b.Count > 0:
                b[random.Next(b.Count)] = Interesting();
                break;
            case 2 when b.Count > 0:
                // Truncated: what a crashed write or a cut download leaves.
                TrimTo(b, random.Next(b.Count));
                break;
            case 3 when b.Count > 0:
                {
                    int at = random.Next(b.Count);
                    b.RemoveRange(at, random.Next(Math.Min(b.Count - at, 64)) + 1);
                    break;
                }

            case 4 when b.Count > 0:
                {
                    int at = random.Next(b.Count);
                    int length = random.Next(Math.Min(b.Count - at, 256)) + 1;
                    var piece = b.GetRange(at, length);
                    b.InsertRange(random.Next(b.Count + 1), piece);
                    break;
                }

            case 5:
                {
                    var piece = new byte[1 + random.Next(16)];
                    random.NextBytes(piece);
                    b.InsertRange(random.Next(b.Count + 1), piece);
                    break;
                }

            case 6:
                {
                    // Splice: this input's head and another real input's tail.
                    var other = PickSeed();
                    int cut = random.Next(b.Count + 1);
                    int from = random.Next(other.Length + 1);
                    TrimTo(b, cut);
                    b.AddRange(other.AsSpan(from).ToArray());
                    break;
                }

            case 7:
                InsertAt(b, BadUtf8[random.Next(BadUtf8.Length)]);
                break;
            case 8:
                InsertAt(b, Encoding.ASCII.GetBytes(random.Next(2) == 0 ? "\\ud800" : "\\udfff"));
                break;
            case 9:
                ReplaceNumber(b);
                break;
            case 10:
                InsertAt(b, Encoding.UTF8.GetBytes(JsonTokens[random.Next(JsonTokens.Length)]));
                break;
            default:
                if (b.Count > 1)
                {
                    // Two bytes swapped.
                    int a = random.Next(b.Count);
                    int c = random.Next(b.Count);
                    (b[a], b[c]) = (b[c], b[a]);
                }

                break;
        }
    }

    private byte Interesting() => random.Next(3) switch
    {
        0 => (byte)random.Next(256),
        1 => new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF, 0xC0, 0xED, 0xF4, 0x1F, 0x20 }[random.Next(10)],
        _ => (byte)"{}[],:\"\\0123456789-.eE \n"[random.Next(24)],
    };

    private static void TrimTo(List<byte> b, int length)
    {
        if (length < b.Count)
        {
            b.RemoveRange(length, b.Count - length);
        }
    }

    private void InsertAt(List<byte> b, byte[] piece)
    {
        int at = random.Next(b.Count + 1);
        if (random.Next(3) == 0 && b.Count > 0)
        {
            // Put it inside a string, where the readers decode text, rather than anywhere.
            int quote = b.IndexOf((byte)'"', random.Next(b.Count));
            if (quote >= 0)
            {
                at = quote + 1;
            }
        }

        b.InsertRange(at, piece);
    }

    /// <summary>A run of digits (with its sign, point and exponent) replaced by an extreme number.</summary>
    private void ReplaceNumber(List<byte> b)
    {
        string extreme = ExtremeNumbers[random.Next(ExtremeNumbers.Length)];
        int start = -1;
        for (int tries = 0; tries < 8 && b.Count > 0; tries++)
        {
            int at = random.Next(b.Count);
            if (b[at] is >= (byte)'0' and <= (byte)'9')
            {
                start = at;
                break;
            }
        }

        if (start < 0)
        {
            InsertAt(b, Encoding.ASCII.GetBytes(extreme));
            return;
        }

        static bool InNumber(byte c) => c is (>= (byte)'0' and <= (byte)'9') or (byte)'.' or (byte)'-' or (byte)'+' or (byte)'e' or (byte)'E';
        while (start > 0 && InNumber(b[start - 1]))
        {
            start--;
        }

        int end = start;
        while (end < b.Count && InNumber(b[end]))
        {
            end++;
        }

        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.ASCII.GetBytes(extreme));
    }

    private void MutateText(StringBuilder sb)
    {
        switch (random.Next(8))
        {
            case 0 when sb.Length > 0:
                sb.Remove(random.Next(sb.Length), 1);
                break;
            case 1 when sb.Length > 0:
                sb[random.Next(sb.Length)] = TextPieces[random.Next(TextPieces.Length)][0];
                break;
            case 2:
                sb.Insert(random.Next(sb.Length + 1), TextPieces[random.Next(TextPieces.Length)]);
                break;
            case 3:
                {
                    // A number replaced by an extreme one, or one put anywhere.
                    string extreme = ExtremeNumbers[random.Next(ExtremeNumbers.Length)];
                    int at = random.Next(sb.Length + 1);
                    int end = at;
                    while (end < sb.Length && (char.IsAsciiDigit(sb[end]) || sb[end] is '.' or '-' or 'e'))
                    {
                        end++;
                    }

                    sb.Remove(at, end - at).Insert(at, extreme);
                    break;
                }

            case 4:
                {
                    // Another real text's tail on this one's head.
                    string other = Encoding.Unicode.GetString(PickSeed());
                    int cut = random.Next(sb.Length + 1);
                    sb.Length = cut;
                    sb.Append(other.AsSpan(random.Next(other.Length + 1)));
                    break;
                }

            case 5 when sb.Length > 0:
                {
                    int at = random.Next(sb.Length);
                    int length = 1 + random.Next(Math.Min(sb.Length - at, 16));
                    string piece = sb.ToString(at, length);
                    sb.Insert(random.Next(sb.Length + 1), random.Next(4) == 0 ? string.Concat(Enumerable.Repeat(piece, 50)) : piece);
                    break;
                }

            case 6:
                sb.Length = random.Next(sb.Length + 1);
                break;
            default:
                sb.Insert(random.Next(sb.Length + 1), (char)random.Next(0x10000));
                break;
        }
    }

    /// <summary>The tree of a JSON text, or none; a text with a key written twice is none too, since
    /// the tree would only fail when walked.</summary>
    private static JsonNode? TryParse(byte[] input)
    {
        try
        {
            var tree = JsonNode.Parse(input, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            _ = CountNodes(tree);
            return tree;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The tree written again with each value damaged at a small chance, about two
    /// damages per text whatever its size.</summary>
    private byte[] WriteDamaged(JsonNode tree)
    {
        int nodes = CountNodes(tree);
        budget = (4 * nodes) + 1000;
        double chance = (1 + random.Next(3)) / (double)Math.Max(1, nodes);
        var donors = new List<JsonNode?>();
        Collect(tree, donors);
        if (random.Next(3) == 0 && TryParse(PickSeed()) is { } other)
        {
            // Values from another real file: right for some reader, wrong here.
            Collect(other, donors);
        }

        var output = new MemoryStream();
        var options = new JsonWriterOptions
        {
            Indented = random.Next(2) == 0,
            SkipValidation = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = 4096,
        };
        using (var writer = new Utf8JsonWriter(output, options))
        {
            Write(writer, tree, chance, donors, depth: 0);
        }

        return output.ToArray();
    }

    private void Write(Utf8JsonWriter w, JsonNode? node, double chance, List<JsonNode?> donors, int depth)
    {
        if (--budget < 0)
        {
            // Spent: the rest is written as it is.
            chance = 0;
        }

        if (random.NextDouble() < chance && depth < 200)
        {
            WriteWrongValue(w, node, chance, donors, depth);
            return;
        }

        switch (node)
        {
            case JsonObject obj:
                w.WriteStartObject();
                foreach (var (name, value) in obj)
                {
                    int fate = random.NextDouble() < chance ? random.Next(4) : -1;
                    if (fate == 0)
                    {
                        // The member left out.
                        continue;
                    }

                    w.WritePropertyName(fate == 1 ? RenamedKey(name, donors) : name);
                    Write(w, value, chance, donors, depth + 1);
                    if (fate == 2)
                    {
                        // The member written twice, the second time with another value.
                        w.WritePropertyName(name);
                        Write(w, donors[random.Next(donors.Count)], chance, donors, depth + 1);
                    }
                }

                w.WriteEndObject();
                break;
            case JsonArray array:
                w.WriteStartArray();
                foreach (var item in array)
                {
                    if (random.NextDouble() < chance)
                    {
                        if (random.Next(2) == 0)
                        {
                            continue;
                        }

                        Write(w, item, chance, donors, depth + 1);
                    }

                    Write(w, item, chance, donors, depth + 1);
                }

                w.WriteEndArray();
                break;
            case null:
                w.WriteNullValue();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }

    /// <summary>A value of another kind, an edge value of the same kind, a value from elsewhere in
    /// the file, or the value nested deeply.</summary>
    private void WriteWrongValue(Utf8JsonWriter w, JsonNode? node, double chance, List<JsonNode?> donors, int depth)
    {
        if (random.Next(2) == 0 && node is JsonValue leaf && WriteSameKind(w, leaf, donors))
        {
            return;
        }

        switch (random.Next(12))
        {
            case 0:
                w.WriteNullValue();
                break;
            case 1:
                w.WriteBooleanValue(random.Next(2) == 0);
                break;
            case 2:
            case 3:
                w.WriteRawValue(ExtremeNumbers[random.Next(ExtremeNumbers.Length)], skipInputValidation: true);
                break;
            case 4 when random.Next(3) == 0:
                // Text that escapes half a surrogate pair: valid JSON, not valid Unicode.
                w.WriteRawValue(random.Next(2) == 0 ? "\"\\ud800\"" : "\"a\\udc00b\"", skipInputValidation: true);
                break;
            case 4:
                w.WriteStringValue(random.Next(4) switch
                {
                    0 => string.Empty,
                    1 => "\u00E9\u4E2D",
                    2 => new string('x', 1 + random.Next(5000)),
                    _ => ExtremeNumbers[random.Next(ExtremeNumbers.Length)],
                });
                break;
            case 5:
                w.WriteStartArray();
                w.WriteEndArray();
                break;
            case 6:
                w.WriteStartObject();
                w.WriteEndObject();
                break;
            case 7:
                {
                    // Deep nesting, around the readers' depth limits.
                    int levels = random.Next(2) == 0 ? 60 + random.Next(10) : 1 + random.Next(200);
                    for (int i = 0; i < levels; i++)
                    {
                        w.WriteStartArray();
                    }

                    Write(w, node, 0, donors, depth + levels);
                    for (int i = 0; i < levels; i++)
                    {
                        w.WriteEndArray();
                    }

                    break;
                }

            case 8:
                // A number as text, a text as a bare value: the wrong kind with the right content.
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
                {
                    w.WriteStringValue(v.ToJsonString());
                }
                else if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String)
                {
                    w.WriteRawValue(s.GetValue<string>() is { Length: > 0 } t && char.IsAsciiDigit(t[0]) ? t : "0", skipInputValidation: true);
                }
                else
                {
                    w.WriteNumberValue(random.Next(-3, 300));
                }

                break;
            case 9:
                w.WriteStartArray();
                Write(w, node, chance, donors, depth + 1);
                w.WriteEndArray();
                break;
            default:
                Write(w, donors[random.Next(donors.Count)], 0, donors, depth + 1);
                break;
        }
    }

    /// <summary>A value of the same kind that the reader may take: an extreme number for a number,
    /// another text of the file for a text. False for other kinds.</summary>
    private bool WriteSameKind(Utf8JsonWriter w, JsonValue leaf, List<JsonNode?> donors)
    {
        switch (leaf.GetValueKind())
        {
            case JsonValueKind.Number:
                w.WriteRawValue(ExtremeNumbers[random.Next(ExtremeNumbers.Length)], skipInputValidation: true);
                return true;
            case JsonValueKind.String:
                for (int tries = 0; tries < 16; tries++)
                {
                    if (donors[random.Next(donors.Count)] is JsonValue d && d.GetValueKind() == JsonValueKind.String)
                    {
                        // As written, escapes included: the text may escape half a surrogate pair.
                        w.WriteRawValue(d.ToJsonString(), skipInputValidation: true);
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    private string RenamedKey(string name, List<JsonNode?> donors)
    {
        switch (random.Next(5))
        {
            case 0:
                return name.ToUpperInvariant();
            case 1:
                return string.Empty;
            case 2:
                return name + "\u00E9";
            case 3:
                foreach (var d in donors)
                {
                    if (d?.Parent is JsonObject && random.Next(4) == 0)
                    {
                        return d.GetPropertyName();
                    }
                }

                return "x";
            default:
                return name.Length > 1 ? name[..^1] : name + name;
        }
    }

    private static int CountNodes(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Sum(p => CountNodes(p.Value)),
        JsonArray a => 1 + a.Sum(CountNodes),
        _ => 1,
    };

    private static void Collect(JsonNode? node, List<JsonNode?> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    Collect(v, into);
                }

                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    Collect(v, into);
                }

                break;
        }
    }
}
