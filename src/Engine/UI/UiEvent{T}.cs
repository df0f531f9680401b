namespace Tarvo.Engine;

/// <summary>A list of listeners taking one argument; see <see cref="UiEvent"/> for the rules.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool changed;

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
}
