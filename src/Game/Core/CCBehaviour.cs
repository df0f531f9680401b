using Tarvo.Engine;

/// <summary>The common base of the battle's own scripts (controller, camera, beam, combatants, ropes,
/// the victory effect); it adds nothing to a scene script.</summary>
public class CCBehaviour : SceneScript
{
}
