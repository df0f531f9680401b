namespace Tarvo.Engine;

/// <summary>A script of a read asset: its type and the stored fields the file sets (the others keep
/// the script's own defaults).</summary>
internal sealed class ScriptTemplate(int index, Type type, NodeTemplate node)
{
    public int Index { get; } = index;

    public Type Type { get; } = type;

    public NodeTemplate Node { get; } = node;

    public List<(StoredMember Field, ValueTemplate Value)> Fields { get; } = [];

    public void SetFields(BuildState state)
    {
        var script = state.Scripts[Index];
        foreach (var (field, value) in Fields)
        {
            field.SetValue(script, value.Create(state));
        }
    }
}
