namespace Tarvo.Engine;

/// <summary>
/// A 64-bit FNV-1a hash built up from values, exact to the bit: a replay that follows its recording
/// repeats every float bit for bit, so any difference at all shows. It also serves as the recording
/// file's checksum. A struct with nothing to allocate.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;

    public StateHash() => value = Offset;

    public readonly ulong Value => value;

    public void Add(byte b) => value = (value ^ b) * Prime;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = value;
        for (int i = 0; i < bytes.Length; i++)
        {
            h = (h ^ bytes[i]) * Prime;
        }

        value = h;
    }

    public void Add(uint bits)
    {
        Add((byte)bits);
        Add((byte)(bits >> 8));
        Add((byte)(bits >> 16));
        Add((byte)(bits >> 24));
    }

    public void Add(int n) => Add((uint)n);

    public void Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));

    public void Add(Vec3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string text)
    {
        Add(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            Add((byte)text[i]);
            Add((byte)(text[i] >> 8));
        }
    }

    /// <summary>Adds <paramref name="node"/> and everything below it: each node's activity and child
    /// count, and for active nodes their world position and rotation. A subtree under a
    /// <see cref="Canvas"/> is left out: screen layout is the host's business (fonts measure differently
    /// with and without a window), not the game's state.</summary>
    public void AddTree(SceneNode node)
    {
        if (node.GetScript<Canvas>() is not null)
        {
            return;
        }

        bool active = node.ActiveSelf;
        Add(active ? 1 : 0);
        Add(node.ChildCount);
        if (!active)
        {
            return;
        }

        Add(node.Position);
        Add(node.Rotation);
        for (int i = 0; i < node.ChildCount; i++)
        {
            AddTree(node.GetChild(i));
        }
    }
}
