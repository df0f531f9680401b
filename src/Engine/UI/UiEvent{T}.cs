namespace Tarvo.Engine;

/// <summary>A list of listeners taking one argument; see <see cref="UiEvent"/> for the rules.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool changed;

    private static readonly Action<SceneScript, (Action<T> Call, T Arg)> ListenerCall = static (_, p) => p.Call(p.Arg);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
        {
            changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T arg)
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i](arg);
        }
    }

    /// <summary>Calls the listeners for a widget of the engine, each through the runtime's fault
    /// boundary; see <see cref="UiEvent.Invoke(SceneScript, string)"/>.</summary>
    internal void Invoke(SceneScript owner, string eventName, T arg)
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            owner.Runtime.Guard(owner, HookKind.Listener, eventName, (calls[i], arg), ListenerCall);
        }
    }
}
