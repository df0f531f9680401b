namespace Tarvo.Engine;

/// <summary>
/// Delayed and repeating calls of a script operation by name, on game time. Due calls run after the
/// frame's Update calls, earliest due first (ties in scheduling order). A call that falls due while
/// its script is disabled is skipped (a repeating one keeps its rhythm and fires again once the script
/// is enabled); destroying the script cancels its calls. Main thread only.
/// </summary>
public sealed class InvokeScheduler
{
    private readonly Runtime runtime;
    private readonly List<Entry> entries = [];

    // Records of finished calls, for the next ones: a battle schedules a call per landing die.
    private readonly Stack<Entry> free = new();
    private long order;

    internal InvokeScheduler(Runtime runtime) => this.runtime = runtime;

    private sealed class Entry
    {
        public SceneScript Script = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    internal void Add(SceneScript script, string methodName, float delay, float rate)
    {
        var entry = free.Count > 0 ? free.Pop() : new Entry();
        entry.Script = script;
        entry.Name = methodName;
        entry.Call = CallOf(script, methodName);
        entry.Due = runtime.Clock.Time + Math.Max(0f, delay);
        entry.Rate = rate;
        entry.Order = order++;
        entry.Cancelled = false;
        entries.Add(entry);
    }

    /// <summary>The script's operation as a delegate, made once per script and operation (the script
    /// keeps them): a script invokes its few operations over and over.</summary>
    private static Action CallOf(SceneScript script, string methodName)
    {
        var known = script.InvokeCalls ??= [];
        for (int i = 0; i < known.Count; i++)
        {
            if (known[i].Name == methodName)
            {
                return known[i].Call;
            }
        }

        var method = ScriptOperations.Find(script.GetType(), methodName)
            ?? throw new MissingMethodException($"{script.GetType().Name} has no parameterless operation '{methodName}' to invoke");
        var call = method.CreateDelegate<Action>(script);
        known.Add((methodName, call));
        return call;
    }

    internal void Cancel(SceneScript script, string? methodName)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Script == script && (methodName is null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(SceneScript script, string methodName)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && e.Script == script && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries)
            {
                n += e.Cancelled ? 0 : 1;
            }

            return n;
        }
    }

    internal void Run(double now)
    {
        // Calls scheduled by a call that runs now are due no earlier than the next frame's pass,
        // because they are appended behind the walk's end and checked next frame.
        while (true)
        {
            Entry? next = null;
            int count = entries.Count;
            for (int i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || e.Due > now)
                {
                    continue;
                }

                if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order))
                {
                    next = e;
                }
            }

            if (next is null)
            {
                break;
            }

            if (next.Rate > 0f)
            {
                next.Due += next.Rate;
                next.Order = order++;
            }
            else
            {
                next.Cancelled = true;
            }

            if (next.Script.IsDestroyed)
            {
                next.Cancelled = true;
                continue;
            }

            if (next.Script.IsActiveAndEnabled)
            {
                runtime.Guard(next.Script, HookKind.Invoke, next.Name, next.Call, Runtime.ActionCall);
            }
        }

        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled)
            {
                e.Script = null!;
                e.Call = null!;
                free.Push(e);
            }
            else
            {
                entries[kept++] = e;
            }
        }

        entries.RemoveRange(kept, entries.Count - kept);
    }
}
