namespace Tarvo.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Copies a node tree with its scripts (their stored fields, see <see cref="ScriptFields"/>).
    /// The copy is named after the template with "(Clone)", placed under <paramref name="parent"/>
    /// (null: a root) with the template's local placement, and keeps the template's active flags.
    /// Creation hooks of the copies run after the whole tree is built, in hierarchy order.
    /// </summary>
    public SceneNode Instantiate(SceneNode template, SceneNode? parent = null)
    {
        var remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var holder = new SceneNode(this, "(instantiating)");
        holder.SetActive(false);
        var root = CopyTree(template, holder, remap);
        root.Name = template.Name + "(Clone)";
        foreach (var (from, to) in remap)
        {
            if (from is SceneScript src)
            {
                var dst = (SceneScript)to;
                foreach (var f in ScriptFields.Of(src.GetType()))
                {
                    f.SetValue(dst, ScriptFields.CopyValue(f.GetValue(src), f.FieldType, remap));
                }
            }
        }

        root.SetParent(parent, worldPositionStays: false);
        holder.Destroy();
        return root;
    }

    /// <summary>Instantiates under a parent and places the copy at a world position and rotation.</summary>
    public SceneNode Instantiate(SceneNode template, Vec3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var n = Instantiate(template, parent);
        n.Position = position;
        n.Rotation = rotation;
        return n;
    }

    private SceneNode CopyTree(SceneNode src, SceneNode parent, Dictionary<object, object> remap)
    {
        var dst = new SceneNode(this, src.Name, parent)
        {
            Layer = src.Layer,
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        dst.SetActive(src.ActiveSelf);
        remap[src] = dst;
        foreach (var s in src.Scripts)
        {
            var copy = (SceneScript)Activator.CreateInstance(s.GetType())!;
            dst.AttachScript(copy, runHooks: false);
            remap[s] = copy;
        }

        for (int i = 0; i < src.ChildCount; i++)
        {
            CopyTree(src.GetChild(i), dst, remap);
        }

        return dst;
    }
}
