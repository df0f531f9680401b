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
    private const string PlayerDataFile = "kk.aka";

    /// <summary>Beside "kk.aka": the save before the last one, whole, for when "kk.aka" is damaged.</summary>
    private const string BackupSuffix = ".bak";

    /// <summary>The cipher's initialisation vector, 16 bytes, a build setting (see <see cref="CipherSettings"/>).
    /// Never log or show it. Read-only, so no caller can change the vector every file depends on.</summary>
    public static ReadOnlySpan<byte> _key1 => CipherSettings.Vector;

    /// <summary>The player-data file: the persistent data folder joined with "kk.aka".</summary>
    public static string GetPlayerDataPath() => GetPlayerDataPath(PlayerDataFile);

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

    /// <summary>Encrypts <paramref name="str"/> with <see cref="SmallManager.sStrKey"/> over the player-data
    /// file. The file it replaces, complete, becomes the backup "kk.aka.bak" first, so at every moment
    /// both files are whole saves (the new or the old one, the old or the one before).</summary>
    public static void StoreJsonStr(string str)
    {
        string path = GetPlayerDataPath();
        WriteFile(path, AESEncrypt(str, SmallManager.sStrKey), path + BackupSuffix);
    }

    /// <summary>
    /// Reads the player-data file: the stored object, or a new empty one when there is no file yet.
    /// <para>A save that cannot be used (empty, cut, not whole cipher blocks, not valid text, not a
    /// JSON object, or bytes this key does not decrypt) is not the end of the player's progress: the
    /// save before the last, kept whole as "kk.aka.bak" by every save, is read instead, the unusable
    /// file is kept aside as "kk.aka.damaged" (then "kk.aka.damaged1", ... so no earlier copy is
    /// overwritten) and one warning names both files. Saving then goes on as usual.</para>
    /// <para>When the backup cannot be read either: a file made with this key but damaged is kept
    /// aside (and a damaged backup with it, which the next save would otherwise overwrite) and the
    /// store starts empty; a file this key does not decrypt to any JSON value (perhaps another key's)
    /// is left alone with its backup and none is returned, so nothing is written over them in this run.
    /// When a file cannot be moved aside, none is returned too. The player's bytes are never lost to
    /// the repair.</para>
    /// </summary>
    public static JsonObject? ReadJson()
    {
        string path = GetPlayerDataPath();
        string backup = path + BackupSuffix;
        var save = Inspect(path, out var stored, out string why);
        if (save == SaveState.Good)
        {
            return stored;
        }

        var old = Inspect(backup, out var saved, out string backupWhy);
        string backupName = Path.GetFileName(backup);
        if (old == SaveState.Good)
        {
            if (save == SaveState.Missing)
            {
                Log.Warning($"Player data {path} is missing; starting from its backup {backupName}");
                return saved;
            }

            if (KeepAside(path, why) is not { } aside)
            {
                return null;
            }

            Log.Warning($"Player data {path} {why}; kept as {Path.GetFileName(aside)}, starting from its backup {backupName} (the save before the last)");
            return saved;
        }

        if (save == SaveState.Foreign)
        {
            string besides = old == SaveState.Missing
                ? $"there is no backup {backupName}; it is left as it is"
                : $"its backup {backupName} {backupWhy}; both are left as they are";
            Log.Warning($"ReadJsonFail:{path} ({why}); {besides} and this run's values are not saved");
            return null;
        }

        // From here on the store starts empty and the next saves replace both files: what is in them
        // is kept aside first.
        string kept = string.Empty;
        if (save != SaveState.Missing)
        {
            if (KeepAside(path, why) is not { } aside)
            {
                return null;
            }

            kept = $"{path} {why}; kept as {Path.GetFileName(aside)}";
            if (old == SaveState.Missing)
            {
                kept += $", and there is no backup {backupName}";
            }
        }

        if (old != SaveState.Missing)
        {
            if (KeepAside(backup, backupWhy) is not { } aside)
            {
                return null;
            }

            kept = save == SaveState.Missing
                ? $"{path} is missing and its backup {backupName} {backupWhy}; the backup is kept as {Path.GetFileName(aside)}"
                : $"{kept}, and its backup {backupName} {backupWhy}, kept as {Path.GetFileName(aside)}";
        }

        if (kept.Length > 0)
        {
            Log.Warning($"Player data {kept}; starting with an empty store");
        }

        return [];
    }

    /// <summary>What a player-data file (the save or its backup) holds.</summary>
    private enum SaveState
    {
        /// <summary>No file: no save yet, or one lost between writes.</summary>
        Missing,

        /// <summary>A JSON object made with this key.</summary>
        Good,

        /// <summary>Made with this key but damaged (or empty, or unreadable).</summary>
        Damaged,

        /// <summary>Whole cipher blocks that this key does not decrypt to any JSON value.</summary>
        Foreign,
    }

    /// <summary>Reads and decrypts the player-data file at <paramref name="path"/>; <paramref name="store"/>
    /// is its object when <see cref="SaveState.Good"/>, and <paramref name="why"/> says what is wrong
    /// otherwise (never anything of the key).</summary>
    private static SaveState Inspect(string path, out JsonObject? store, out string why)
    {
        store = null;
        why = string.Empty;
        if (!File.Exists(path))
        {
            return SaveState.Missing;
        }

        byte[]? bytes = ReadFile(path);
        if (bytes is null)
        {
            why = "cannot be read";
            return SaveState.Damaged;
        }

        if (bytes.Length == 0)
        {
            // What a crash or a sync tool leaves: as damaged as any other file that holds no save.
            why = "is empty";
            return SaveState.Damaged;
        }

        byte[]? plain = AESDecrypt(bytes, SmallManager.sStrKey);
        if (plain is null)
        {
            why = $"does not decrypt: {bytes.Length} bytes is not a whole number of cipher blocks";
            return SaveState.Damaged;
        }

        var verdict = DecryptedText.Check(plain, out string text, out string problem);
        if (verdict != DecryptedText.Verdict.Text)
        {
            why = problem;
            return verdict == DecryptedText.Verdict.WrongKey ? SaveState.Foreign : SaveState.Damaged;
        }

        JsonNode? value;
        try
        {
            value = ConfigJson.Parse(text);
        }
        catch (JsonNotTextException e)
        {
            // Well-formed JSON around a string the game cannot read: made with this key, damaged.
            why = "is not JSON: " + e.Message;
            return SaveState.Damaged;
        }
        catch (JsonException)
        {
            value = null;
        }

        if (value is null)
        {
            why = "decrypts to no JSON value";
            return SaveState.Foreign;
        }

        if (value is not JsonObject found)
        {
            why = "holds a JSON " + value.GetValueKind().ToString().ToLowerInvariant() + ", not a JSON object";
            return SaveState.Damaged;
        }

        store = found;
        return SaveState.Good;
    }

    /// <summary>Moves a player-data file that cannot be used out of the way of the next write: the name
    /// it now has, or none (after a warning; the file stays and this run saves nothing) when it cannot
    /// be moved.</summary>
    private static string? KeepAside(string path, string why)
    {
        string aside = path + ".damaged";
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
        {
            aside = path + ".damaged" + i;
        }

        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Player data {path} {why}; it cannot be moved aside ({e.GetType().Name}), so it is left as it is and this run's values are not saved");
            return null;
        }

        try
        {
            PrivateFiles.MakeOwnerOnly(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept, if not as private as the save itself: losing it would be worse.
        }

        return aside;
    }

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
    /// <paramref name="backupPath"/> (copied through a temporary file and renamed, so the backup, too,
    /// is never half written).</summary>
    private static void WriteFile(string filePath, byte[] data, string? backupPath)
    {
        string temp = TempPathFor(filePath);
        bool tempMade = false;
        try
        {
            using (var stream = PrivateFiles.OpenWrite(temp))
            {
                tempMade = true;
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && ReadFile(filePath) is { Length: > 0 } previous)
            {
                string backupTemp = TempPathFor(backupPath);
                using (var stream = PrivateFiles.OpenWrite(backupTemp))
                {
                    stream.Write(previous);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(backupTemp, backupPath, overwrite: true);
            }

            File.Move(temp, filePath, overwrite: true);
            WarnOnce.DataWrite.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The player data is written after every change: a folder that stays read-only (or full)
            // is warned about once, and again when the reason changes, not at every write.
            WarnOnce.DataWrite.Report(
                CauseOf(Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? filePath, e),
                "WriteFileFail:" + filePath + " (" + e.Message + "); any earlier file is kept as it was; further writes failing for the same reason are not reported");
            if (tempMade)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>The whole content of the file; none when it does not exist or cannot be read.</summary>
    public static byte[]? ReadFile(string filePath)
    {
        try
        {
            return File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Deletes the file when it exists; a failure is swallowed after a warning.</summary>
    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath) && !TryDelete(filePath))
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
    /// unreadable file, a failed decryption or bytes that are no PNG or JPEG. The picture's own size
    /// replaces <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static Texture? ReadTextureData(string pngName, bool aese, int w, int h)
    {
        if (string.IsNullOrEmpty(pngName))
        {
            return null;
        }

        byte[]? bytes = ReadFile(GetTextureDataPath(pngName, aese));
        if (aese)
        {
            // The filler after the picture is harmless: decoders stop at the picture's end marker.
            bytes = AESDecrypt(bytes, SmallManager.sStrKey);
        }

        return bytes is null ? null : ByteToTex2d(bytes, pngName);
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
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail,error:" + e.Message, e);
        }
    }

    /// <summary>Has no effect: the player data is only ever stored encrypted, through <see cref="StoreJsonStr"/>.</summary>
    public static void StoreJson(JsonNode? data)
    {
    }

    /// <summary>Has no effect and yields none: the player data is read through <see cref="ReadJson"/>.</summary>
    public static string? ReadJsonStr() => null;

    /// <summary>The temporary file a write of <paramref name="filePath"/> goes through: hidden, in the
    /// same folder, so the final rename never crosses file systems.</summary>
    internal static string TempPathFor(string filePath)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? ".";
        return Path.Combine(folder, "." + Path.GetFileName(filePath) + ".tmp");
    }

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
    private static string CauseOf(string folder, Exception e) => folder + "|" + e.GetType().Name + "|" + e.HResult.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
