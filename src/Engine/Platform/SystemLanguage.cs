using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarvo.Engine;

/// <summary>
/// The language the system speaks to its user, as a locale name. On Unix the locale variables, in
/// the order the C library honours them (LC_ALL, LC_MESSAGES, LANG); on Windows the user's display
/// language. Then the .NET UI culture, which the invariant globalisation of this build leaves empty
/// unless the runtime is told otherwise. "C" and "POSIX" name no language.
/// </summary>
public static partial class SystemLanguage
{
    private static readonly string[] UnixVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The system's language, or the empty text when it names none.</summary>
    public static string Read() => Read(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>The language from the given environment and UI culture name (tests give both).</summary>
    public static string Read(Func<string, string?> environment, string uiCulture)
    {
        if (OperatingSystem.IsWindows())
        {
            if (WindowsDisplayLanguage() is { } windows)
            {
                return windows;
            }
        }
        else
        {
            foreach (var name in UnixVariables)
            {
                // The first variable that is set decides, even when it names no language ("C").
                if (environment(name) is { Length: > 0 } value)
                {
                    return Names(value) ? value : string.Empty;
                }
            }
        }

        return Names(uiCulture) ? uiCulture : string.Empty;
    }

    private static bool Names(string locale) =>
        locale.Length > 0 && !locale.StartsWith("C.", StringComparison.Ordinal) && locale is not ("C" or "POSIX");

    /// <summary>The user's display language on Windows as its primary tag ("zh", "en"...); null when
    /// the call is not there.</summary>
    private static string? WindowsDisplayLanguage()
    {
        try
        {
            int primary = GetUserDefaultUILanguage() & 0x3FF;
            // Primary language ids of the Windows SDK: the two the game speaks, the rest by number.
            return primary switch
            {
                0x04 => "zh",
                0x09 => "en",
                _ => "lang-" + primary.ToString("x2", CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
