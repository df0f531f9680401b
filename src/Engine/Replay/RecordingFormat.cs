using System.Buffers.Binary;
using System.Text;

namespace Tarvo.Engine;

/// <summary>
/// The recording file, little-endian throughout:
/// <code>
/// "TARVOREC"  u16 format
/// str version  str build  i32 seed
/// u16 settings × (str name, str value)
/// u16 files × (str name, i32 length, bytes)
/// records:  'F' f32 real dt, u16 pointers × (u8 phase, i32 id, f32 x, f32 y [, f32 wheel]), u16 keys × (u16 key, u8 down),
///               u16 pad buttons × (u8 button, u8 down), u8 stick moved [f32 x, f32 y],
///               u8 screen resized [u16 width, u16 height]
///           'H' i32 second, u64 state hash       (of the state the frame before it left)
///           'E' i32 frames, u64 final state hash (once, last)
/// u64 checksum: FNV-1a of every byte before it
/// </code>
/// A pointer event of the phase Scroll is followed by its wheel turn; the other phases have none.
/// Strings are a u16 byte count and UTF-8. A recording cut short (the process killed) has no end
/// record nor checksum and is refused like a damaged one.
/// </summary>
internal static class RecordingFormat
{
    /// <summary>2: the wheel's scroll events, the gamepad and the screen's size.</summary>
    public const int Version = 2;

    public const byte FrameTag = (byte)'F';
    public const byte HashTag = (byte)'H';
    public const byte EndTag = (byte)'E';

    public static ReadOnlySpan<byte> Magic => "TARVOREC"u8;
}

/// <summary>Buffered writer of a recording: fixed-size records go into one reused buffer, which is
/// hashed into the checksum and written out when full, so a frame allocates nothing.</summary>
internal sealed class RecordingWriter : IDisposable
{
    private readonly FileStream file;
    private readonly byte[] buffer = new byte[1 << 16];
    private int used;
    private StateHash checksum = new();

    public RecordingWriter(string path)
    {
        file = PrivateFiles.OpenWrite(path, FileMode.Create, FileShare.Read, 1);
    }

    public long Length => file.Position + used;

    private Span<byte> Take(int n)
    {
        if (used + n > buffer.Length)
        {
            Flush();
        }

        var span = buffer.AsSpan(used, n);
        used += n;
        return span;
    }

    public void U8(byte b) => Take(1)[0] = b;

    public void U16(int v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), checked((ushort)v));

    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);

    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (used == buffer.Length)
            {
                Flush();
            }

            int n = Math.Min(bytes.Length, buffer.Length - used);
            bytes[..n].CopyTo(buffer.AsSpan(used));
            used += n;
            bytes = bytes[n..];
        }
    }

    public void Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        U16(bytes.Length);
        Bytes(bytes);
    }

    /// <summary>Hands the buffered bytes to the file (and the OS), hashing them into the checksum.</summary>
    public void Flush()
    {
        checksum.Add(buffer.AsSpan(0, used));
        file.Write(buffer, 0, used);
        used = 0;
        file.Flush();
    }

    /// <summary>Writes the checksum of everything written so far and closes the file.</summary>
    public void Complete()
    {
        Flush();
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, checksum.Value);
        file.Write(sum);
        file.Dispose();
    }

    public void Dispose()
    {
        if (file.CanWrite)
        {
            Flush();
        }

        file.Dispose();
    }
}
