using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarvo.Engine;

/// <summary>
/// Reads a small file that anyone could have put in place (a settings file in the data folder): not
/// only damaged text, but a FIFO, whose opening waits for a writer for ever, or a device, which can be
/// endless. Such a file is refused with an <see cref="IOException"/> saying what it is, at once.
/// </summary>
public static partial class OutsideFile
{
    /// <summary>The whole of <paramref name="path"/>; none when there is no file. Throws
    /// <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when it cannot be read,
    /// is not a regular file, or holds more than <paramref name="maxBytes"/> bytes.</summary>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        using var stream = Open(path);
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a regular file (a pipe or a device)");
        }

        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                throw new IOException($"it holds more than {maxBytes} bytes");
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        }

        // Opened without waiting: a FIFO then opens at once (and reads as no file it can seek in).
        int flags = OperatingSystem.IsMacOS() ? MacNonBlock | MacCloseOnExec : LinuxNonBlock | LinuxCloseOnExec;
        int fd = OperatingSystem.IsMacOS() ? OpenMac(path, flags) : OpenLinux(path, flags);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error is 13 or 1
                ? new UnauthorizedAccessException($"it cannot be opened (permission denied)")
                : new IOException($"it cannot be opened (system error {error})");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private const int LinuxNonBlock = 0x800;

    private const int LinuxCloseOnExec = 0x80000;

    private const int MacNonBlock = 0x4;

    private const int MacCloseOnExec = 0x1000000;

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenLinux(string path, int flags);

    [LibraryImport("libSystem.dylib", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenMac(string path, int flags);
}
