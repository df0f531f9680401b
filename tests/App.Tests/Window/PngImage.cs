/*
 * Decodes just enough of PNG for tests to compare single pixels. Read walks the chunks, takes the
 * size and channel count from IHDR, gathers the IDAT data and inflates it. Unfilter then turns the
 * filtered rows into plain bytes, with Paeth as one of its predictors, and Pixel looks colours up
 * in the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarvo.App.Tests.Window;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the screenshot export writes) into pixels, so the
/// window test can look at what was drawn.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    public byte[] Pixels { get; }

    /// <summary>
    /// Gives 0xRRGGBB with row 0 at the top; alpha is dropped, so two pixels that differ only in
    /// alpha compare equal.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        int i = ((y * Width) + x) * Channels;
        return (uint)((Pixels[i] << 16) | (Pixels[i + 1] << 8) | Pixels[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of one zlib stream, so they are joined before inflating; a
        // single chunk need not inflate alone.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || (data[9] != 2 && data[9] != 6) || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB/RGBA PNGs are read here");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, which is stepped
            // over unchecked.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var outp = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte plus stride bytes: at 800 RGBA pixels stride is
            // 3200, so row 1 starts at byte 3201.
            byte filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? outp[dst + x - bpp] : 0;
                int b = y > 0 ? outp[dst + x - stride] : 0;
                int c = x >= bpp && y > 0 ? outp[dst + x - stride - bpp] : 0;
                int v = raw[src + x];
                // The filters add modulo 256, which the cast does: 200 + 100 is stored as 44. The
                // neighbours come from outp, not raw, because prediction works on decoded bytes.
                outp[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) / 2),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }

        return outp;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a 10, b 20, c 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
