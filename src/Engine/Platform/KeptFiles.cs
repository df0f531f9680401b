namespace Tarvo.Engine;

/// <summary>
/// The reads, writes and deletions of the files a game keeps in its data folder, each giving a
/// <see cref="FileResult{T}"/>: a write never leaves a half-written file (the bytes go to a hidden
/// temporary file in the same folder, flushed to the disk, which then replaces the old file in one
/// rename), and every failure the system can give arrives as an <see cref="FileProblem.IoError"/>
/// naming the file, never as an exception. What a failure means for the player is the caller's to say.
/// </summary>
public static class KeptFiles
{
    /// <summary>The whole content of <paramref name="path"/>; <see cref="FileProblem.Missing"/> when there is
    /// no such file.</summary>
    public static FileResult<byte[]> Read(string path)
    {
        try
        {
            return File.Exists(path)
                ? FileResult<byte[]>.Found(File.ReadAllBytes(path))
                : FileResult<byte[]>.Failed(path, FileProblem.Missing, "is missing");
        }
        catch (Exception e) when (IsIo(e))
        {
            return Failed<byte[]>(path, e);
        }
    }

    /// <summary>The whole of a small file that anyone could have put in place (see <see cref="OutsideFile"/>):
    /// <see cref="FileProblem.Missing"/> when there is none, an <see cref="FileProblem.IoError"/> when it
    /// cannot be read, is not a regular file or holds more than <paramref name="maxBytes"/> bytes.</summary>
    public static FileResult<byte[]> ReadOutside(string path, int maxBytes)
    {
        try
        {
            return OutsideFile.ReadAll(path, maxBytes) is { } bytes
                ? FileResult<byte[]>.Found(bytes)
                : FileResult<byte[]>.Failed(path, FileProblem.Missing, "is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed<byte[]>(path, e);
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/>, owner-read-write, creating its
    /// folder when missing (see <see cref="PrivateFiles.Replace"/>: whatever stood there is replaced,
    /// not written into).</summary>
    public static FileResult<int> Replace(string path, ReadOnlySpan<byte> data)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir)
            {
                PrivateFiles.CreateFolder(dir);
            }

            PrivateFiles.Replace(path, data);
            return FileResult<int>.Found(data.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed<int>(path, e);
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> (owner-read-write), after keeping
    /// the file it replaces, when there is one with content, whole as <paramref name="backupPath"/>
    /// (copied through a temporary file and renamed, so the backup, too, is never half written). On a
    /// failure the old file, if any, is left as it was. The value is the number of bytes written.</summary>
    public static FileResult<int> Write(string path, ReadOnlySpan<byte> data, string? backupPath = null)
    {
        string temp = TempPathFor(path);
        bool tempMade = false;
        try
        {
            using (var stream = PrivateFiles.OpenWrite(temp))
            {
                tempMade = true;
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && Read(path) is { Ok: true, Value: { Length: > 0 } previous })
            {
                string backupTemp = TempPathFor(backupPath);
                using (var stream = PrivateFiles.OpenWrite(backupTemp))
                {
                    stream.Write(previous);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(backupTemp, backupPath, overwrite: true);
            }

            File.Move(temp, path, overwrite: true);
            return FileResult<int>.Found(data.Length);
        }
        catch (Exception e) when (IsIo(e))
        {
            if (tempMade)
            {
                Delete(temp);
            }

            return Failed<int>(path, e);
        }
    }

    /// <summary>Adds <paramref name="data"/> at the end of <paramref name="path"/> (made owner-read-write
    /// when new), for a log kept as lines; the value is the number of bytes added.</summary>
    public static FileResult<int> Append(string path, ReadOnlySpan<byte> data)
    {
        try
        {
            using var stream = PrivateFiles.OpenWrite(path, FileMode.OpenOrCreate);
            stream.Seek(0, SeekOrigin.End);
            stream.Write(data);
            stream.Flush();
            return FileResult<int>.Found(data.Length);
        }
        catch (Exception e) when (IsIo(e))
        {
            return Failed<int>(path, e);
        }
    }

    /// <summary>Deletes <paramref name="path"/> when it exists; false when it exists and cannot be deleted.</summary>
    public static bool Delete(string path)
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

    /// <summary>The temporary file a write of <paramref name="path"/> goes through: hidden, in the same
    /// folder, so the final rename never crosses file systems.</summary>
    public static string TempPathFor(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
    }

    private static bool IsIo(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static FileResult<T> Failed<T>(string path, Exception e) =>
        new FileFault(path, FileProblem.IoError, e.Message) { Error = e };
}
