namespace Tarvo.Engine;

/// <summary>
/// A node of the scene hierarchy: a name, an own active flag, a layer, a parent with ordered
/// children, a local placement and the scripts attached to it. Every node belongs to one
/// <see cref="Runtime"/>: a root is made for a runtime, a child belongs to its parent's. Several
/// runtimes may live in one process (tests, tools); nothing of one reaches into another.
/// </summary>
public sealed partial class SceneNode
{
    private readonly List<SceneNode> children = [];
    private readonly List<SceneScript> scripts = [];
    private SceneNode? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>A child of <paramref name="parent"/>, in the parent's runtime.</summary>
    public SceneNode(string name, SceneNode parent)
        : this(parent.Runtime, name, parent)
    {
    }

    public SceneNode(Runtime runtime, string name, SceneNode? parent = null)
    {
        Runtime = runtime;
        Name = name;
        if (parent is null)
        {
            activeInHierarchy = true;
            runtime.AddRoot(this);
        }
        else
        {
            AttachTo(parent, parent.children.Count);
            activeInHierarchy = parent.activeInHierarchy;
        }
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>The node's layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>Free text for tools and debugging; the engine does not read it.</summary>
    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across scene loads (only meaningful on roots; a child follows its root).</summary>
    public bool KeepAcrossLoads { get; private set; }

    public SceneNode? Parent => parent;

    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n.parent is not null)
            {
                n = n.parent;
            }

            return n;
        }
    }

    public IReadOnlyList<SceneNode> Children => children;

    public int ChildCount => children.Count;

    public SceneNode GetChild(int index) => children[index];

    public IReadOnlyList<SceneScript> Scripts => scripts;

    /// <summary>Position among the parent's children (or among the roots).</summary>
    public int SiblingIndex
    {
        get => parent is null ? Runtime.RootIndex(this) : parent.children.IndexOf(this);
        set
        {
            var list = parent is null ? Runtime.RootList : parent.children;
            int old = list.IndexOf(this);
            int target = Math.Clamp(value, 0, list.Count - 1);
            if (old == target)
            {
                return;
            }

            list.RemoveAt(old);
            list.Insert(target, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Sets the own active flag; scripts below get their enable/disable calls at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Marks this node's root to survive <see cref="Runtime.UnloadScene"/> (every scene load starts with it).</summary>
    public void DontDestroyOnLoad() => Root.KeepAcrossLoads = true;

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> (null: to the roots), as its last child.
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(SceneNode? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent || IsDestroyed)
        {
            return;
        }

        for (var a = newParent; a is not null; a = a.parent)
        {
            if (a == this)
            {
                throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent!.Name}'");
            }
        }

        Vec3 worldPos = default;
        Quaternion worldRot = default;
        Vec3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Detach();
        if (newParent is null)
        {
            Runtime.AddRoot(this);
        }
        else
        {
            AttachTo(newParent, newParent.children.Count);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vec3.One;
            LocalScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        else
        {
            MarkDirty();
        }

        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void AttachTo(SceneNode p, int index)
    {
        parent = p;
        p.children.Insert(index, this);
    }

    private void Detach()
    {
        if (parent is null)
        {
            Runtime.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent is null || parent.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        RefreshScripts();
        // A hook below may destroy or move a child; restart then (an up-to-date child returns at once).
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.RefreshActive();
            if (i >= children.Count || children[i] != child)
            {
                i = -1;
            }
        }
    }

    /// <summary>Destroys this node, its children and their scripts at once (disable, then destroy calls,
    /// children first). Tick lists drop the scripts at their next commit point.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // A destroy hook below may destroy siblings, or this node: indices are re-checked each turn.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
            {
                children[i].Destroy();
            }
        }

        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            RefreshScripts();
        }

        for (int i = scripts.Count - 1; i >= 0; i--)
        {
            if (i < scripts.Count) // as above, for scripts of this node
            {
                Runtime.DestroyScript(scripts[i]);
            }
        }

        Detach();
    }

    /// <summary>Brings every script in line with the node's activity, in attach order, whatever the
    /// hooks destroy or add on the way.</summary>
    private void RefreshScripts()
    {
        for (int i = 0; i < scripts.Count;)
        {
            var s = scripts[i];
            Runtime.RefreshScript(s);
            i = NextScriptIndex(s, i);
        }
    }

    internal void RemoveScriptEntry(SceneScript s) => scripts.Remove(s);

    public override string ToString() => $"SceneNode({Name})";
}
