namespace Tarvo.Engine;

/// <summary>
/// A surface description: named colour properties ("_Color" is the main one) and an optional
/// picture. Renderers share a material until one asks for its own instance
/// (<see cref="MeshRenderer.Material"/>), so recolouring one die does not recolour every die.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    private readonly Dictionary<string, Color> colors = [];

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        colors[ColorProperty] = color ?? Color.White;
    }

    /// <summary>A material drawn the way <paramref name="shader"/> shades, named after it, white.</summary>
    public Material(Shader shader)
        : this(shader.Name)
    {
        Lit = shader.Lit;
    }

    public string Name { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => colors[ColorProperty];
        set => colors[ColorProperty] = value;
    }

    /// <summary>Optional picture multiplied with the colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>False draws the surface without lighting (sky, markers, aim dots).</summary>
    public bool Lit { get; set; } = true;

    public void SetColor(string property, Color value) => colors[property] = value;

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasProperty(string property) => colors.ContainsKey(property);

    /// <summary>Every colour property with its value ("_Color" included), for writing assets.</summary>
    public IReadOnlyDictionary<string, Color> ColorProperties => colors;

    public Material Copy()
    {
        var m = new Material(Name + " (Instance)") { MainTexture = MainTexture, Lit = Lit };
        foreach (var (k, v) in colors)
        {
            m.colors[k] = v;
        }

        return m;
    }
}
