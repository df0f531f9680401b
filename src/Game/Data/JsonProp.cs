using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The JSON value rules shared by entity properties and player data: the value equality that decides
/// whether a write notifies, numeric reads, and storing a value under a key.
/// </summary>
internal static class JsonProp
{
    /// <summary>
    /// Two absent or JSON-null values are equal; absent never equals present; numbers are equal by
    /// numeric value, texts by their characters; a boolean never equals anything (writing a boolean
    /// always counts as a change); objects and arrays are equal only when they are the same object.
    /// </summary>
    public static bool ValueEquals(JsonNode? a, JsonNode? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a is JsonValue va && b is JsonValue vb)
        {
            var kind = va.GetValueKind();
            if (kind != vb.GetValueKind())
            {
                return false;
            }

            return kind switch
            {
                JsonValueKind.Number => NumberEquals(va, vb),
                JsonValueKind.String => va.GetValue<string>() == vb.GetValue<string>(),
                JsonValueKind.True or JsonValueKind.False => false,
                _ => ReferenceEquals(a, b),
            };
        }

        return ReferenceEquals(a, b);
    }

    /// <summary>The value's text as a decimal number (a number, or a text holding one). A stored value
    /// of another kind (a text that is no number, an array, a number beyond the decimal range) gives
    /// <paramref name="defaultValue"/>, with one warning per <paramref name="owner"/> (who keeps the value, for the warning),
    /// <paramref name="key"/> and kind of fault.</summary>
    public static decimal ToDecimal(JsonNode? node, decimal defaultValue, string owner, string key)
    {
        if (node is null)
        {
            return defaultValue;
        }

        if (node is JsonValue jv && jv.TryGetValue<JsonElement>(out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal parsed))
        {
            return parsed;
        }

        if (NumberText(node) is not { } text)
        {
            return WrongKind(owner, key, KindOf(node), defaultValue);
        }

        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
        {
            // The text reads as a number, just not as a decimal one.
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                ? WrongKind(owner, key, "holds a number beyond the decimal range", defaultValue)
                : WrongKind(owner, key, KindOf(node), defaultValue);
        }

        return d;
    }

    /// <summary>The text of any value as a decimal number (the sums of the Add operations).</summary>
    public static decimal ParseDecimal(string text) =>
        decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The value as a double; a value of another kind gives <paramref name="defaultValue"/>
    /// as <see cref="ToDecimal"/> does.</summary>
    public static double ToDouble(JsonNode? node, double defaultValue, string owner, string key)
    {
        if (node is null)
        {
            return defaultValue;
        }

        // A stored number is read without making its text (the battle reads its properties per frame).
        if (node is JsonValue jv && jv.TryGetValue<JsonElement>(out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double fast))
        {
            return fast;
        }

        return NumberText(node) is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            ? d
            : WrongKind(owner, key, KindOf(node), defaultValue);
    }

    /// <summary>The value as an integer (a fraction is cut off); a value of another kind, or a number
    /// beyond the integer range, gives <paramref name="defaultValue"/> as <see cref="ToDecimal"/> does.</summary>
    public static int ToInt(JsonNode? node, int defaultValue, string owner, string key)
    {
        if (node is null)
        {
            return defaultValue;
        }

        double d = ToDouble(node, double.NaN, owner, key);
        if (double.IsNaN(d))
        {
            return defaultValue;
        }

        return d is >= int.MinValue and < (double)int.MaxValue + 1 ? (int)d : WrongKind(owner, key, "holds a number beyond the integer range", defaultValue);
    }

    /// <summary>The text a number is read from: a number's JSON text or a text's characters; none for
    /// the other kinds.</summary>
    private static string? NumberText(JsonNode node)
    {
        if (node is not JsonValue v)
        {
            return null;
        }

        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.String => v.GetValue<string>(),
            _ => null,
        };
    }

    private static string KindOf(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => "holds a text, not a number",
        JsonValueKind.True or JsonValueKind.False => "holds a boolean, not a number",
        JsonValueKind.Array => "holds an array, not a number",
        JsonValueKind.Object => "holds an object, not a number",
        var other => "holds a JSON " + other.ToString().ToLowerInvariant() + ", not a number",
    };

    private static T WrongKind<T>(string owner, string key, string kind, T defaultValue)
    {
        WarnOnce.Warn(owner + " \"" + key + "\"", kind, string.Create(CultureInfo.InvariantCulture, $"{owner} \"{key}\" {kind}; read as {defaultValue} instead"));
        return defaultValue;
    }

    /// <summary>The value as a boolean: JSON true or false (parsed or made in code); false for none and
    /// for every other kind. Unlike the node's own TryGetValue of bool, which boxes the result of a
    /// parsed value, it allocates nothing: the battle asks "GameOver" on every press.</summary>
    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        var kind = node is JsonValue v ? v.GetValueKind() : JsonValueKind.Undefined;
        value = kind == JsonValueKind.True;
        return kind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>The value under <paramref name="key"/>; <paramref name="defaultValue"/> when there is no
    /// object, no such key or JSON null there.</summary>
    public static JsonNode? Get(JsonObject? obj, string key, JsonNode? defaultValue) =>
        obj is not null && obj.TryGetPropertyValue(key, out var v) && v is not null ? v : defaultValue;

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> (none removes the key; an existing key
    /// keeps its position) and returns what is now stored, made ready by <see cref="Own"/>.
    /// </summary>
    public static JsonNode? Put(JsonObject obj, string key, JsonNode? value)
    {
        if (value is null)
        {
            obj.Remove(key);
            return null;
        }

        if (obj.TryGetPropertyValue(key, out var current) && ReferenceEquals(current, value))
        {
            return value;
        }

        value = Own(value);
        obj[key] = value;
        return value;
    }

    /// <summary>
    /// The form in which a value is stored. A JSON node lives in one container only, so a value that
    /// already sits elsewhere (another key, another bag) is stored as a copy. A value made in code from
    /// a number, text or boolean is stored as its parsed JSON, the form the file gives back after a
    /// restart: only that form converts between number types ((double) of a stored int, and so on).
    /// </summary>
    public static JsonNode? Own(JsonNode? value)
    {
        if (value is JsonValue v && !v.TryGetValue<JsonElement>(out _))
        {
            if (v.TryGetValue<int>(out int i))
            {
                return Int(i);
            }

            if (v.TryGetValue<bool>(out bool b))
            {
                return Bool(b);
            }

            if (v.TryGetValue<float>(out float f) && float.IsFinite(f))
            {
                return Float(f);
            }

            return JsonNode.Parse(v.ToJsonString());
        }

        return value?.Parent is not null ? value.DeepClone() : value;
    }

    private static bool NumberEquals(JsonValue a, JsonValue b)
    {
        // Stored numbers are parsed JSON, read here without making their text: property writes
        // compare old and new on every write, per frame in a battle.
        if (a.TryGetValue<JsonElement>(out var ea) && b.TryGetValue<JsonElement>(out var eb))
        {
            if (ea.TryGetDecimal(out var da) && eb.TryGetDecimal(out var db))
            {
                return da == db;
            }

            if (ea.TryGetDouble(out var fa) && eb.TryGetDouble(out var fb))
            {
                return fa == fb;
            }
        }

        string ta = a.ToJsonString();
        string tb = b.ToJsonString();
        if (ta == tb)
        {
            return true;
        }

        const NumberStyles Style = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (decimal.TryParse(ta, Style, inv, out var dta) && decimal.TryParse(tb, Style, inv, out var dtb))
        {
            return dta == dtb;
        }

        return double.Parse(ta, Style, inv) == double.Parse(tb, Style, inv);
    }

    // Parsed values of the small whole numbers and the booleans, made once and handed out again
    // whenever one of them is not stored anywhere (values are immutable, so sharing a detached one is
    // safe): a battle writes the dice's faces and -1 many times, and parsing each anew allocates. The
    // slots hold them weakly: a value left in a container nobody uses any more (a freed entity's
    // bag, a finished run's store) must neither keep that container alive nor hold its slot for good.
    // Each game has its own: a value handed out is put into a container at once, which two games on
    // two threads must not both do with one value.
    private const int CachedMin = -1;
    private const int CachedMax = 64;
    private const int SharedPerValue = 8;
    private static readonly GameSlot<SharedValues> Shared = new();

    private static WeakReference<JsonNode>?[][] IntNodes => (Shared.Value ??= new()).Ints;

    private static WeakReference<JsonNode>?[][] BoolNodes => (Shared.Value ??= new()).Bools;

    private sealed class SharedValues
    {
        public readonly WeakReference<JsonNode>?[][] Ints = new WeakReference<JsonNode>?[CachedMax - CachedMin + 1][];
        public readonly WeakReference<JsonNode>?[][] Bools = new WeakReference<JsonNode>?[2][];
    }

    /// <summary>The whole number as a stored (parsed) JSON value that sits in no container: a shared
    /// one for small numbers, else a new one.</summary>
    public static JsonNode Int(int value)
    {
        if (value is < CachedMin or > CachedMax)
        {
            return JsonNode.Parse(value.ToString(CultureInfo.InvariantCulture))!;
        }

        var slots = IntNodes[value - CachedMin] ??= new WeakReference<JsonNode>?[SharedPerValue];
        return Detached(slots) ?? Keep(slots, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The float as a stored (parsed) JSON value: its shortest round-trip text, as a JSON
    /// writer gives it, parsed straight from a stack buffer. Every value is new (a throw's time is
    /// written once per throw), but this is the least a new stored number costs.</summary>
    public static JsonNode Float(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no text for a number that is not finite");
        }

        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        return JsonNode.Parse(text[..length])!;
    }

    /// <summary>
    /// A number property written over and over (a throw's time, once a throw) without a new value
    /// each time: one parsed value per length of the number's text, each over a buffer of its own,
    /// and a write puts the float's shortest round-trip text (as <see cref="Float"/> gives it) into
    /// the buffer of its length, so the stored value reads, compares and prints as a new one would.
    /// The value is rewritten in place: a reader takes the number and does not keep the node. The
    /// first write parses a value of every length. Main thread only, as the stores that use it.
    /// </summary>
    internal sealed class NumberSlot
    {
        // The longest shortest text of a finite float, "-1.17549435E-38", has 15 characters.
        private const int MaxLength = 16;
        private readonly JsonNode?[] nodes = new JsonNode?[MaxLength + 1];
        private readonly byte[]?[] texts = new byte[]?[MaxLength + 1];

        /// <summary>The number last written.</summary>
        public float Value { get; private set; }

        /// <summary>Whether <paramref name="node"/> is one of this slot's values.</summary>
        public bool Owns(JsonNode? node) => node is not null && Array.IndexOf(nodes, node) >= 0;

        /// <summary>Writes <paramref name="value"/> and returns the value that now holds it; that value
        /// sits where it sat (in its container, or in none).</summary>
        public JsonNode Write(float value)
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no text for a number that is not finite");
            }

            Span<byte> text = stackalloc byte[32];
            value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
            if (texts[length] is null)
            {
                MakeAll();
            }

            Value = value;
            text[..length].CopyTo(texts[length]);
            return nodes[length]!;
        }

        /// <summary>A value for every length at the first write, so later writes of a length not met
        /// before (a time past 10 s, past 100 s) allocate nothing either.</summary>
        private void MakeAll()
        {
            for (int length = 1; length <= MaxLength; length++)
            {
                // A number of that many digits: any number's text of the length reads as a number.
                var buffer = new byte[length];
                buffer.AsSpan().Fill((byte)'1');
                texts[length] = buffer;
                // The document reads the buffer it is given rather than a copy, so a later write
                // changes what the value reads.
                nodes[length] = JsonValue.Create(JsonDocument.Parse(buffer.AsMemory()).RootElement)!;
            }
        }
    }

    /// <summary>The boolean as a stored (parsed) JSON value that sits in no container.</summary>
    public static JsonNode Bool(bool value)
    {
        var slots = BoolNodes[value ? 1 : 0] ??= new WeakReference<JsonNode>?[SharedPerValue];
        return Detached(slots) ?? Keep(slots, value ? "true" : "false");
    }

    private static JsonNode? Detached(WeakReference<JsonNode>?[] slots)
    {
        foreach (var slot in slots)
        {
            if (slot is not null && slot.TryGetTarget(out var node) && node.Parent is null)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>A new parsed value, kept in the first slot that is empty or whose value is gone; when
    /// every slot's value is stored somewhere (a value under many keys at once) it is not kept.</summary>
    private static JsonNode Keep(WeakReference<JsonNode>?[] slots, string text)
    {
        var made = JsonNode.Parse(text)!;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot)
            {
                slots[i] = new WeakReference<JsonNode>(made);
                break;
            }

            if (!slot.TryGetTarget(out _))
            {
                slot.SetTarget(made);
                break;
            }
        }

        return made;
    }
}
