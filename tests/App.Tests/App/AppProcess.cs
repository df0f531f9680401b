using System.Diagnostics;
using System.Reflection;
using Tarvo.App.Tests.Window;

namespace Tarvo.App.Tests;

/// <summary>Runs the built executable (`Tarvo.dll` from the App's own build output of this test
/// build's configuration, where its native libraries sit beside it) and collects its exit code and output.</summary>
internal static class AppProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs the App; with <paramref name="window"/> on the display (a virtual one when there is
    /// none), without it with no display at all.</summary>
    public static (int Code, string Stdout, string Stderr) Run(string workDir, bool window, params string[] args) =>
        RunApp(AppPath(), workDir, window, args);

    /// <summary>Starts a headless App and leaves it running, its output redirected, for a test that
    /// talks to it while it runs (reads its log, sends it a signal).</summary>
    public static Process StartHeadless(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
        };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.ArgumentList.Add(AppPath());
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return Process.Start(psi)!;
    }

    /// <summary>Runs the App at <paramref name="app"/> (a copy made by <see cref="CopyApp"/>).</summary>
    public static (int Code, string Stdout, string Stderr) RunApp(string app, string workDir, bool window, params string[] args) =>
        Wait(StartInfo(app, workDir, window, args), window);

    /// <summary><see cref="Run"/> under the file-creation mask <paramref name="umask"/> (octal, as the
    /// shell's <c>umask</c> takes it), through <c>/bin/sh</c>.</summary>
    public static (int Code, string Stdout, string Stderr) RunWithUmask(string umask, string workDir, bool window, params string[] args)
    {
        var psi = StartInfo(AppPath(), workDir, window, args);
        var inner = psi.ArgumentList.ToList();
        psi.ArgumentList.Clear();
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"umask {umask} && exec \"$0\" \"$@\"");
        psi.ArgumentList.Add(psi.FileName);
        foreach (var a in inner)
        {
            psi.ArgumentList.Add(a);
        }

        psi.FileName = "/bin/sh";
        return Wait(psi, window);
    }

    private static (int Code, string Stdout, string Stderr) Wait(ProcessStartInfo psi, bool window)
    {
        using var display = window ? WindowDisplay.Take() : null;
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display.Display;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, $"timed out after {Timeout.TotalSeconds} s\n{stderr.Result}");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the App headless with its output redirected, for a test that reads the output
    /// as it comes (and may kill the process); the caller disposes of it.</summary>
    public static Process Start(string workDir, params string[] args) => Process.Start(StartInfo(AppPath(), workDir, window: false, args))!;

    /// <summary>Starts the App in a window on <paramref name="display"/>, its output redirected, for a
    /// test that plays it while it runs; the caller disposes of it.</summary>
    public static Process StartWindow(string workDir, string display, params string[] args)
    {
        var psi = StartInfo(AppPath(), workDir, window: true, args);
        psi.Environment["DISPLAY"] = display;
        return Process.Start(psi)!;
    }

    private static ProcessStartInfo StartInfo(string app, string workDir, bool window, string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
            FileName = dotnet,
        };
        if (!window)
        {
            // Headless runs must not need a display: take it away to prove it.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        psi.ArgumentList.Add(app);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return psi;
    }

    /// <summary>Copies the built App (without the window's native libraries, which a headless run
    /// never loads, unless <paramref name="window"/>) into <paramref name="folder"/>, outside the
    /// source tree, and returns the copy's Tarvo.dll: a packaged game whose files a test may break.</summary>
    public static string CopyApp(string folder, bool window = false)
    {
        string from = Path.GetDirectoryName(AppPath())!;
        // A window run needs this machine's native Raylib; the other platforms' are never loaded.
        string natives = Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier) + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !(window && relative.StartsWith(natives, StringComparison.Ordinal)))
            {
                continue;
            }

            string to = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return Path.Combine(folder, "Tarvo.dll");
    }

    internal static string AppPath()
    {
        string config = typeof(AppProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                string path = Path.Combine(d.FullName, "src", "App", "bin", config, "net10.0", "Tarvo.dll");
                return File.Exists(path) ? path : throw new FileNotFoundException("the App is not built", path);
            }
        }

        throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);
    }
}
