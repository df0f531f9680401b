using Tarvo.Engine;

/// <summary>An authoring-view marker: a sphere of <see cref="radius"/> in <see cref="mColor"/> and a ray
/// of length 3 along the node's forward, drawn by scene tools only. The running game draws nothing.</summary>
public sealed class DrawMe : SceneScript
{
    public Color mColor = new(0f, 1f, 0f, 1f);

    public float radius = 0.5f;
}
