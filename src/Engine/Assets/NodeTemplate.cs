namespace Tarvo.Engine;

/// <summary>One node of a read asset: its settings, scripts and children, with every field value
/// already converted, so instantiating only builds objects. Immutable once read.</summary>
internal sealed class NodeTemplate(int index, string name)
{
    /// <summary>Position in the asset's node table (hierarchy order); live copies are looked up by it.</summary>
    public int Index { get; } = index;

    public string Name { get; } = name;

    public bool Active { get; set; } = true;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Vec3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vec3 Scale { get; set; } = Vec3.One;

    public List<ScriptTemplate> Scripts { get; } = [];

    public List<NodeTemplate> Children { get; } = [];

    /// <summary>Builds the live node under <paramref name="parent"/> with its scripts attached but not
    /// started; records the live objects by template index for the field pass.</summary>
    public SceneNode Build(Runtime runtime, SceneNode parent, BuildState state)
    {
        var node = new SceneNode(runtime, Name, parent)
        {
            Layer = Layer,
            Tag = Tag,
            LocalPosition = Position,
            LocalRotation = Rotation,
            LocalScale = Scale,
        };
        node.SetActive(Active);
        state.Nodes[Index] = node;
        foreach (var s in Scripts)
        {
            var script = (SceneScript)Activator.CreateInstance(s.Type)!;
            node.AttachScript(script, runHooks: false);
            state.Scripts[s.Index] = script;
        }

        foreach (var c in Children)
        {
            c.Build(runtime, node, state);
        }

        return node;
    }
}
