namespace Tarvo.Engine;

/// <summary>
/// Folders and files that belong to the player alone: the data folder, the save and its backup, the
/// window's settings, recordings. On Linux and macOS a folder the game makes is owner-only (0700) and
/// every such file it writes is owner-read-write (0600), set outright after creation so neither a
/// permissive umask nor an older file's mode leaves them readable by others. Windows keeps the
/// folder's inherited access rules.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes <paramref name="folder"/> (and any missing parent) when it does not exist; a folder
    /// made here is owner-only. An existing folder keeps its mode: it may be one the player chose.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (Directory.Exists(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder, OwnerFolder);
        File.SetUnixFileMode(folder, OwnerFolder);
    }

    /// <summary>Makes an existing file of the player's owner-read-write (a damaged save kept aside, which
    /// an older build may have made readable by others).</summary>
    public static void MakeOwnerOnly(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, OwnerFile);
        }
    }

    /// <summary>Opens <paramref name="path"/> for writing with <paramref name="mode"/> (creating or
    /// replacing it); the file is owner-read-write from the moment it exists.</summary>
    public static FileStream OpenWrite(string path, FileMode mode = FileMode.Create, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, options);
        }

        options.UnixCreateMode = OwnerFile;
        var stream = new FileStream(path, options);
        try
        {
            // The create mode passes through the umask and misses a file that already existed.
            File.SetUnixFileMode(stream.SafeFileHandle, OwnerFile);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        return stream;
    }

    /// <summary>Replaces <paramref name="path"/> with a file holding <paramref name="data"/>, owner-read-write:
    /// written beside it and renamed over it, so a failure leaves the old file whole, and whatever stood
    /// there (a damaged file, a FIFO no one reads) is replaced rather than written into.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> data)
    {
        string temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var stream = OpenWrite(temp))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure that brought us here is the one worth reporting.
            }

            throw;
        }
    }

    /// <summary>Writes <paramref name="data"/> as the whole of <paramref name="path"/>, owner-read-write.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        using var stream = OpenWrite(path);
        stream.Write(data);
    }
}
