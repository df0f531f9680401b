namespace Tarvo.Engine;

/// <summary>
/// The named layer table (32 layers). A node has one layer; queries and hit tests take a mask of
/// layers (bit n set = layer n included).
/// <para>The engine names its own layers (the constants here); a game names the rest with
/// <see cref="Define"/> at boot, before it reads any asset file, just as it registers its script
/// types with <see cref="ScriptTypes"/>. Like script types, layer names belong to the program rather
/// than to one <see cref="Runtime"/>: asset files are read before they are put into a runtime, and
/// every runtime of one game shares them. Main thread only.</para>
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private const int Count = 32;

    private static readonly string?[] Names = new string?[Count];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>
    /// Names layer <paramref name="layer"/> (0..31) and returns its number. Naming a layer again with
    /// the same name does nothing, so a second boot in one process is harmless; a number that already
    /// has another name, or a name that already has another number, is a fault of the game's table
    /// and throws.
    /// </summary>
    public static int Define(string name, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layer '{name}': a layer number is 0..31");
        }

        // Games booting on two threads define the same names at once: the check and the write are one step.
        lock (Names)
        {
            if (Names[layer] == name)
            {
                return layer;
            }

            if (Names[layer] is { } taken)
            {
                throw new InvalidOperationException($"layer {layer} is named '{taken}' already, so it cannot be '{name}'");
            }

            int known = NameToLayer(name);
            if (known >= 0)
            {
                throw new InvalidOperationException($"layer '{name}' is layer {known} already, so it cannot be layer {layer}");
            }

            Names[layer] = name;
            return layer;
        }
    }

    /// <summary>The layer's number, or -1 for a name that is not in the table.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The layer's name; empty for a layer nobody named.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>Mask of every layer.</summary>
    public const int All = ~0;
}
