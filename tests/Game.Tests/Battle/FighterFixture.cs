using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>
/// A booted entity layer and a battle controller whose live instance is set but which never runs
/// (its script is disabled right after creation), so the combatants, the stick and the camera find
/// the tuning values they read without a whole battle around them.
/// </summary>
public class FighterFixture : GameFixture
{
    public FighterFixture()
    {
        BootData();
        Game = new SceneNode(Runtime, "Game").AddScript<GameComponent>();
        Game.Enabled = false;
    }

    public GameComponent Game { get; }

    public double Now => Runtime.Clock.RealtimeSinceStartup;

    /// <summary>Writes "GameOver" as the controller and the screens do.</summary>
    public void SetGameOver(bool over) =>
        SC.GetC<EntityManager>()!.SetCustomProp(RoleData.entityMe, "GameOver", over, false, false);

    /// <summary>An animator with the characters' parameters and states, no clips: Idle, and Throw,
    /// Win and Dead reached by their parameters.</summary>
    public static Animator CharacterAnimator(SceneNode node)
    {
        var controller = new AnimatorController { Name = "Character" }
            .AddTrigger("Throw").AddBool("Win").AddBool("Dead").AddTrigger("Attack")
            .AddState("Idle", null).AddState("Throw", null).AddState("Win", null).AddState("Dead", null)
            .AddTransition("", "Dead", "Dead")
            .AddTransition("Idle", "Win", "Win");
        var animator = node.AddScript<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
