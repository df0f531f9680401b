namespace Tarvo.Engine;

public enum AnimatorParameterType
{
    /// <summary>Stays as set.</summary>
    Bool,

    /// <summary>Set once, consumed by the first transition that tests it (or reset by hand).</summary>
    Trigger,
}

/// <summary>A named parameter of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";

    public AnimatorParameterType Type;

    /// <summary>The value of a bool on binding; triggers always start unset.</summary>
    public bool DefaultBool;
}
