namespace Tarvo.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false (not meaningful for triggers).</summary>
    IfNot,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";

    public AnimatorConditionMode Mode;
}
