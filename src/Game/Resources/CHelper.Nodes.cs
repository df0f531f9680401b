using Tarvo.Engine;

/// <summary>
/// Child-node pooling: a template is a hidden child whose siblings serve as a pool of copies. A
/// list of N items is built with <see cref="HideItem"/>(template, true) and then N calls of
/// <see cref="CreateItem"/>, which re-activate hidden siblings in child order and copy the template
/// only when all of them are in use. Missing nodes are no-ops.
/// </summary>
public sealed partial class CHelper
{
    /// <summary>The first child of the template's parent, in child order, that is not the template,
    /// is inactive itself and, with <paramref name="sameName"/>, bears exactly the template's name.</summary>
    public static SceneNode? FindFreeItem(SceneNode? template, bool sameName)
    {
        var parent = template?.Parent;
        if (parent is null)
        {
            return null;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child != template && !child.ActiveSelf && (!sameName || child.Name == template!.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// A free sibling of the template, or a new copy of it, under the template's parent with local
    /// position zero and local scale one, active. Rotation is left alone: a copy keeps the
    /// template's, a reused sibling its own. The template itself is never returned. Copies are
    /// named "&lt;template&gt;(Clone)", so with <paramref name="sameName"/> they are never reused.
    /// </summary>
    public static SceneNode CreateItem(SceneNode template, bool sameName)
    {
        // A free item already is the template's sibling, and a copy is made straight under the
        // template's parent with the template's local placement (its rotation included).
        var item = FindFreeItem(template, sameName) ?? template.Runtime.Instantiate(template, template.Parent);
        item.LocalScale = Vec3.One;
        item.LocalPosition = Vec3.Zero;
        item.SetActive(true);
        return item;
    }

    /// <summary><see cref="CreateItem"/> with a uniform local scale of the template's x scale.</summary>
    public static SceneNode CreateScaleItem(SceneNode template, bool sameName)
    {
        var item = CreateItem(template, sameName);
        float s = template.LocalScale.X;
        item.LocalScale = new Vec3(s, s, s);
        return item;
    }

    /// <summary>Deactivates every child of the node's parent, the node itself only when
    /// <paramref name="hideSelf"/>. A root node has no siblings: only itself is concerned.</summary>
    public static void HideItem(SceneNode? node, bool hideSelf)
    {
        if (node is null)
        {
            return;
        }

        var parent = node.Parent;
        if (parent is null)
        {
            if (hideSelf)
            {
                node.SetActive(false);
            }

            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child != node || hideSelf)
            {
                child.SetActive(false);
            }
        }
    }

    /// <summary>Activates the children named <paramref name="name"/> and deactivates the rest (an empty name hides all).</summary>
    public static void HideChildrenButOne(SceneNode? parent, string name)
    {
        if (parent is null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            child.SetActive(child.Name == name);
        }
    }

    /// <summary>Hands every child of <paramref name="node"/> to the element manager's node pool, each
    /// filed under its own name.</summary>
    public void HideItemByPool(SceneNode? node)
    {
        var elements = SC.GetC<GameElementManager>();
        if (node is null || elements is null)
        {
            return;
        }

        // Each hand-over moves the child away, so the first child is always the next one.
        while (node.ChildCount > 0)
        {
            elements.ThrowObjectIntoPool(node.GetChild(0), null);
        }
    }

    /// <summary>Gives every node of the list, in order, back to the element manager's template pool.</summary>
    public void ThrowIntoPool(List<SceneNode> nodes)
    {
        var elements = SC.GetC<GameElementManager>();
        if (elements is null)
        {
            return;
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            elements.ThrowIntoPool(nodes[i], null);
        }
    }

    /// <summary>Deactivates the descendant of <paramref name="node"/> at the relative path ("A/B"), if there is one.</summary>
    public void HideNode(string path, SceneNode? node) => node?.Find(path)?.SetActive(false);

    public static void SetVisible(SceneNode? node, bool show) => node?.SetActive(show);

    /// <summary>The node named <paramref name="name"/> anywhere in the scene (hidden ones included), else
    /// a new empty root of that name; either way kept across scene loads.</summary>
    public static SceneNode GetOrCreateObj(string name)
    {
        var runtime = SC.Runtime;
        var node = runtime.Find(name, includeInactive: true) ?? new SceneNode(runtime, name);
        node.DontDestroyOnLoad();
        return node;
    }

    /// <summary>The node's script of type <typeparamref name="T"/>, else a new one added to it.</summary>
    public static T GetOrAddComponent<T>(SceneNode node)
        where T : SceneScript, new() =>
        node.GetScript<T>() ?? node.AddScript<T>();

    /// <summary>
    /// The node's script whose type is named <paramref name="typeName"/>, else a new one of that type.
    /// The name is looked up among the script types asset files may name (the engine's and the
    /// game's, registered at boot), so a name can never make an arbitrary type; an unknown or
    /// ambiguous name is a programming fault (<see cref="ArgumentException"/>).
    /// </summary>
    public static SceneScript GetOrAddComponent(SceneNode node, string typeName) =>
        node.GetScript(typeName) ?? node.AddScript(ScriptTypes.Find(typeName) ?? throw new ArgumentException(
            ScriptTypes.IsAmbiguous(typeName)
                ? "the scene script name '" + typeName + "' is ambiguous; use the full type name"
                : "no scene script type named '" + typeName + "'",
            nameof(typeName)));
}
