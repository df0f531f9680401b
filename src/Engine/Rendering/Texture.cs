using System.Buffers.Binary;

namespace Tarvo.Engine;

/// <summary>
/// A picture: its encoded bytes (PNG or JPEG) and size, or raw RGBA pixels (a render target's read
/// back). The window backend uploads it to the GPU on first draw and keeps the handle in <see cref="GpuHandle"/>.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>PNG or JPEG bytes, when the picture came from a file.</summary>
    public byte[]? Encoded { get; private init; }

    /// <summary>".png" or ".jpg" for <see cref="Encoded"/>.</summary>
    public string Format { get; private init; } = ".png";

    /// <summary>The backend's object for this texture; engine code never reads it.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Reads the size from a PNG or JPEG header; the pixels are decoded by the backend.</summary>
    public static Texture FromEncoded(byte[] bytes, string name)
    {
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            return new Texture(name, w, h) { Encoded = bytes, Format = ".png" };
        }

        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            var (w, h) = JpegSize(bytes);
            return new Texture(name, w, h) { Encoded = bytes, Format = ".jpg" };
        }

        throw new InvalidDataException($"'{name}' is neither a PNG nor a JPEG picture");
    }

    /// <summary>A texture that a camera renders into, of the given size.</summary>
    public static Texture CreateRenderTarget(string name, int width, int height) => new(name, width, height) { IsRenderTarget = true };

    public bool IsRenderTarget { get; private init; }

    private static (int W, int H) JpegSize(byte[] b)
    {
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF)
            {
                i++;
                continue;
            }

            byte marker = b[i + 1];
            int len = (b[i + 2] << 8) | b[i + 3];
            // SOF0..SOF15 except DHT (C4), JPG (C8) and DAC (CC) carry the frame size.
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            }

            i += 2 + len;
        }

        throw new InvalidDataException("JPEG without a frame header");
    }
}
