using System.Buffers;
using System.Text.Unicode;

/// <summary>
/// Telling apart what a decryption gave. The cipher has no integrity check, so a file made with
/// another key (or a key mistyped in the build settings) decrypts without failing into random bytes.
/// Those almost never end in well-formed fill bytes (one chance in about 256) and almost always hold
/// control bytes, which the JSON texts the game encrypts never do: either sign means the key is
/// wrong. A text that passes both but is not valid UTF-8 was made with the right key and is damaged.
/// </summary>
internal static class DecryptedText
{
    public enum Verdict
    {
        /// <summary>The payload is text (it may still not be JSON).</summary>
        Text,

        /// <summary>The bytes did not come from this key: a wrong key or a file that is no cipher text.</summary>
        WrongKey,

        /// <summary>Made with this key, but the payload is not valid UTF-8.</summary>
        NotUtf8,
    }

    /// <summary>The UTF-8 byte order mark, which a text may start with.</summary>
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Checks a whole decrypted sequence (payload, fill bytes, count byte) and decodes its payload.
    /// <paramref name="text"/> is the payload's text for <see cref="Verdict.Text"/>, else empty;
    /// <paramref name="problem"/> says what is wrong, never anything of the key.
    /// </summary>
    public static Verdict Check(ReadOnlySpan<byte> plain, out string text, out string problem)
    {
        text = string.Empty;
        problem = string.Empty;
        int fill = plain.Length == 0 ? -1 : plain[^1];
        if (fill < 0 || fill > 15 || fill + 1 > plain.Length || plain.Slice(plain.Length - 1 - fill, fill).ContainsAnyExcept((byte)0))
        {
            problem = "does not decrypt with the configured key (its fill bytes are not the cipher's)";
            return Verdict.WrongKey;
        }

        var payload = plain[..(plain.Length - 1 - fill)];
        if (ContainsControlByte(payload))
        {
            problem = "does not decrypt with the configured key (what it decrypts to is not text)";
            return Verdict.WrongKey;
        }

        if (!TryDecode(payload, out text, out problem))
        {
            return Verdict.NotUtf8;
        }

        return Verdict.Text;
    }

    /// <summary>Strict UTF-8 decoding (a leading byte order mark dropped): false, with the position of
    /// the first bad byte in <paramref name="problem"/>, where the usual decoding would quietly put
    /// replacement characters into the text.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text, out string problem)
    {
        if (bytes.StartsWith(Bom))
        {
            bytes = bytes[3..];
        }

        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(1, bytes.Length));
        try
        {
            var status = Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false);
            if (status != OperationStatus.Done)
            {
                text = string.Empty;
                problem = $"not JSON: its text is not valid UTF-8 (byte {read} of {bytes.Length})";
                return false;
            }

            text = new string(chars, 0, written);
            problem = string.Empty;
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>A byte below 32 other than tab, line feed and carriage return, or DEL: JSON writers
    /// escape these inside strings, so no JSON text the game makes holds one raw.</summary>
    private static bool ContainsControlByte(ReadOnlySpan<byte> payload)
    {
        foreach (byte b in payload)
        {
            if ((b < 0x20 && b is not (0x09 or 0x0A or 0x0D)) || b == 0x7F)
            {
                return true;
            }
        }

        return false;
    }
}
