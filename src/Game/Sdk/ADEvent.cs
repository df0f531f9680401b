/// <summary>
/// The listeners of one rewarded-advert button event, called in the order added, with no arguments.
/// A button's screen sets them up when it is made; they are run-time state, not stored in assets.
/// </summary>
public sealed class ADEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners; one added or removed during the call takes effect next time.</summary>
    public void Invoke()
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
