using Tarvo.Engine;

/// <summary>Marks a screen laid out for adaptation; it does nothing itself.</summary>
public sealed class AdaptionGUI : SceneScript
{
}
