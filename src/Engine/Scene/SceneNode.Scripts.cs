namespace Tarvo.Engine;

/// <summary>Scripts on a node and look-ups over the hierarchy.</summary>
public sealed partial class SceneNode
{
    /// <summary>Adds a new script of type <typeparamref name="T"/>; see <see cref="SceneScript"/> for
    /// when its hooks run.</summary>
    public T AddScript<T>()
        where T : SceneScript, new()
    {
        var s = new T();
        AttachScript(s);
        return s;
    }

    public SceneScript AddScript(Type type)
    {
        if (!typeof(SceneScript).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete scene script", nameof(type));
        }

        var s = (SceneScript)Activator.CreateInstance(type)!;
        AttachScript(s);
        return s;
    }

    /// <summary>Attaches a script made elsewhere (asset loading builds scripts, sets fields, then attaches
    /// them). The creation hook runs now when the node is active, otherwise on its first activation.</summary>
    public void AttachScript(SceneScript s, bool runHooks = true)
    {
        if (s.Node is not null)
        {
            throw new InvalidOperationException($"{s.GetType().Name} is already attached to '{s.Node.Name}'");
        }

        s.Node = this;
        s.Sequence = Runtime.NextScriptSequence();
        scripts.Add(s);
        if (runHooks)
        {
            Runtime.RefreshScript(s);
        }
    }

    /// <summary>Where a walk over this node's scripts goes on after <paramref name="s"/>, which stood at
    /// <paramref name="at"/> before a hook ran. Hooks may destroy scripts (the walk's own included) or
    /// add some; scripts stay in attach order, so the walk resumes at the first one attached after
    /// <paramref name="s"/>, skipping none and calling none twice.</summary>
    internal int NextScriptIndex(SceneScript s, int at)
    {
        if (at < scripts.Count && scripts[at] == s)
        {
            return at + 1;
        }

        int i = Math.Min(at, scripts.Count);
        while (i > 0 && scripts[i - 1].Sequence > s.Sequence)
        {
            i--;
        }

        while (i < scripts.Count && scripts[i].Sequence <= s.Sequence)
        {
            i++;
        }

        return i;
    }

    public T? GetScript<T>()
        where T : class
    {
        for (int i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetScript<T>(out T script)
        where T : class
    {
        script = GetScript<T>()!;
        return script is not null;
    }

    /// <summary>The first script whose type's name (without namespace) is <paramref name="typeName"/>.</summary>
    public SceneScript? GetScript(string typeName)
    {
        for (int i = 0; i < scripts.Count; i++)
        {
            if (scripts[i].GetType().Name == typeName)
            {
                return scripts[i];
            }
        }

        return null;
    }

    public void GetScripts<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first script of the type on this node or a descendant, in hierarchy order
    /// (depth first, children in sibling order). Inactive nodes are skipped unless asked for.</summary>
    public T? GetScriptInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetScript<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetScriptInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every script of the type on this node and its descendants, in hierarchy order.</summary>
    public void GetScriptsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetScripts(results);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetScriptsInChildren(results, includeInactive);
        }
    }

    public T? GetScriptInParent<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var s = n.GetScript<T>();
            if (s is not null)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The descendant at a relative path of names separated by "/" ("A/B/C"), or null.
    /// Inactive nodes are found too.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            if (part.Length == 0)
            {
                continue;
            }

            SceneNode? next = null;
            for (int i = 0; i < node.children.Count; i++)
            {
                if (part.SequenceEqual(node.children[i].Name))
                {
                    next = node.children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>The first node named <paramref name="name"/> in this subtree (this node included),
    /// depth first.</summary>
    public SceneNode? FindDeep(string name)
    {
        if (Name == name)
        {
            return this;
        }

        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Path of names from the root, for messages.</summary>
    public string PathName => parent is null ? Name : parent.PathName + "/" + Name;
}
