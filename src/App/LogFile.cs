using System.Globalization;
using System.Text;
using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// The run's log kept as a file in the data folder, "tarvo.log", so that a player without a console
/// (a Windows build has none) can still send what happened. The two runs before it are kept as
/// "tarvo.1.log" and "tarvo.2.log"; older ones are dropped when a run starts. Every line is written
/// through at once, so a run that dies keeps its last line. The log never holds secrets (see
/// <see cref="Log"/>). Lines may come from any thread.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "tarvo.log";

    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int Kept = 3;

    private readonly Lock gate = new();
    private readonly StreamWriter writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>The log of a run whose data folder is <paramref name="dataDir"/>.</summary>
    public static string PathIn(string dataDir) => System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDir, FileName));

    /// <summary>The name of the log kept from <paramref name="runsAgo"/> runs before (0: this run's).</summary>
    public static string KeptName(int runsAgo) => runsAgo == 0 ? FileName : $"tarvo.{runsAgo}.log";

    /// <summary>
    /// Moves the older logs along and starts this run's; null when the data folder cannot take a
    /// file (read-only, a file in its place, another run holding the log open on Windows): the run
    /// goes on with its console log alone.
    /// </summary>
    public static LogFile? Open(string dataDir)
    {
        string path = PathIn(dataDir);
        try
        {
            PrivateFiles.CreateFolder(dataDir);
            for (int i = Kept - 1; i > 0; i--)
            {
                string older = System.IO.Path.Combine(dataDir, KeptName(i - 1));
                if (File.Exists(older))
                {
                    File.Move(older, System.IO.Path.Combine(dataDir, KeptName(i)), overwrite: true);
                }
            }

            // The player's own, like the save: a log names their folders and what they did.
            var stream = PrivateFiles.OpenWrite(path, FileMode.Create, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A log sink: "12:34:56.789 [info] message".</summary>
    public void Write(LogLevel level, string message) => Line(Log.Tag(level), message);

    /// <summary>A plain line of the executable's own (why a run could not start).</summary>
    public void Line(string message) => Line(null, message);

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private void Line(string? tag, string message)
    {
        string time = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
        {
            try
            {
                writer.WriteLine(tag is null ? $"{time} {message}" : $"{time} [{tag}] {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a log closed at exit loses the line, never the run.
            }
        }
    }
}
