using Tarvo.Engine;

/// <summary>The common base of several battle scripts: a scene script with nothing added, so they can
/// be found and handled as one kind.</summary>
public class CCBehaviour : SceneScript
{
}
