using System.Collections;

namespace Tarvo.Engine;

/// <summary>Something a routine can wait on; polled once per frame.</summary>
public interface IYield
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting(Runtime runtime);
}

/// <summary>Waits for seconds of game time (scaled; stands still at time scale 0), counted from the
/// yield. One instance may be cached and yielded again once its wait is over.</summary>
public sealed class WaitForSeconds(float seconds) : IYield
{
    private double until = double.NaN;

    public bool KeepWaiting(Runtime runtime) => KeepWaiting(ref until, runtime.Clock.Time, seconds);

    /// <summary>Starts the wait on the first poll and clears it when it is over, ready for the next yield.</summary>
    internal static bool KeepWaiting(ref double until, double now, float seconds)
    {
        if (double.IsNaN(until))
        {
            until = now + seconds;
        }

        if (now < until)
        {
            return true;
        }

        until = double.NaN;
        return false;
    }
}

/// <summary>Waits for seconds of real time, counted from the yield; reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYield
{
    private double until = double.NaN;

    public bool KeepWaiting(Runtime runtime) => WaitForSeconds.KeepWaiting(ref until, runtime.Clock.RealtimeSinceStartup, seconds);
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYield
{
    public bool KeepWaiting(Runtime runtime) => !condition();
}

/// <summary>A running routine; see <see cref="SceneScript.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(SceneScript owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        stack.Push(body);
    }

    /// <summary>The enumerator the routine was started with (names it in fault reports).</summary>
    internal IEnumerator Body { get; }

    public SceneScript Owner { get; }

    public bool IsDone { get; private set; }

    internal IYield? Waiting;

    public void Stop() => IsDone = true;

    internal void Advance(Runtime runtime)
    {
        if (IsDone)
        {
            return;
        }

        if (Waiting is not null)
        {
            if (Waiting.KeepWaiting(runtime))
            {
                return;
            }

            Waiting = null;
        }

        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IYield wait:
                    if (wait.KeepWaiting(runtime))
                    {
                        Waiting = wait;
                        return;
                    }

                    continue;
                default:
                    return;
            }
        }

        IsDone = true;
    }
}

/// <summary>Runs the routines of all scripts, in start order, once per frame after Update.</summary>
public sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> started = [];

    private static readonly Action<SceneScript, Routine> Step = static (owner, r) => r.Advance(owner.Runtime);

    internal RoutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count + started.Count;

    internal Routine Start(SceneScript owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"cannot start a routine on {owner}: it is not active and enabled");
        }

        var r = new Routine(owner, body);
        // The first step runs at once, like a call, so a routine that completes synchronously never
        // waits for a frame; what it yields is waited on from the next frame's pass.
        Advance(r);
        if (!r.IsDone)
        {
            started.Add(r);
        }

        return r;
    }

    internal void StopAll(SceneScript owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var r in started)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    private void Advance(Routine r)
    {
        if (!r.IsDone && !runtime.Guard(r.Owner, HookKind.Routine, r, r, Step))
        {
            // A routine that threw cannot go on: its enumerator is finished or broken.
            r.Stop();
        }
    }

    internal void Run()
    {
        // Routines started before this pass take their second step now; those started during it
        // (by a routine or a callback it makes) wait in `started` for the next frame.
        routines.AddRange(started);
        started.Clear();
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Advance(routines[i]);
        }

        routines.RemoveAll(static r => r.IsDone);
    }
}
