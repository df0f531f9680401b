namespace Tarvo.Engine;

/// <summary>Estimates the playing time of MP3 bytes from the first frame header, assuming a constant
/// bit rate; enough for the silent backend, which only has to stop a voice at about the right time.</summary>
internal static class Mp3Length
{
    // Kilobits per second by bitrate index: MPEG-1 Layer III, then MPEG-2/2.5 Layer III.
    private static readonly int[] Mpeg1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] Mpeg2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];

    public static double EstimateSeconds(byte[] mp3)
    {
        int start = 0;
        if (mp3.Length >= 10 && mp3[0] == (byte)'I' && mp3[1] == (byte)'D' && mp3[2] == (byte)'3')
        {
            // The ID3v2 size is four 7-bit bytes and excludes the 10-byte header.
            int size = (mp3[6] << 21) | (mp3[7] << 14) | (mp3[8] << 7) | mp3[9];
            start = 10 + size;
        }

        for (int i = start; i + 3 < mp3.Length; i++)
        {
            if (mp3[i] != 0xFF || (mp3[i + 1] & 0xE0) != 0xE0)
            {
                continue;
            }

            int version = (mp3[i + 1] >> 3) & 3;   // 3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5, 1 reserved
            int layer = (mp3[i + 1] >> 1) & 3;     // 1 = Layer III
            int index = (mp3[i + 2] >> 4) & 15;
            if (version == 1 || layer != 1)
            {
                continue;
            }

            int kbps = version == 3 ? Mpeg1[index] : Mpeg2[index];
            if (kbps == 0)
            {
                continue;
            }

            return (mp3.Length - i) * 8.0 / (kbps * 1000.0);
        }

        return 0.0;
    }
}
