namespace Tarvo.Engine;

/// <summary>An asset file that cannot be read: the message names the file and what is wrong in it.
/// A <see cref="FormatException"/>, so a URL request that meets one reports it as its error text.</summary>
public sealed class AssetFormatException(string file, string problem, Exception? inner = null)
    : FormatException($"{file}: {problem}", inner)
{
    /// <summary>The file (or archive entry) that was being read.</summary>
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
