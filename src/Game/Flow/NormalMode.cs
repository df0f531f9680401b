/// <summary>The one mode the game ships, the balance battle's: its handlers do nothing, since the battle's
/// scripts follow its start and end through the player's "GameOver" property instead.</summary>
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

    public override void Win()
    {
    }

    public override void Lose()
    {
    }
}
