namespace Tarvo.SceneBuilder;

/// <summary>
/// One file the builder makes: a scene (<see cref="SceneFile"/>) or a node asset
/// (<see cref="NodeAssetFile"/>). Each built file is one class, listed in <see cref="BuiltFiles.All"/>.
/// </summary>
public abstract class BuiltFile
{
    /// <summary>Where the file lies, relative to the repository root, with "/" separators.</summary>
    public abstract string Path { get; }

    /// <summary>Builds the nodes in <paramref name="draft"/> and returns their file form.</summary>
    internal abstract string Write(Draft draft);

    public override string ToString() => Path;
}
