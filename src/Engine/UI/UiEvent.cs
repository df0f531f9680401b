namespace Tarvo.Engine;

/// <summary>
/// A list of listeners called in the order they were added. Adding the same listener twice calls it
/// twice, as widget events do; removing takes out its first entry. Listeners added or removed
/// during a call take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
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

    public void Invoke()
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i]();
        }
    }

    /// <summary>Calls the listeners for a widget of the engine: each through the runtime's fault
    /// boundary, so one that throws does not keep the others from running.</summary>
    internal void Invoke(SceneScript owner, string eventName)
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }

        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            owner.Runtime.Guard(owner, HookKind.Listener, eventName, calls[i], Runtime.ActionCall);
        }
    }
}
