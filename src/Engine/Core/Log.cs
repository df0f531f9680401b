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
/// Never log secrets (cipher key and vector, account ids): the log is shown to players and testers.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = [];

    public static void AddSink(Action<LogLevel, string> sink) => Sinks.Add(sink);

    public static void RemoveSink(Action<LogLevel, string> sink) => Sinks.Remove(sink);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i](level, message);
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
