namespace Tarvo.Engine;

/// <summary>
/// The one listener list behind every event of scripts and widgets (<see cref="SceneEvent"/>,
/// <see cref="SceneEvent{T}"/>). It holds two kinds of listeners: stored calls
/// (<see cref="StoredCall"/>: a script of the same tree and an operation name, kept in node assets and
/// scene files and re-bound in every copy of the tree) and code listeners added at run time (never
/// stored, never copied). An invocation calls the stored calls, then the code listeners, each in the
/// order added. Adding the same code listener twice calls it twice; removing takes out its first
/// entry. Listeners added or removed during an invocation take effect from the next one. Calls of
/// destroyed scripts are skipped. Invoking allocates nothing, except that the first invocation after
/// a change that alters the number of listeners takes a new snapshot of the list. Every listener is called through <c>Deliver</c>. Main thread only.
/// </summary>
public abstract class SceneEventBase
{
    private readonly List<StoredCall> stored = [];
    private readonly List<Delegate> listeners = [];
    private object[] snapshot = [];
    private bool changed;
    private int raising;

    /// <summary>The stored calls, in call order.</summary>
    public IReadOnlyList<StoredCall> StoredCalls => stored;

    /// <summary>The number of code listeners (stored calls not counted).</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Whether <paramref name="listener"/> is among the code listeners (delegates compare by
    /// target and method), for lists that take each listener once.</summary>
    public bool HasListener(Delegate listener) => listeners.Contains(listener);

    /// <summary>Appends a stored call (tools, tests, and the asset reader).</summary>
    public void AddStoredCall(StoredCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        stored.Add(call);
        changed = true;
    }

    /// <summary>Appends a stored call of <paramref name="target"/>'s operation; see <see cref="StoredCall.Create"/>.</summary>
    public StoredCall AddStoredCall(SceneScript target, string operation, object? argument = null)
    {
        var call = StoredCall.Create(target, operation, argument);
        AddStoredCall(call);
        return call;
    }

    public void RemoveAllStoredCalls()
    {
        stored.Clear();
        changed = true;
    }

    /// <summary>Removes every code listener; the stored calls stay (they are data of the tree).</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    private protected void Add(Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    private protected void Remove(Delegate listener)
    {
        if (listeners.Remove(listener))
        {
            changed = true;
        }
    }

    /// <summary>Calls every listener with <paramref name="arg"/> (parameterless ones without), each
    /// through the runtime's fault boundary, so one that throws does not keep the others from running:
    /// a stored call on behalf of its target script, a code listener on behalf of
    /// <paramref name="owner"/> (the widget raising the event; when game code raises it, none, and the
    /// calling hook's own boundary holds).</summary>
    private protected void Raise<T>(T arg, SceneScript? owner, string? eventName)
    {
        if (changed)
        {
            // A snapshot of the same length is refilled in place (a widget whose listeners are taken
            // off and put back on every disable and enable), unless an invocation is walking it.
            int count = stored.Count + listeners.Count;
            var all = raising == 0 && snapshot.Length == count ? snapshot : new object[count];
            for (int i = 0; i < stored.Count; i++)
            {
                all[i] = stored[i];
            }

            for (int i = 0; i < listeners.Count; i++)
            {
                all[stored.Count + i] = listeners[i];
            }

            snapshot = all;
            changed = false;
        }

        var calls = snapshot;
        raising++;
        try
        {
            for (int i = 0; i < calls.Length; i++)
            {
                var listener = calls[i];
                var on = listener is StoredCall call ? call.Target : owner;
                if (on is null)
                {
                    Deliver(listener, arg);
                }
                else
                {
                    on.Runtime.Guard(on, HookKind.Listener, eventName, (listener, arg), Guarded<T>.Call);
                }
            }
        }
        finally
        {
            raising--;
        }
    }

    private static class Guarded<T>
    {
        public static readonly Action<SceneScript, (object Listener, T Arg)> Call = static (_, p) => Deliver(p.Listener, p.Arg);
    }

    /// <summary>The single place where a listener is called.</summary>
    private static void Deliver<T>(object listener, T arg)
    {
        switch (listener)
        {
            case StoredCall call:
                call.Invoke();
                break;
            case Action action:
                action();
                break;
            default:
                ((Action<T>)listener)(arg);
                break;
        }
    }

    /// <summary>A new event of the same type whose stored calls target the copies that
    /// <paramref name="remap"/> gives (targets outside the copied tree stay); code listeners stay behind.</summary>
    internal SceneEventBase CopyStored(IReadOnlyDictionary<object, object> remap)
    {
        var copy = (SceneEventBase)Activator.CreateInstance(GetType())!;
        foreach (var call in stored)
        {
            copy.stored.Add(remap.TryGetValue(call.Target, out var mapped) ? call.Rebind((SceneScript)mapped) : call);
        }

        copy.changed = true;
        return copy;
    }
}
