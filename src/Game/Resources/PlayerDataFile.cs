using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The player-data file "kk.aka" and its backup "kk.aka.bak" in the persistent data folder: every
/// save keeps the one before it whole, and a read repairs a save that cannot be used from it, so a
/// crash, a cut copy or a sync tool never costs the player's progress. Its reads give the file result
/// every kept file gives; the messages a player reads are made here, from those results.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>Beside "kk.aka": the save before the last one, whole, for when "kk.aka" is damaged.</summary>
    private const string BackupSuffix = ".bak";

    /// <summary>Encrypts <paramref name="str"/> with <see cref="SmallManager.sStrKey"/> over the player-data
    /// file. The file it replaces, complete, becomes the backup "kk.aka.bak" first, so at every moment
    /// both files are whole saves (the new or the old one, the old or the one before).</summary>
    public static void Store(string str)
    {
        string path = CHelper.GetPlayerDataPath();
        CHelper.WriteFile(path, CHelper.AESEncrypt(str, SmallManager.sStrKey), path + BackupSuffix);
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
    public static JsonObject? Read()
    {
        string path = CHelper.GetPlayerDataPath();
        string backup = path + BackupSuffix;
        var read = Inspect(path);
        var save = StateOf(read);
        var stored = read.Value;
        string why = read.Fault?.Why ?? string.Empty;
        if (save == SaveState.Good)
        {
            return stored;
        }

        var readBackup = Inspect(backup);
        var old = StateOf(readBackup);
        var saved = readBackup.Value;
        string backupWhy = readBackup.Fault?.Why ?? string.Empty;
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

    /// <summary>What a file's read means for the save: a key this file was not made with (perhaps
    /// another build's) leaves it alone, every other fault is damage.</summary>
    private static SaveState StateOf(FileResult<JsonObject> read) => read.Fault?.Problem switch
    {
        null => SaveState.Good,
        FileProblem.Missing => SaveState.Missing,
        FileProblem.WrongKey => SaveState.Foreign,
        _ => SaveState.Damaged,
    };

    /// <summary>Reads and decrypts the player-data file at <paramref name="path"/>: its object, or what is
    /// wrong with it (never anything of the key), the words fitting after the file's name.</summary>
    internal static FileResult<JsonObject> Inspect(string path)
    {
        var file = KeptFiles.Read(path);
        if (file.Fault is { } fault)
        {
            return fault.Problem == FileProblem.Missing ? fault : new FileFault(path, FileProblem.IoError, "cannot be read") { Error = fault.Error };
        }

        byte[] bytes = file.Value!;
        if (bytes.Length == 0)
        {
            // What a crash or a sync tool leaves: as damaged as any other file that holds no save.
            return Fault(FileProblem.Empty, "is empty");
        }

        var plain = CHelper.Decrypt(path, bytes, SmallManager.sStrKey);
        if (plain.Fault is { } undecrypted)
        {
            return undecrypted;
        }

        var verdict = DecryptedText.Check(plain.Value!, out string text, out string problem);
        if (verdict != DecryptedText.Verdict.Text)
        {
            return Fault(verdict == DecryptedText.Verdict.WrongKey ? FileProblem.WrongKey : FileProblem.NotText, problem);
        }

        JsonNode? value;
        try
        {
            value = ConfigJson.Parse(text);
        }
        catch (JsonNotTextException e)
        {
            // Well-formed JSON around a string the game cannot read: made with this key, damaged.
            return Fault(FileProblem.NotJson, "is not JSON: " + e.Message);
        }
        catch (JsonException)
        {
            value = null;
        }

        if (value is null)
        {
            return Fault(FileProblem.WrongKey, "decrypts to no JSON value");
        }

        if (value is not JsonObject found)
        {
            return Fault(FileProblem.NotJson, "holds a JSON " + value.GetValueKind().ToString().ToLowerInvariant() + ", not a JSON object");
        }

        return FileResult<JsonObject>.Found(found);

        FileResult<JsonObject> Fault(FileProblem kind, string why) => new FileFault(path, kind, why);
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
}
