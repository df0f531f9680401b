namespace Tarvo.Packer;

/// <summary>Bad input: names the source file and what is wrong with it.</summary>
public sealed class PackException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;
}
