using Tarvo.Engine;

/// <summary>
/// Warnings about stored values a getter cannot use: each is logged the first time for its key and
/// kind of fault, since a getter may run every frame and the value stays wrong until someone edits
/// the file. Each game keeps its own (<see cref="GameContext"/>), so a fresh boot warns again.
/// </summary>
internal static class WarnOnce
{
    private static HashSet<string> Seen => GameContext.Current.Warned;

    /// <summary>Logs <paramref name="message"/> unless a warning of the same <paramref name="key"/>
    /// and <paramref name="kind"/> has been logged already.</summary>
    public static void Warn(string key, string kind, string message)
    {
        if (Seen.Add(key + "\n" + kind))
        {
            Log.Warning(message);
        }
    }

    /// <summary>Failures to create the persistent data folder.</summary>
    public static CauseWarning DataFolder => GameContext.Current.DataFolderWarning;

    /// <summary>Failures to write a file of the persistent data folder.</summary>
    public static CauseWarning DataWrite => GameContext.Current.DataWriteWarning;
}

/// <summary>
/// A warning about a condition that lasts, such as a data folder the game cannot write: logged when
/// the cause first appears and again only when it changes (or when it came back after it had gone),
/// so a game that saves on every change does not log one line per save. Main thread only.
/// </summary>
internal sealed class CauseWarning
{
    private string? cause;

    /// <summary>Logs <paramref name="message"/> unless the last report was of the same <paramref name="newCause"/>.</summary>
    public void Report(string newCause, string message)
    {
        if (newCause != cause)
        {
            cause = newCause;
            Log.Warning(message);
        }
    }

    /// <summary>The cause has gone (the operation worked): its next appearance is warned about again.</summary>
    public void Clear() => cause = null;
}
