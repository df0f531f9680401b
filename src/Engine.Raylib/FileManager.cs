using System.Diagnostics;

namespace Tarvo.Engine.Raylib;

/// <summary>How the system's file manager is started on a folder: the program and the folder as its
/// one argument, never a command line for a shell to read, so no character of the path can become
/// a command.</summary>
public static class FileManager
{
    /// <summary>The start of the file manager for <paramref name="folder"/> on this system; null where
    /// there is none known.</summary>
    public static ProcessStartInfo? Command(string folder) =>
        Command(folder, OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "unix" : "other");

    /// <summary>The start for <paramref name="system"/> ("windows", "macos", "unix").</summary>
    public static ProcessStartInfo? Command(string folder, string system)
    {
        string? program = system switch
        {
            "windows" => "explorer.exe",
            "macos" => "open",
            "unix" => "xdg-open",
            _ => null,
        };
        if (program is null)
        {
            return null;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // A folder whose name begins with '-' would read as an option: give it as a path.
        start.ArgumentList.Add(folder.StartsWith('-') ? Path.Combine(".", folder) : folder);
        return start;
    }
}
