/*
 * Registers a sink with the engine's log when constructed and sorts warnings and errors into two
 * lists in the order logged, ignoring other levels, until Dispose removes the sink.
 */
using Tarvo.Engine;

namespace Tarvo.App.Tests;

/// <summary>Collects the warnings and errors logged while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<string> Warnings = [];

    public readonly List<string> Errors = [];

    public LogCapture() => Log.AddSink(Sink);

    public void Dispose() => Log.RemoveSink(Sink);

    private void Sink(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Warnings.Add(message);
        }
        else if (level == LogLevel.Error)
        {
            Errors.Add(message);
        }
    }
}
