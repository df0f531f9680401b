using Tarvo.Engine;

/// <summary>
/// Warnings about stored values a getter cannot use: each is logged the first time for its key and
/// kind of fault, since a getter may run every frame and the value stays wrong until someone edits
/// the file. Cleared with the registry, so a fresh boot warns again. Main thread only.
/// </summary>
internal static class WarnOnce
{
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="message"/> unless a warning of the same <paramref name="key"/>
    /// and <paramref name="kind"/> has been logged already.</summary>
    public static void Warn(string key, string kind, string message)
    {
        if (Seen.Add(key + "\n" + kind))
        {
            Log.Warning(message);
        }
    }

    public static void Reset() => Seen.Clear();
}
