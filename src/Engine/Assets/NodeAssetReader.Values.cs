/*
 * Turns one JSON value into a ValueTemplate, picked by the declared type of the field that will
 * hold it. Compile is the entry: ReadFields calls it per script field, and it calls itself,
 * directly or through CompileItems, for list items and object members, while TryReadPlain handles
 * the leaves. References are resolved against the template tree, so ReadNode must have built the
 * whole tree first. The small Read helpers, some of which the node pass uses too, throw on a wrong
 * JSON kind. They share context.Location, which must name the current place before a call that may
 * fail or warn.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarvo.Engine;

/// <summary>Field values: the value kinds asset files can hold, chosen by the field's declared type.</summary>
internal sealed partial class NodeAssetReader
{
    /// <summary>
    /// The tests run in a fixed order: null, registered kinds, references, events, lists, plain
    /// values, then storable objects. The first match decides, and a type that matches none fails
    /// the asset.
    /// </summary>
    private ValueTemplate Compile(JsonElement e, Type type, NodeTemplate lookupRoot)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type == typeof(string))
            {
                // Scripts take their texts as given and never test them for null.
                context.Warn("null where a text belongs; the empty text is used");
                return ValueTemplate.Const(string.Empty);
            }

            // Nullable types are value types too, hence the second test: null fails for an int
            // field but is stored for an int? field or a reference type. Items of a list come
            // through here as well, so the same rule holds for them.
            return type.IsValueType && underlying is null ? throw context.Fail($"null cannot be stored in a {type.Name}") : ValueTemplate.Const(null);
        }

        // From here an int? is read as an int; a boxed int? that has a value is a boxed int
        // anyway.
        type = underlying ?? type;
        // Registered kinds are asked before the built-in forms, so a kind that handles a type
        // takes precedence over the branches below. Its result is a constant, converted once for
        // the asset.
        if (AssetValueKinds.For(type) is { } kind)
        {
            return ValueTemplate.Const(kind.Read(e, type, context));
        }

        if (type == typeof(SceneNode))
        {
            // The template of the target node is kept, as live nodes exist only once an instance
            // is built.
            return ValueTemplate.NodeRef(ResolveNode(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw context.Fail("a node reference is a path text"), lookupRoot));
        }

        if (typeof(SceneScript).IsAssignableFrom(type))
        {
            return ValueTemplate.ScriptRef(ResolveScript(e, type, lookupRoot));
        }

        if (typeof(SceneEventBase).IsAssignableFrom(type))
        {
            return CompileEvent(e, type, lookupRoot);
        }

        if (type.IsArray)
        {
            var item = type.GetElementType()!;
            // Items stay templates rather than finished values, because an item may itself be a
            // reference, an event or an object holding one.
            return ValueTemplate.Array(item, CompileItems(e, item, lookupRoot));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueTemplate.List(type, CompileItems(e, type.GetGenericArguments()[0], lookupRoot));
        }

        // False means only that the type is not a plain one; a plain type with a bad value throws
        // instead of falling through to the object form.
        if (TryReadPlain(e, type, out var plain))
        {
            return ValueTemplate.Const(plain);
        }

        if (AssetFieldTypes.IsStorableObject(type))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw context.Fail($"a {type.Name} is written as a JSON object, not {e.ValueKind}");
            }

            var stored = StoredMember.Of(type);
            var fields = new List<(StoredMember, ValueTemplate)>();
            // Kept because the nested Compile calls move the location. With "node 'A',
            // Foo.Items[2]" here, a member Size is read at "node 'A', Foo.Items[2].Size".
            string location = context.Location;
            foreach (var m in e.EnumerateObject())
            {
                // Back to the object itself, so that a warning about an unknown member does not
                // name the member read before it.
                context.Location = location;
                var field = FindField(stored, m.Name);
                if (field is null)
                {
                    context.Warn($"unknown field '{m.Name}' of {type.Name} ignored");
                    continue;
                }

                context.Location = $"{location}.{field.Name}";
                // Entries follow the file's order, and members the file leaves out get none.
                // FindField falls back to ignoring case, so "Size" and "size" can both add an
                // entry for the same field.
                fields.Add((field, Compile(m.Value, field.Type, lookupRoot)));
            }

            context.Location = location;
            return ValueTemplate.Object(type, [.. fields]);
        }

        throw context.Fail($"fields of type {type.Name} cannot be stored in an asset");
    }

    /// <summary>
    /// Item i is read at location "[i]", counted from 0, and the caller's location is put back at
    /// the end. An empty list gives an empty array.
    /// </summary>
    private ValueTemplate[] CompileItems(JsonElement e, Type item, NodeTemplate lookupRoot)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw context.Fail($"expected a list of {item.Name}, got {e.ValueKind}");
        }

        var items = new ValueTemplate[e.GetArrayLength()];
        string location = context.Location;
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            context.Location = $"{location}[{i}]";
            items[i++] = Compile(x, item, lookupRoot);
        }

        context.Location = location;
        return items;
    }

    /// <summary>Values that are the same for every instance: numbers, texts, vectors, colours, and the
    /// shared assets (materials, pictures, clips).</summary>
    private bool TryReadPlain(JsonElement e, Type type, out object? value)
    {
        // Null is also a valid result with a return of true, for a picture or clip that is
        // missing, so callers must go by the return value.
        value = null;
        if (type == typeof(bool))
        {
            value = ReadBool(e);
        }
        else if (type == typeof(string))
        {
            value = ReadString(e);
        }
        else if (type.IsEnum)
        {
            value = ReadEnum(e, type);
        }
        else if (type == typeof(float))
        {
            value = (float)ReadNumber(e);
        }
        else if (type == typeof(double))
        {
            value = ReadNumber(e);
        }
        else if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte))
        {
            value = ReadIntegerAs(e, type);
        }
        else if (type == typeof(Vec2))
        {
            var f = ReadFloats(e, 2, 2);
            value = new Vec2(f[0], f[1]);
        }
        else if (type == typeof(Vec3))
        {
            value = ReadVec3(e);
        }
        else if (type == typeof(Vector4))
        {
            var f = ReadFloats(e, 4, 4);
            value = new Vector4(f[0], f[1], f[2], f[3]);
        }
        else if (type == typeof(Quaternion))
        {
            // Three numbers are Euler degrees (as nodes are written); four are x, y, z, w.
            var f = ReadFloats(e, 3, 4);
            value = f.Length == 3 ? EulerMath.FromEuler(new Vec3(f[0], f[1], f[2])) : new Quaternion(f[0], f[1], f[2], f[3]);
        }
        else if (type == typeof(Color))
        {
            value = ReadColor(e);
        }
        else if (type == typeof(Material))
        {
            // Built once while the asset is read, so instances share this one material object.
            value = ReadMaterial(e);
        }
        else if (type == typeof(Texture))
        {
            value = ReadTexture(ReadString(e));
        }
        else if (type == typeof(AudioClip))
        {
            string path = ReadString(e);
            // Null covers both having no source and a source without this clip; either way the
            // asset still loads, with a warning.
            value = FromSource(() => context.Source?.GetAudioClip(path));
            if (value is null)
            {
                context.Warn($"sound clip '{path}' is not in {context.Source?.SourceName ?? "the asset"}; the field stays empty");
            }
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Returns null after a warning when the picture is missing. ReadMaterial uses it too, and its
    /// material is then left without a texture.
    /// </summary>
    private Texture? ReadTexture(string path)
    {
        var t = FromSource(() => context.Source?.GetTexture(path));
        if (t is null)
        {
            context.Warn($"picture '{path}' is not in {context.Source?.SourceName ?? "the asset"}; the field stays empty");
        }

        return t;
    }

    /// <summary>A file the source holds but cannot decode (not a PNG, not an MP3) fails the asset.</summary>
    private T? FromSource<T>(Func<T?> get)
        where T : class
    {
        // Only InvalidDataException becomes a format error with file and place; other exceptions
        // from the source pass through unchanged.
        try
        {
            return get();
        }
        catch (InvalidDataException x)
        {
            throw context.Fail(x.Message);
        }
    }

    /// <summary>{ "name", "color" (or "_Color"), any other "_Name" colour, "lit", "texture" }.</summary>
    private Material ReadMaterial(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw context.Fail($"a material is a JSON object, not {e.ValueKind}");
        }

        // The constructor needs the name, so it is looked up before the loop, wherever it stands
        // in the object.
        var m = new Material(e.TryGetProperty("name", out var n) ? ReadString(n) : "Material");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    // Already used above; the case keeps it from being reported as unknown.
                    break;
                case "color":
                    m.Color = ReadColor(p.Value);
                    break;
                case "lit":
                    m.Lit = ReadBool(p.Value);
                    break;
                case "texture":
                    // An explicit null means no texture and gives no warning; ReadString would
                    // refuse it.
                    m.MainTexture = p.Value.ValueKind == JsonValueKind.Null ? null : ReadTexture(ReadString(p.Value));
                    break;
                default:
                    // The underscore alone marks a colour, whatever the name, so a value under it
                    // that is no colour fails the asset, while other unknown names only warn.
                    if (p.Name.StartsWith('_'))
                    {
                        m.SetColor(p.Name, ReadColor(p.Value));
                    }
                    else
                    {
                        context.Warn($"unknown material member '{p.Name}' ignored");
                    }

                    break;
            }
        }

        return m;
    }

    /// <summary>
    /// Takes a hex text or three to four numbers, used unscaled; without a fourth the alpha is 1,
    /// so [1, 0, 0] gives (1, 0, 0, 1).
    /// </summary>
    private Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(e.GetString()!);
            }
            catch (FormatException x)
            {
                throw context.Fail(x.Message);
            }
        }

        var f = ReadFloats(e, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number needs no matching name in the enum, which lets combined flags be stored.
            return Enum.ToObject(type, ReadInteger(e, long.MinValue, long.MaxValue));
        }

        string name = ReadString(e);
        // Names must match in case. TryParse also accepts names joined by commas and combines
        // their values.
        return Enum.TryParse(type, name, ignoreCase: false, out var v) && !IsNumberText(name)
            ? v!
            : throw context.Fail($"'{name}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    // Enum.TryParse takes "3" as a value too; files name enum values.
    private static bool IsNumberText(string s) => s.Length == 0 || s.TrimStart('-').All(char.IsDigit);

    private bool ReadBool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw context.Fail($"expected true or false, got {e.ValueKind}"),
    };

    /// <summary>
    /// Null fails here. Compile deals with null before it gets this far, but direct callers, such
    /// as the one for a node's tag, do not accept it.
    /// </summary>
    private string ReadString(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw context.Fail($"expected a text, got {e.ValueKind}");

    private double ReadNumber(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw context.Fail($"expected a number, got {e.ValueKind}");

    /// <summary>
    /// Both bounds are inclusive: a layer is read with 0 and 31, so 31 passes and 32 fails. Numbers
    /// written with a fraction or exponent, such as 2.5 or 1e3, are refused, not rounded.
    /// </summary>
    private long ReadInteger(JsonElement e, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long v))
        {
            throw context.Fail($"expected a whole number, got {(e.ValueKind == JsonValueKind.Number ? e.GetRawText() : e.ValueKind.ToString())}");
        }

        return v < min || v > max ? throw context.Fail($"{v} is outside {min}..{max}") : v;
    }

    /// <summary>
    /// Returns a box of exactly the asked type. The range is checked first, so the conversion
    /// cannot overflow: 300 for a byte fails as "300 is outside 0..255".
    /// </summary>
    private object ReadIntegerAs(JsonElement e, Type type)
    {
        var (min, max) = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        return Convert.ChangeType(ReadInteger(e, min, max), type, CultureInfo.InvariantCulture);
    }

    private Vec3 ReadVec3(JsonElement e)
    {
        var f = ReadFloats(e, 3, 3);
        return new Vec3(f[0], f[1], f[2]);
    }

    private float[] ReadFloats(JsonElement e, int min, int max)
    {
        // A value that is no list counts as length -1, below any minimum passed in, so one test
        // refuses both wrong kinds and wrong lengths.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (n < min || n > max)
        {
            throw context.Fail(min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        }

        var f = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The cast does not throw: 1e39 becomes infinity. ReadFiniteVec3 and CheckRange look
            // for that afterwards, for node poses and bounded fields.
            f[i++] = (float)ReadNumber(x);
        }

        return f;
    }
}
