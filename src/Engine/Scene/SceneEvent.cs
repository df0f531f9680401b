namespace Tarvo.Engine;

/// <summary>
/// An event without arguments: a button's click, a die's spin end, a finished move. Its stored calls
/// are bound in the node asset or scene file (a script of the same tree and an operation name);
/// code adds its own listeners at run time. See <see cref="SceneEventBase"/> for the rules.
/// </summary>
public sealed class SceneEvent : SceneEventBase
{
    public void AddListener(Action listener) => Add(listener);

    public void RemoveListener(Action listener) => Remove(listener);

    public void Invoke() => Raise<object?>(null, null, null);

    /// <summary>Invoked by a widget of the engine, named in fault reports.</summary>
    internal void Invoke(SceneScript owner, string eventName) => Raise<object?>(null, owner, eventName);
}
