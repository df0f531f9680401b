namespace Tarvo.SceneBuilder;

/// <summary>A built file that cannot be written as it is; the message starts with its path.</summary>
public sealed class BuildException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
}
