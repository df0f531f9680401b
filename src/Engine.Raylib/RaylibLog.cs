using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Raylib's own log lines through the game's <see cref="Log"/>, so a run has one stream in one
/// format. Raylib hands its callback a printf format and a C <c>va_list</c>; the C library's
/// <c>vsnprintf</c> formats them (the list is passed on as the pointer it is on every desktop ABI).
/// Warnings and errors are passed on; Raylib's many start-up info lines are not, except the GPU
/// facts kept for the start-up line (<see cref="Renderer"/>).
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    private static string? renderer;
    private static string? version;

    /// <summary>"renderer, OpenGL version" as the driver reported them when the window opened.</summary>
    public static string Renderer => renderer is null ? "unknown renderer" : version is null ? renderer : $"{renderer}, OpenGL {version}";

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Info);
        Rl.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            if (level >= (int)TraceLogLevel.Warning)
            {
                Log.Write(level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "Raylib: " + text.Trim());
            }
            else
            {
                Note(text);
            }
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code.
            Log.Error("Raylib log line could not be formatted: " + e.Message);
        }
    }

    /// <summary>Keeps the renderer and OpenGL version from Raylib's "    > Renderer: ..." lines.</summary>
    private static void Note(string text)
    {
        string t = text.Trim();
        if (t.StartsWith("> Renderer:", StringComparison.Ordinal))
        {
            renderer = t["> Renderer:".Length..].Trim();
        }
        else if (t.StartsWith("> Version:", StringComparison.Ordinal))
        {
            version = t["> Version:".Length..].Trim();
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int n = OperatingSystem.IsWindows() ? WindowsFormat(buffer, Size, format, args)
            : OperatingSystem.IsMacOS() ? MacFormat(buffer, Size, format, args)
            : LinuxFormat(buffer, Size, format, args);
        if (n < 0)
        {
            return Marshal.PtrToStringUTF8((nint)format) ?? "";
        }

        return Encoding.UTF8.GetString(buffer, Math.Min(n, Size - 1));
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem.dylib", EntryPoint = "vsnprintf")]
    private static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt.dll", EntryPoint = "vsnprintf")]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
