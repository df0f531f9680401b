namespace Tarvo.Engine;

/// <summary>A directional light shining along its node's forward direction.</summary>
public sealed class Light : SceneScript
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color Ambient = new(0.35f, 0.37f, 0.42f);
}
