using System.Text.Json.Nodes;

/// <summary>
/// A game mode: the handlers the mode manager forwards a game's life-cycle events to, and the mode's
/// own configuration ("Config/ModeConfig/" + <see cref="name"/> + "Config"). Every handler is empty
/// here; a mode overrides the ones it cares about.
/// </summary>
public class BaseMode
{
    /// <summary>The mode's key in the manager and part of its configuration path.</summary>
    public string name = string.Empty;

    /// <summary>The mode's configuration, set when its file has arrived; none before (and for good when
    /// it cannot be read, so the getters fall back to GameConfig).</summary>
    public JsonNode? config;

    public BaseMode()
    {
    }

    public BaseMode(string name) => this.name = name;

    /// <summary>Called once the mode's configuration has arrived.</summary>
    public virtual void Init()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Restart()
    {
    }

    public virtual void Continue()
    {
    }

    public virtual void Pause()
    {
    }

    public virtual void Over()
    {
    }

    public virtual void Interrupt()
    {
    }

    public virtual void Win()
    {
    }

    public virtual void Summary(bool rankReward)
    {
    }

    public virtual void CheckWinLose()
    {
    }

    public virtual void DoNextStep()
    {
    }

    public virtual void Lose()
    {
    }

    public virtual void Update(float dt)
    {
    }

    public virtual void PutDown()
    {
    }

    public virtual void LastStep()
    {
    }

    public virtual void OneStepOver()
    {
    }

    public virtual void Battle()
    {
    }

    public virtual void Ready()
    {
    }

    public virtual void Enter()
    {
    }

    public virtual void Exit()
    {
    }
}
