/// <summary>The one mode the game ships, the balance battle's: its handlers do nothing but the win, since the
/// battle's scripts follow its start and end through the player's "GameOver" property instead.</summary>
public class NormalMode : BaseMode
{
    public NormalMode(string name)
        : base(name)
    {
    }

    public override void Start() => base.Start();

    public override void Over()
    {
    }

    public override void Restart()
    {
    }

    public override void OneStepOver()
    {
    }

    public override void CheckWinLose()
    {
    }

    /// <summary>A win asked of the mode (the debug panel's) ends the running battle as the player's.</summary>
    public override void Win() => GameComponent.Instance?.PlayerWins();

    public override void Lose()
    {
    }
}
