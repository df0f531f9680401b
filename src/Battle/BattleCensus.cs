using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tarvo.Engine;

/// <summary>
/// A count of everything a long session could pile up: the scene's nodes (the live ones, the copies
/// the battle's dice and cube pools hold, the nodes of the hidden copies the particle and element
/// services keep for reuse and of the sound service's channel players, and all other nodes), scripts and physics bodies; pending timers, delayed calls and routines, and the timer lists' free records; the
/// listeners of entity properties (<see cref="BindPropManager"/>), of the scripts' events (buttons'
/// clicks, event triggers, any <see cref="SceneEventBase"/> field) and of the game's static events;
/// and the managed heap after a full collection. The soak run takes one at
/// the same moment of many battles (a battle's start, when the restart has put every copy back in its
/// pool) and compares them. Taking one walks the scene and uses reflection: it is a diagnostic, never
/// called per frame.
/// </summary>
public readonly record struct BattleCensus(
    int LiveNodes,
    int PooledNodes,
    int InUse,
    int ServicePooled,
    int OtherNodes,
    int Scripts,
    int Bodies,
    int Timers,
    int FreeTimerRecords,
    int PropListeners,
    int EventListeners,
    int StaticListeners,
    long HeapBytes)
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EventFields = new();
    private static FieldInfo[]? staticDelegates;

    /// <summary>Counts that must be the same at the same moment of every battle, with their names, for
    /// messages: all but the pools' copies, which may grow to the most a battle had out at once (the
    /// services' pools too: a rare moment with one effect more than ever before keeps one copy more;
    /// and the timer lists' free records, up to the most timers there were at once), and the heap,
    /// which is measured rather than compared.</summary>
    public IEnumerable<(string Name, int Count)> Steady =>
    [
        ("live nodes", LiveNodes), ("nodes outside the pools", OtherNodes), ("scripts outside the pools", Scripts),
        ("bodies", Bodies), ("timers", Timers), ("property listeners", PropListeners),
        ("event listeners", EventListeners), ("static listeners", StaticListeners),
    ];

    /// <summary>The battle's pools, each with its template: the thrown dice and the small cubes.</summary>
    public static (SceneNode Parent, SceneNode Template)[] Pools()
    {
        var pools = new List<(SceneNode, SceneNode)>(2);
        if (GameComponent.Instance?.mShotComponnent is { mBullet: { } die } shot)
        {
            pools.Add((shot.Node, die));
        }

        if (CubeParentComponent.Instance is { mItem: { } cube } cubes)
        {
            pools.Add((cubes.Node, cube));
        }

        return [.. pools];
    }

    /// <summary>Timers running or waiting to enter their lists now, in all of the timer service's lists;
    /// no allocation, so the soak run counts it every frame for the most there were at once.</summary>
    public static int TimersNow()
    {
        int n = 0;
        if (SC.GetC<TimerManager>() is { } tm)
        {
            foreach (var list in tm.mTimerDic.Values)
            {
                n += list.dicRunTeam.Count + list.dicAddTeam.Count;
            }
        }

        return n;
    }

    /// <summary>The copies of the pools' templates now shown, that is taken from their pool; no
    /// allocation, so the soak run counts it every frame for the most ever out at once.</summary>
    public static int CopiesInUse((SceneNode Parent, SceneNode Template)[] pools)
    {
        int n = 0;
        foreach (var (parent, template) in pools)
        {
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                n += children[i] != template && children[i].ActiveSelf ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Counts the runtime's scene and the game's services now; with <paramref name="heap"/> it
    /// first collects fully, so <see cref="HeapBytes"/> holds only what is still reachable.</summary>
    public static BattleCensus Take(Runtime runtime, bool heap = true)
    {
        var pools = Pools();
        SceneNode?[] services = [SC.GetC<CParticleManager>()?.ParticlePool, SC.GetC<GameElementManager>()?.GameElementPool];
        // The sound service's channel players count with the services' copies, live or not: one is
        // made on the first play of a sound of its channel, so a channel first heard late in a session
        // (a rarer sound) adds one once, up to the channels of the sound table.
        var channels = runtime.Find("Canvas/SoundManager", includeInactive: true);
        var counts = new Tally();
        foreach (var root in runtime.Roots)
        {
            Walk(root, pools, services, channels, ref counts);
        }

        int inUse = CopiesInUse(pools);

        int timers = runtime.Invokes.PendingCount + runtime.Routines.Count;
        int freeTimers = 0;
        if (SC.GetC<TimerManager>() is { } tm)
        {
            foreach (var list in tm.mTimerDic.Values)
            {
                timers += list.dicRunTeam.Count + list.dicAddTeam.Count + list.frameCallbackList.Count;
                freeTimers += list.dicTimerPool.Count;
            }
        }

        int props = 0;
        foreach (var byProp in BindPropManager.customCallbackTable.Values)
        {
            foreach (var listeners in byProp.Values)
            {
                props += listeners.Count;
            }
        }

        long bytes = 0;
        if (heap)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            bytes = GC.GetTotalMemory(forceFullCollection: true);
        }

        return new BattleCensus(counts.Live, counts.Copies - inUse, inUse, counts.ServiceNodes, counts.Other, counts.Scripts, runtime.Physics.BodyCount, timers, freeTimers, props, counts.Events, StaticListenerCount(), bytes);
    }

    /// <summary>A line of the counts, for the benchmark's table and test messages.</summary>
    public override string ToString() =>
        $"live nodes {LiveNodes}, pooled nodes {PooledNodes} (+{InUse} in use), services' pooled nodes {ServicePooled}, other nodes {OtherNodes}, scripts {Scripts}, bodies {Bodies}, timers {Timers} (+{FreeTimerRecords} free records), " +
        $"property listeners {PropListeners}, event listeners {EventListeners}, static listeners {StaticListeners}, heap {HeapBytes / 1024.0 / 1024.0:F1} MiB";

    private struct Tally
    {
        public int Live;
        public int Other;
        public int Scripts;
        public int Events;
        public int Copies;
        public int ServiceNodes;
    }

    /// <summary>Counts a node tree: live nodes everywhere; scripts, their listeners and the nodes
    /// themselves only outside the pools' copies (each battle pool copy counted once, as pooled or in
    /// use; the services' hidden copies by their nodes).</summary>
    private static void Walk(SceneNode node, (SceneNode Parent, SceneNode Template)[] pools, SceneNode?[] services, SceneNode? channels, ref Tally t)
    {
        t.Live += node.ActiveInHierarchy ? 1 : 0;
        t.Other++;
        foreach (var script in node.Scripts)
        {
            t.Scripts++;
            t.Events += ListenersOf(script);
        }

        bool isService = Array.IndexOf(services, node) >= 0;
        SceneNode? template = null;
        bool isPool = false;
        foreach (var (parent, tp) in pools)
        {
            if (parent == node)
            {
                isPool = true;
                template = tp;
            }
        }

        foreach (var child in node.Children)
        {
            if (isPool && child != template)
            {
                t.Copies++;
                LiveIn(child, ref t.Live);
            }
            else if (isService)
            {
                t.ServiceNodes += NodesIn(child);
                LiveIn(child, ref t.Live);
            }
            else if (node == channels)
            {
                t.ServiceNodes += NodesIn(child);
            }
            else
            {
                Walk(child, pools, services, channels, ref t);
            }
        }
    }

    private static int NodesIn(SceneNode node)
    {
        int n = 1;
        foreach (var child in node.Children)
        {
            n += NodesIn(child);
        }

        return n;
    }

    private static void LiveIn(SceneNode node, ref int live)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        live++;
        foreach (var child in node.Children)
        {
            LiveIn(child, ref live);
        }
    }

    private static int ListenersOf(SceneScript script)
    {
        int n = 0;
        foreach (var field in FieldsOf(script.GetType()))
        {
            switch (field.GetValue(script))
            {
                case SceneEventBase e:
                    n += e.ListenerCount + e.StoredCalls.Count;
                    break;
                case IDictionary named:
                    // Events by name (the touch area's three, the pictures' waiting callers).
                    foreach (var value in named.Values)
                    {
                        if (value is SceneEventBase one)
                        {
                            n += one.ListenerCount + one.StoredCalls.Count;
                        }
                    }

                    break;
            }
        }

        if (script is EventTrigger trigger)
        {
            // An entry counts even when empty: dead entries piling up are a leak as much as listeners.
            foreach (var entry in trigger.Triggers)
            {
                n += 1 + entry.Callback.ListenerCount + entry.Callback.StoredCalls.Count;
            }
        }

        return n;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (!EventFields.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(SceneEventBase).IsAssignableFrom(f.FieldType) || IsEventsByName(f.FieldType))
                    {
                        list.Add(f);
                    }
                }
            }

            fields = [.. list];
            EventFields[type] = fields;
        }

        return fields;
    }

    private static bool IsEventsByName(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
        && typeof(SceneEventBase).IsAssignableFrom(type.GetGenericArguments()[1]);

    /// <summary>Handlers on the game's static events and delegate fields (such as the controller's
    /// landing and end events, held by the current game), which outlive every scene and so hold
    /// whatever subscribed.</summary>
    private static int StaticListenerCount()
    {
        if (staticDelegates is null)
        {
            var list = new List<FieldInfo>();
            foreach (var type in typeof(SC).Assembly.GetTypes().Concat(typeof(BattleCensus).Assembly.GetTypes()))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsLiteral && !f.IsInitOnly)
                    {
                        list.Add(f);
                    }
                }
            }

            staticDelegates = [.. list];
        }

        int n = GameContext.Current.SlotListenerCount();
        foreach (var f in staticDelegates)
        {
            if (f.GetValue(null) is Delegate d)
            {
                n += d.GetInvocationList().Length;
            }
        }

        return n;
    }
}
