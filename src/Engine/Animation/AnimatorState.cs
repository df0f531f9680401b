namespace Tarvo.Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: the clip it plays and its own speed factor.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>Name of a clip of the controller; empty or unknown means the state poses nothing.</summary>
    public string Clip = "";

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed = 1f;
}
