using Tarvo.Engine;

/// <summary>An empty base for motion scripts; its frame calls do nothing.</summary>
public class BaseComponent : SceneScript
{
}
