namespace Tarvo.App.Tests.Window;

/// <summary>
/// A test that needs a display: it runs when there is an X display or xvfb-run to make one, and is
/// skipped (with the reason shown) otherwise, except on CI (CI=true), where a missing display is a
/// broken set-up and the test runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.Available || Environment.GetEnvironmentVariable("CI") == "true")
        {
            return;
        }

        Skip = "No display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth)";
    }
}

internal static class WindowDisplay
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool Available => HasDisplay || XvfbRun is not null;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }
}
