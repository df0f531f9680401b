using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>A scene file ({ "roots": [ … ] }): every node made without a parent is a root, in order.</summary>
public abstract class SceneFile : BuiltFile
{
    protected abstract void Build(Draft draft);

    internal sealed override string Write(Draft draft)
    {
        Build(draft);
        draft.RegisterScriptTypes();
        return SceneAsset.FromRoots(draft.Roots, System.IO.Path.GetFileName(Path)).ToJson();
    }
}
