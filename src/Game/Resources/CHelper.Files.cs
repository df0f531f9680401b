using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The data-file and cipher operations: the encrypted player-data file "kk.aka" in the persistent
/// data folder, optional picture files beside it (".akb" encrypted, ".png" plain), and the cipher
/// that also protects the packaged ".aka" configuration files.
/// <para>Encrypted format, without header, length or checksum: the payload, then b zero bytes, then
/// one byte holding b, where b = (16 - (n + 1) mod 16) mod 16 fills the payload of n bytes to whole
/// 16-byte blocks; that sequence is AES-256-CBC encrypted with no padding of the cipher's own, so the
/// file is as long as the filled plain text.</para>
/// <para>Main thread only; every operation is synchronous.</para>
/// </summary>
public sealed partial class CHelper
{
    private const string PlayerDataFileName = "kk.aka";

    /// <summary>The cipher's initialisation vector, 16 bytes, a build setting (see <see cref="CipherSettings"/>).
    /// Never log or show it. Read-only, so no caller can change the vector every file depends on.</summary>
    public static ReadOnlySpan<byte> _key1 => CipherSettings.Vector;

    /// <summary>The player-data file: the persistent data folder joined with "kk.aka".</summary>
    public static string GetPlayerDataPath() => GetPlayerDataPath(PlayerDataFileName);

    /// <summary>The persistent data folder (created when missing; a warning when that fails) joined
    /// with <paramref name="suffix"/>, which must be a plain file name: a name that climbs out of the
    /// folder is refused. Every file the game keeps there (player data, stored pictures, the on-device
    /// log) is named through here.</summary>
    public static string GetPlayerDataPath(string suffix)
    {
        if (string.IsNullOrEmpty(suffix) || suffix is "." or ".." || suffix.IndexOfAny(['/', '\\']) >= 0
            || Path.GetFileName(suffix) != suffix)
        {
            throw new ArgumentException("a data file name must be a plain file name inside the persistent data folder", nameof(suffix));
        }

        string folder = SC.Runtime.Device.PersistentDataPath;
        try
        {
            PrivateFiles.CreateFolder(folder);
            WarnOnce.DataFolder.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a reason to stop the game: reads then find no file and writes fail with a warning of
            // their own, so the player's values live on in memory for this run. Every file name comes
            // through here, so the warning is given once for as long as the cause stays the same.
            WarnOnce.DataFolder.Report(CauseOf(folder, e), $"Persistent data folder {folder} cannot be created ({e.Message}); nothing is saved there");
        }

        return Path.Combine(folder, suffix);
    }

    /// <summary>The picture file <paramref name="suffix"/> + ".akb" (encrypted) or ".png" (plain).</summary>
    public static string GetTextureDataPath(string suffix, bool aese) =>
        GetPlayerDataPath(suffix + (aese ? ".akb" : ".png"));

    public static byte[] AESEncrypt(string plainText, string strKey) => AESEncrypt(Encoding.UTF8.GetBytes(plainText), strKey);

    /// <summary>Fills <paramref name="inputByteArray"/> to whole blocks (zero bytes and the count byte)
    /// and encrypts it with the key's UTF-8 bytes and <see cref="_key1"/>. A key that is not a valid
    /// AES key length is a programming fault and throws.</summary>
    public static byte[] AESEncrypt(byte[] inputByteArray, string strKey)
    {
        int n = inputByteArray.Length;
        int b = (16 - ((n + 1) % 16)) % 16;
        var plain = new byte[n + 1 + b];
        inputByteArray.CopyTo(plain, 0);
        plain[^1] = (byte)b;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(strKey);
        return aes.EncryptCbc(plain, _key1, PaddingMode.None);
    }

