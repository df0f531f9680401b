namespace Tarvo.Engine;

/// <summary>
/// The named layer table (32 layers). A node has one layer; queries and hit tests take a mask of
/// layers (bit n set = layer n included).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int CBItem = 8;
    public const int Number = 9;
    public const int Platform = 10;
    public const int Dice = 11;
    public const int Role = 12;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[CBItem] = "CBItem";
        Names[Number] = "Number";
        Names[Platform] = "Platform";
        Names[Dice] = "Dice";
        Names[Role] = "Role";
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

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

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
