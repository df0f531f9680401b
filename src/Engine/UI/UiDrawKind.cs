namespace Tarvo.Engine;

/// <summary>What a <see cref="UiDrawItem"/> asks the backend to draw.</summary>
public enum UiDrawKind
{
    /// <summary>A filled quad, textured when <see cref="UiDrawItem.Texture"/> is set, tinted by the colour.</summary>
    Quad,

    /// <summary>A text laid out in the quad.</summary>
    Text,
}
