namespace Tarvo.Engine;

/// <summary>What a value kind may use while a live tree is written.</summary>
public sealed class AssetWriteContext
{
    internal AssetWriteContext(string name) => Name = name;

    /// <summary>The asset being written.</summary>
    public string Name { get; }

    public string Location { get; internal set; } = string.Empty;

    public void Warn(string problem) => Log.Warning($"{Name}: {Location}: {problem}");
}