    /// <summary>Decrypts the whole of <paramref name="cipherText"/> and returns the whole plain sequence,
    /// filler and count byte included (the same length); none for no input, an empty input, a length
    /// that is not whole blocks or any other failure. A wrong key does not fail: it yields garbage.</summary>
    public static byte[]? AESDecrypt(byte[]? cipherText, string strKey)
    {
        if (cipherText is null || cipherText.Length == 0 || cipherText.Length % 16 != 0)
        {
            return null;
        }

        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(strKey);
            return aes.DecryptCbc(cipherText, _key1, PaddingMode.None);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary><see cref="AESDecrypt"/> of a file's whole content, with what is wrong when nothing
    /// decrypts: <see cref="FileProblem.Empty"/> or <see cref="FileProblem.NotWholeBlocks"/>, the words
    /// fitting after <paramref name="file"/>'s name. (Whether the key was the right one shows only in
    /// what the plain bytes hold.)</summary>
    internal static FileResult<byte[]> Decrypt(string file, byte[] cipherText, string strKey) =>
        AESDecrypt(cipherText, strKey) is { } plain ? FileResult<byte[]>.Found(plain)
        : cipherText.Length == 0 ? FileResult<byte[]>.Failed(file, FileProblem.Empty, "does not decrypt: the file is empty")
        : FileResult<byte[]>.Failed(file, FileProblem.NotWholeBlocks, $"does not decrypt: {cipherText.Length} bytes is not a whole number of cipher blocks");

    /// <summary>Encrypts <paramref name="str"/> with <see cref="SmallManager.sStrKey"/> over the player-data
    /// file. The file it replaces, complete, becomes the backup "kk.aka.bak" first, so at every moment
    /// both files are whole saves (the new or the old one, the old or the one before).</summary>
    public static void StoreJsonStr(string str) => PlayerDataFile.Store(str);

    /// <summary>
    /// Reads the player-data file: the stored object, or a new empty one when there is no file yet. A
    /// save that cannot be used is repaired from its backup as <see cref="PlayerDataFile.Read"/> says.
    /// </summary>
    public static JsonObject? ReadJson() => PlayerDataFile.Read();

    /// <summary>
    /// Writes <paramref name="data"/> (a text as its UTF-8 bytes) to <paramref name="filePath"/> so that
    /// a failure never leaves a truncated file: the bytes go to a temporary file in the same folder,
    /// flushed to the disk, which then replaces the old file in one rename. Every failure is swallowed
    /// after a warning naming the file and the system's reason (a full disk, a denied folder); the old
    /// file, if any, is left as it was.
    /// </summary>
    public static void WriteFile(string filePath, string data) => WriteFile(filePath, Encoding.UTF8.GetBytes(data));

    /// <inheritdoc cref="WriteFile(string, string)"/>
    public static void WriteFile(string filePath, byte[] data) => WriteFile(filePath, data, null);

    /// <summary><see cref="WriteFile(string, byte[])"/> that first keeps the file it replaces, whole, as
    /// <paramref name="backupPath"/>.</summary>
    internal static void WriteFile(string filePath, byte[] data, string? backupPath)
    {
        var written = KeptFiles.Write(filePath, data, backupPath);
        if (written.Fault is not { } fault)
        {
            WarnOnce.DataWrite.Clear();
            return;
        }

        // The player data is written after every change: a folder that stays read-only (or full)
        // is warned about once, and again when the reason changes, not at every write.
        WarnOnce.DataWrite.Report(
            CauseOf(Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? filePath, fault.Error!),
            "WriteFileFail:" + filePath + " (" + fault.Why + "); any earlier file is kept as it was; further writes failing for the same reason are not reported");
    }

    /// <summary>The whole content of the file; none when it does not exist or cannot be read.</summary>
    public static byte[]? ReadFile(string filePath) => KeptFiles.Read(filePath).Value;

    /// <summary>Deletes the file when it exists; a failure is swallowed after a warning.</summary>
    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath) && !KeptFiles.Delete(filePath))
        {
            Log.Warning("DeleteFileFail:" + filePath);
        }
    }

    /// <summary>Writes picture bytes to <see cref="GetTextureDataPath"/>, encrypted when <paramref name="aese"/>.</summary>
    public static void StoreTextureData(string pngName, byte[] bytes, bool aese)
    {
        if (aese)
        {
            bytes = AESEncrypt(bytes, SmallManager.sStrKey);
        }

        WriteFile(GetTextureDataPath(pngName, aese), bytes);
    }

    /// <summary>The picture stored under <paramref name="pngName"/>; none for an empty name, a missing or
    /// unreadable file, a failed decryption or bytes that are no PNG or JPEG (after a warning). The
    /// picture's own size replaces <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static Texture? ReadTextureData(string pngName, bool aese, int w, int h)
    {
        if (string.IsNullOrEmpty(pngName))
        {
            return null;
        }

        var picture = ReadPicture(pngName, aese);
        if (picture.Fault is { Problem: FileProblem.Damaged })
        {
            Log.Warning("ByteToTex2dFail:" + pngName);
        }

        return picture.Value;
    }

    /// <summary>The picture stored under <paramref name="pngName"/> (a plain file name), or what is wrong
    /// with its file: missing or unreadable, for an encrypted one empty or not whole blocks, and
    /// <see cref="FileProblem.Damaged"/> for bytes that are no PNG or JPEG.</summary>
    internal static FileResult<Texture> ReadPicture(string pngName, bool aese)
    {
        string path = GetTextureDataPath(pngName, aese);
        var read = KeptFiles.Read(path);
        if (read.Fault is { } unread)
        {
            return unread;
        }

        byte[] bytes = read.Value!;
        if (aese)
        {
            // The filler after the picture is harmless: decoders stop at the picture's end marker.
            var plain = Decrypt(path, bytes, SmallManager.sStrKey);
            if (plain.Fault is { } undecrypted)
            {
                return undecrypted;
            }

            bytes = plain.Value!;
        }

        try
        {
            return FileResult<Texture>.Found(Texture.FromEncoded(bytes, pngName));
        }
        catch (InvalidDataException e)
        {
            return FileResult<Texture>.Failed(path, FileProblem.Damaged, "is no PNG or JPEG picture: " + e.Message);
        }
    }

    public static void DeleteTextureData(string pngName, bool aese)
    {
        if (!string.IsNullOrEmpty(pngName))
        {
            DeleteFile(GetTextureDataPath(pngName, aese));
        }
    }

    /// <summary>A picture made from PNG or JPEG bytes, sized by the picture itself; none (after a
    /// warning) for other bytes.</summary>
    public static Texture? ByteToTex2d(byte[] bytes, int w, int h) => ByteToTex2d(bytes, "ByteToTex2d");

    /// <summary>The MD5 digest of the file as 32 lower-case hex digits; any failure raises an error
    /// whose message is "md5file() fail,error:" followed by the failure's message.</summary>
    public static string MD5File(string file)
    {
        var read = KeptFiles.Read(file);
        return read.Fault is { } fault
            ? throw new InvalidOperationException("md5file() fail,error:" + (fault.Error?.Message ?? file + " " + fault.Why), fault.Error)
            : Convert.ToHexStringLower(MD5.HashData(read.Value!));
    }

    /// <summary>Has no effect: the player data is only ever stored encrypted, through <see cref="StoreJsonStr"/>.</summary>
    public static void StoreJson(JsonNode? data)
    {
    }

    /// <summary>Has no effect and yields none: the player data is read through <see cref="ReadJson"/>.</summary>
    public static string? ReadJsonStr() => null;

    /// <summary>The temporary file a write of <paramref name="filePath"/> goes through.</summary>
    internal static string TempPathFor(string filePath) => KeptFiles.TempPathFor(filePath);

    private static Texture? ByteToTex2d(byte[] bytes, string name)
    {
        try
        {
            return Texture.FromEncoded(bytes, name);
        }
        catch (InvalidDataException)
        {
            Log.Warning("ByteToTex2dFail:" + name);
            return null;
        }
    }

    /// <summary>What makes a file operation fail, for telling one lasting fault from another: the
    /// folder, the kind of failure and the system's error number (a denied folder, a full disk).</summary>
    internal static string CauseOf(string folder, Exception e) => folder + "|" + e.GetType().Name + "|" + e.HResult.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
