/*
 * Lets a test see which mode handlers ran and in what order. Each override only appends its name
 * to one list and calls no base method. Nothing here empties that list, so earlier calls stay
 * ahead of later ones.
 */
namespace Tarvo.Game.Tests.Flow;

/// <summary>A mode that writes down each handler the manager calls, in order.</summary>
internal sealed class RecordingMode(string name) : BaseMode(name)
{
    public List<string> Calls { get; } = [];

    public override void Init() => Calls.Add("Init");

    public override void Start() => Calls.Add("Start");

    public override void Restart() => Calls.Add("Restart");

    public override void Continue() => Calls.Add("Continue");

    public override void Pause() => Calls.Add("Pause");

    public override void Over() => Calls.Add("Over");

    public override void Interrupt() => Calls.Add("Interrupt");

    public override void Win() => Calls.Add("Win");

    /// <summary>
    /// A bool is written with a capital, so true is recorded as "Summary True".
    /// </summary>
    public override void Summary(bool rankReward) => Calls.Add("Summary " + rankReward);

    public override void CheckWinLose() => Calls.Add("CheckWinLose");

    public override void Lose() => Calls.Add("Lose");

    public override void OneStepOver() => Calls.Add("OneStepOver");

    public override void Update(float dt) => Calls.Add("Update");
}
