using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>A node asset (a ".prefab" template): the one root that <see cref="Build"/> returns;
/// references inside it are paths below that root.</summary>
public abstract class NodeAssetFile : BuiltFile
{
    protected abstract SceneNode Build(Draft draft);

    internal sealed override string Write(Draft draft)
    {
        var root = Build(draft);
        draft.RegisterScriptTypes();
        if (draft.Roots.Count != 1 || draft.Roots[0] != root)
        {
            throw new BuildException(Path, $"a node asset has one root, the node Build returns; {draft.Roots.Count} roots were made");
        }

        return NodeAsset.FromNode(root, new DirectoryAssetSource(Shapes.SourcesFolder)).ToJson();
    }
}
