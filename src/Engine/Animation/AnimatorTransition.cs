namespace Tarvo.Engine;

/// <summary>
/// A change of state when every condition holds (and, with an exit time, once the source state's
/// normalised time has reached it). Transitions are immediate: the target starts at time 0 with no
/// blending. Triggers tested by a transition that is taken are consumed.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state; empty means any state (never back into the state already playing).</summary>
    public string From = "";

    public string To = "";

    public List<AnimatorCondition> Conditions = [];

    public bool HasExitTime;

    /// <summary>Normalised time of the source state (1 = the end of its clip's first pass).</summary>
    public float ExitTime = 1f;
}
