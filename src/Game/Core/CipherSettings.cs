using System.Globalization;
using System.Text.Json;

/// <summary>
/// The cipher key and vector of the encrypted files (player data, packaged ".aka" configuration,
/// ".akb" pictures). They are build settings, read by the packer and by the game from one settings
/// file, "cipher.settings.json" beside the executable (copied there from the repository's
/// "settings" folder), and each can be overridden by an environment variable:
/// <c>TARVO_CIPHER_KEY</c> (32 ASCII characters) and <c>TARVO_CIPHER_IV</c> (16 bytes as 32 hex digits).
/// The packer and the game must see the same pair, or the packaged files do not decrypt.
/// <para>The values are secrets: they are never logged, shown or put into an error message; errors
/// name the file or variable and what is wrong with it. Loaded once, on first use; main thread.</para>
/// </summary>
public static class CipherSettings
{
    public const string FileName = "cipher.settings.json";

    public const string KeyVariable = "TARVO_CIPHER_KEY";

    public const string VectorVariable = "TARVO_CIPHER_IV";

    public const int KeyLength = 32;

    public const int VectorLength = 16;

    // A build setting of the program, the same for every game in the process; held as one reference
    // so that games booting on two threads at once read a whole pair (at worst both read the file).
    private static Tuple<string, byte[]>? loaded;

    /// <summary>The AES-256 key: 32 ASCII characters, used as their UTF-8 bytes. Reached from outside
    /// as <see cref="SmallManager.sStrKey"/> only, like the vector as <see cref="CHelper._key1"/>.</summary>
    internal static string Key => Loaded().Key;

    /// <summary>The initialisation vector: 16 bytes, read-only.</summary>
    internal static ReadOnlySpan<byte> Vector => Loaded().Vector;

    /// <summary>The settings file the game reads: beside the executable.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Reads the pair from <paramref name="settingsFile"/>, with the environment variables (looked up
    /// through <paramref name="environment"/>) taking precedence; the file is only needed for a value
    /// the environment does not give. Throws <see cref="InvalidDataException"/> naming the file or the
    /// variable and the fault, never the value.
    /// </summary>
    public static (string Key, byte[] Vector) Read(string settingsFile, Func<string, string?> environment)
    {
        string? key = NullIfEmpty(environment(KeyVariable));
        string? iv = NullIfEmpty(environment(VectorVariable));
        string keySource = KeyVariable;
        string ivSource = VectorVariable;
        if (key is null || iv is null)
        {
            var (fileKey, fileIv) = ReadFile(settingsFile);
            if (key is null)
            {
                key = fileKey;
                keySource = $"\"key\" in {settingsFile}";
            }

            if (iv is null)
            {
                iv = fileIv;
                ivSource = $"\"iv\" in {settingsFile}";
            }
        }

        return (CheckKey(key, keySource), ParseVector(iv, ivSource));
    }

    private static (string Key, byte[] Vector) Loaded()
    {
        var pair = Volatile.Read(ref loaded);
        if (pair is null)
        {
            var (key, vector) = Read(DefaultFile, Environment.GetEnvironmentVariable);
            pair = new Tuple<string, byte[]>(key, vector);
            Volatile.Write(ref loaded, pair);
        }

        return (pair.Item1, pair.Item2);
    }

    private static (string? Key, string? Vector) ReadFile(string settingsFile)
    {
        if (!File.Exists(settingsFile))
        {
            throw new InvalidDataException(
                $"cipher settings file {settingsFile} is missing (or set {KeyVariable} and {VectorVariable})");
        }

        using (var doc = SettingsFile.ReadObject(settingsFile, "cipher settings file", "a JSON object with \"key\" and \"iv\""))
        {
            return (TextMember(doc.RootElement, "key", settingsFile), TextMember(doc.RootElement, "iv", settingsFile));
        }
    }

    private static string? TextMember(JsonElement root, string name, string settingsFile)
    {
        JsonElement v;
        try
        {
            if (!root.TryGetProperty(name, out v))
            {
                return null;
            }
        }
        catch (InvalidOperationException)
        {
            // The lookup decodes every member name; one that escapes half a surrogate pair is no text.
            throw new InvalidDataException($"a member name in cipher settings file {settingsFile} is not text: it holds a lone surrogate escape");
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"\"{name}\" in cipher settings file {settingsFile} must be a text");
        }

        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8, or half a surrogate pair escaped: no text at all (and never quoted back).
            throw new InvalidDataException($"\"{name}\" in cipher settings file {settingsFile} must be a text: it is not valid UTF-8 or holds a lone surrogate escape");
        }
    }

    private static string CheckKey(string? key, string source)
    {
        if (key is null)
        {
            throw new InvalidDataException($"{source} is missing: the cipher key must be {KeyLength} ASCII characters");
        }

        bool ascii = true;
        foreach (char c in key)
        {
            ascii &= c is >= ' ' and <= '~';
        }

        if (key.Length != KeyLength || !ascii)
        {
            throw new InvalidDataException($"{source} must be {KeyLength} printable ASCII characters");
        }

        return key;
    }

    private static byte[] ParseVector(string? hex, string source)
    {
        if (hex is null)
        {
            throw new InvalidDataException($"{source} is missing: the cipher vector must be {VectorLength} bytes as {VectorLength * 2} hex digits");
        }

        var bytes = new byte[VectorLength];
        bool ok = hex.Length == VectorLength * 2;
        for (int i = 0; ok && i < VectorLength; i++)
        {
            ok = byte.TryParse(hex.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]);
        }

        if (!ok)
        {
            throw new InvalidDataException($"{source} must be {VectorLength} bytes as {VectorLength * 2} hex digits");
        }

        return bytes;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
