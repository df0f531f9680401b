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
    private long order;

    internal InvokeScheduler(Runtime runtime) => this.runtime = runtime;

    private sealed class Entry
    {
        public required SceneScript Script;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;
        public long Order;
        public bool Cancelled;
    }

    internal void Add(SceneScript script, string methodName, float delay, float rate)
    {
        var method = ScriptOperations.Find(script.GetType(), methodName)
            ?? throw new MissingMethodException($"{script.GetType().Name} has no parameterless operation '{methodName}' to invoke");
        entries.Add(new Entry
        {
            Script = script,
            Name = methodName,
            Call = method.CreateDelegate<Action>(script),
            Due = runtime.Clock.Time + Math.Max(0f, delay),
            Rate = rate,
            Order = order++,
        });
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

        entries.RemoveAll(static e => e.Cancelled);
    }
}
