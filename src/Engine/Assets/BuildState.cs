namespace Tarvo.Engine;

/// <summary>The live objects of one instantiation, by template index.</summary>
internal sealed class BuildState(int nodeCount, int scriptCount)
{
    public SceneNode[] Nodes { get; } = new SceneNode[nodeCount];

    public SceneScript[] Scripts { get; } = new SceneScript[scriptCount];
}
