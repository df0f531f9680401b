using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>
/// Where one built file's nodes are made: a headless runtime of its own and an inactive holder, so
/// that no script hook ever runs while a file is built (a built GameManager must not boot the game,
/// a built canvas must not place its node, a built rectangle must not lay itself out). Nodes made
/// without a parent are the file's roots, in the order they are made. The game's script types and
/// layers are made known first, so built nodes may name them.
/// </summary>
public sealed class Draft : IDisposable
{
    private readonly Runtime runtime;
    private readonly SceneNode holder;

    internal Draft()
    {
        TarvoGame.Register();
        runtime = new Runtime(new RuntimeOptions { Headless = true });
        holder = new SceneNode(runtime, "(draft)");
        holder.SetActive(false);
    }

    /// <summary>The nodes made without a parent, in order.</summary>
    public IReadOnlyList<SceneNode> Roots => holder.Children;

    /// <summary>A new node under <paramref name="parent"/>, or a new root when that is null.</summary>
    public SceneNode Node(string name, SceneNode? parent = null) => new(runtime, name, parent ?? holder);

    /// <summary>Registers the assemblies of every script built here, so that the written file's type
    /// names read back (the game's and the executable's scripts are not the engine's).</summary>
    internal void RegisterScriptTypes() => RegisterScriptTypes(holder);

    public void Dispose() => runtime.Dispose();

    private static void RegisterScriptTypes(SceneNode node)
    {
        foreach (var s in node.Scripts)
        {
            ScriptTypes.Register(s.GetType().Assembly);
        }

        foreach (var c in node.Children)
        {
            RegisterScriptTypes(c);
        }
    }
}
