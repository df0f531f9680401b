namespace Tarvo.Engine;

public enum LogLevel
{
    /// <summary>Detail for developers (stack traces); below <see cref="Info"/>.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Messages go to every sink; the console sink is installed by the host.
/// A sink hears what is logged in the flow of work that added it and in the work that flow starts
/// afterwards (threads, tasks): the host's sink, added first, hears the whole process, while a test's
/// capture hears its own test only, even with other tests logging beside it at the same time.
/// Never log secrets (cipher key and vector, account ids): the log is shown to players and testers.
/// </summary>
public static class Log
{
    // Each flow sees an array it never changes in place: adding or removing a sink sets a new one,
    // so a flow that started earlier keeps the sinks it had.
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> Sinks = new();

    public static void AddSink(Action<LogLevel, string> sink)
    {
        var sinks = Sinks.Value ?? [];
        var grown = new Action<LogLevel, string>[sinks.Length + 1];
        sinks.CopyTo(grown, 0);
        grown[^1] = sink;
        Sinks.Value = grown;
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        var sinks = Sinks.Value;
        int at = sinks is null ? -1 : Array.LastIndexOf(sinks, sink);
        if (at < 0)
        {
            return;
        }

        var shrunk = new Action<LogLevel, string>[sinks!.Length - 1];
        Array.Copy(sinks, 0, shrunk, 0, at);
        Array.Copy(sinks, at + 1, shrunk, at, sinks.Length - at - 1);
        Sinks.Value = shrunk;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = Sinks.Value;
        if (sinks is null)
        {
            return;
        }

        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i](level, message);
        }
    }

    /// <summary>A sink that writes "[info] message" lines to standard error.</summary>
    public static void ConsoleSink(LogLevel level, string message) => Console.Error.WriteLine($"[{Tag(level)}] {message}");

    /// <summary>The level's word in a log line: "info", "warn", "error", "debug".</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info",
    };
}
