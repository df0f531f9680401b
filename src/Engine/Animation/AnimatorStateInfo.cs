namespace Tarvo.Engine;

/// <summary>Where an animator stands: the state playing and how far into it.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True when the state playing is named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name == name;
}
