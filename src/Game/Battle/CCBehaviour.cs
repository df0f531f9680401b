using Tarvo.Engine;

/// <summary>The common base of several battle scripts: a scene script with nothing added, so that
/// they can be found and told apart as the battle's own.</summary>
public abstract class CCBehaviour : SceneScript
{
}
