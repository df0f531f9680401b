using System.Collections.Concurrent;
using System.Diagnostics;
namespace Tarvo.Engine;

/// <summary>
/// The frame loop. One <see cref="Frame"/> runs, in this order:
/// 1. the clock advances (scaled and real time);
/// 2. URL requests issued in earlier frames complete;
/// 3. queued pointer, key and gamepad events of the frame are applied and dispatched to the UI (a
///    queued screen size is applied to the device first, before the clock advances);
/// 4. pending <see cref="SceneScript.Start"/> calls;
/// 5. fixed steps: kinematic nodes are sampled once (see <see cref="PhysicsWorld.BeginFrameSteps"/>), then for
///    each step every FixedUpdate, then the physics step (bodies and nodes in step);
///    at most <see cref="FrameClock.MaxFixedStepsPerFrame"/> steps, the rest of the backlog dropped;
/// 6. pending Start calls of scripts created during the fixed steps;
/// 7. every Update; 8. due delayed calls (game time); 9. routines; 10. every LateUpdate;
/// 11. the audio backend's update; 12. tick lists commit the removals of the frame.
/// A <see cref="Tap"/> (a recording or a replay) sees the frame's time and queued input before step 1
/// and the finished frame after step 12. The host draws after it returns. Every call into game code goes through <see cref="Guard"/>:
/// a script that throws is reported and the walk goes on with the next one.
/// </summary>
public sealed partial class Runtime
{
    private readonly ScriptList updateList = new(0);
    private readonly ScriptList lateList = new(1);
    private readonly ScriptList fixedList = new(2);
    private readonly List<SceneScript> startQueue = [];
    private readonly List<SceneScript> startBatch = [];

    /// <summary>What watches or drives every frame at its edges: a <see cref="FrameRecorder"/> writing
    /// the run down, or a <see cref="ReplayPlayer"/> feeding a recorded run back; null for neither.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Stopwatch ticks of the frames' fixed steps: every FixedUpdate and the physics steps
    /// they lead to, the whole physics work of a step, which the benchmarks time.</summary>
    internal long FixedTicks { get; private set; }

    /// <summary>Fixed steps run so far (see <see cref="FixedTicks"/>).</summary>
    internal long FixedSteps { get; private set; }

    private void RunFrame(float realDelta)
    {
        var tap = Tap;
        if (tap is not null)
        {
            realDelta = tap.BeginFrame(this, realDelta);
        }

        if (Input.QueuedScreen is { } screen)
        {
            Input.QueuedScreen = null;
            Device.Resize(screen.Width, screen.Height);
        }

        Clock.BeginFrame(realDelta);
        Requests.Poll();
        Input.BeginFrame();
        Events.ProcessInput(Input);

        RunStarts();
        Clock.FixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        float step = Clock.FixedDeltaTime;
        long fixedStart = Stopwatch.GetTimestamp();
        while (Clock.FixedAccumulator >= step && steps < Clock.MaxFixedStepsPerFrame)
        {
            if (steps == 0)
            {
                // Kinematic nodes as the last frame left them, before any FixedUpdate moves them.
                Physics.BeginFrameSteps();
            }

            fixedList.Run(this, HookKind.FixedUpdate);
            Physics.Step(step);
            Clock.FixedAccumulator -= step;
            steps++;
        }

        if (steps > 0)
        {
            Physics.EndFrameSteps();
            FixedTicks += Stopwatch.GetTimestamp() - fixedStart;
            FixedSteps += steps;
        }

        if (Clock.FixedAccumulator >= step)
        {
            Clock.FixedAccumulator = 0f;
        }

        RunStarts();
        updateList.Run(this, HookKind.Update);
        Invokes.Run(Clock.Time);
        Routines.Run();
        lateList.Run(this, HookKind.LateUpdate);
        Audio.Update();

        updateList.Commit();
        lateList.Commit();
        fixedList.Commit();
        Input.EndFrame();
        tap?.EndFrame(this);
    }

    private void RunStarts()
    {
        // Start calls may enable more scripts; they join this same pass.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
            for (int i = 0; i < startBatch.Count; i++)
            {
                var s = startBatch[i];
                s.StartQueued = false;
                if (s.Started || !s.IsActiveAndEnabled)
                {
                    continue;
                }

                s.Started = true;
                Call(s, HookKind.Start);
            }
        }
    }

    /// <summary>Brings a script's hook state in line with its enabled flag and its node's activity:
    /// Awake on first activity, OnEnable/OnDisable on change, tick-list membership.</summary>
    internal void RefreshScript(SceneScript s)
    {
        if (s.IsDestroyed)
        {
            return;
        }

        if (!s.Awoken && s.Node.ActiveInHierarchy)
        {
            s.Awoken = true;
            Call(s, HookKind.Awake);
            if (s.IsDestroyed)
            {
                return;
            }
        }

        bool shouldRun = s.Awoken && s.IsActiveAndEnabled;
        if (shouldRun && !s.EnableDelivered)
        {
            s.EnableDelivered = true;
            Call(s, HookKind.OnEnable);
            if (!s.IsActiveAndEnabled || !s.EnableDelivered)
            {
                return;
            }

            var hooks = HooksOf(s);
            if ((hooks & ScriptHooks.Update) != 0)
            {
                updateList.Add(s);
            }

            if ((hooks & ScriptHooks.LateUpdate) != 0)
            {
                lateList.Add(s);
            }

            if ((hooks & ScriptHooks.FixedUpdate) != 0)
            {
                fixedList.Add(s);
            }

            if (!s.Started && !s.StartQueued)
            {
                s.StartQueued = true;
                startQueue.Add(s);
            }
        }
        else if (!shouldRun && s.EnableDelivered)
        {
            s.EnableDelivered = false;
            updateList.Remove(s);
            lateList.Remove(s);
            fixedList.Remove(s);
            Routines.StopAll(s);
            Call(s, HookKind.OnDisable);
        }
    }

    internal void DestroyScript(SceneScript s)
    {
        if (s.IsDestroyed)
        {
            return;
        }

        if (s.EnableDelivered)
        {
            s.EnableDelivered = false;
            updateList.Remove(s);
            lateList.Remove(s);
            fixedList.Remove(s);
            Call(s, HookKind.OnDisable);
        }

        Routines.StopAll(s);
        Invokes.Cancel(s, null);
        s.IsDestroyed = true;
        if (s.Awoken)
        {
            Call(s, HookKind.OnDestroy);
        }

        s.Node.RemoveScriptEntry(s);
    }

    // Type facts are the same for every runtime in the process; runtimes on other threads (parallel
    // tests, tools) read and fill the cache at the same time.
    private static readonly ConcurrentDictionary<Type, ScriptHooks> HookCache = [];

    private static ScriptHooks HooksOf(SceneScript s)
    {
        if (s.Hooks != ScriptHooks.Unknown)
        {
            return s.Hooks;
        }

        var type = s.GetType();
        if (!HookCache.TryGetValue(type, out var hooks))
        {
            hooks = ScriptHooks.None;
            if (Overrides(type, nameof(SceneScript.Update)))
            {
                hooks |= ScriptHooks.Update;
            }

            if (Overrides(type, nameof(SceneScript.LateUpdate)))
            {
                hooks |= ScriptHooks.LateUpdate;
            }

            if (Overrides(type, nameof(SceneScript.FixedUpdate)))
            {
                hooks |= ScriptHooks.FixedUpdate;
            }

            HookCache[type] = hooks;
        }

        s.Hooks = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneScript);
    }
}
