namespace Tarvo.Engine;

/// <summary>
/// An event with one argument (a pointer event, a stick offset). Code listeners take the argument;
/// stored calls are the same as those of <see cref="SceneEvent"/> (no argument or a constant one).
/// See <see cref="SceneEventBase"/> for the rules.
/// </summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    public void AddListener(Action<T> listener) => Add(listener);

    public void RemoveListener(Action<T> listener) => Remove(listener);

    public void Invoke(T arg) => Raise(arg, null, null);

    /// <summary>Invoked by a widget of the engine, named in fault reports.</summary>
    internal void Invoke(SceneScript owner, string eventName, T arg) => Raise(arg, owner, eventName);
}
