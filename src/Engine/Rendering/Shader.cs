namespace Tarvo.Engine;

/// <summary>
/// How a surface is shaded: the engine draws every mesh lit by the scene's light ("Lit") or in its
/// plain colours ("Unlit"). A <see cref="Material"/> made from a shader takes its name and shading.
/// </summary>
public sealed class Shader
{
    private Shader(string name, bool lit)
    {
        Name = name;
        Lit = lit;
    }

    /// <summary>Lit by the scene's light and shadowed.</summary>
    public static Shader Standard { get; } = new("Lit", true);

    /// <summary>Plain colours: sky, markers, aim dots.</summary>
    public static Shader Unlit { get; } = new("Unlit", false);

    public string Name { get; }

    public bool Lit { get; }

    /// <summary>The shader named <paramref name="name"/> ("Lit" or "Unlit"), or none.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Lit" => Standard,
        "Unlit" => Unlit,
        _ => null,
    };
}
