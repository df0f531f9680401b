using Tarvo.Engine;

/// <summary>Switches its node off once it falls below a marker's height (0 without a marker).</summary>
public sealed class DownDestroyComponent : SceneScript
{
    /// <summary>The marker, optional.</summary>
    public SceneNode? DownCube;

    /// <summary>The marker's height, taken on the first frame.</summary>
    public float DownY;

    protected override void Start() => DownY = DownCube?.Position.Y ?? 0f;

    protected override void Update()
    {
        if (Node.Position.Y < DownY)
        {
            Node.SetActive(false);
        }
    }
}
