using Tarvo.Engine;

/// <summary>
/// Everything one booted game holds: the registry's table, the click lock, the boot script, the
/// listener table, the player's entity, the warnings already given, and a slot per
/// <see cref="GameSlot{T}"/> (the scripts' live instances, the game's events, the SDK objects). The
/// static names the game uses (<see cref="SC.GetC{T}"/>, <see cref="RoleData.entityMe"/>, the
/// battle's <c>Instance</c> fields, ...) read and write the current game's, so two games in one
/// process, stepped in turn or on two threads, never see each other's.
/// <para>The current game is that of the runtime being stepped on this thread (a frame enters its
/// runtime, see <see cref="Runtime.Current"/>), else the one the flow booted or attached last; a flow
/// that has none gets a game of its own, with no runtime, on first use.</para>
/// </summary>
public sealed class GameContext
{
    private static readonly AsyncLocal<GameContext?> Owned = new();
    private static int slotCount;

    // Room for every slot the game declares, so that no slot first written in a battle grows it.
    private object?[] slots = new object?[Math.Max(Volatile.Read(ref slotCount), 64)];

    private GameContext(Runtime? runtime) => Runtime = runtime;

    /// <summary>The runtime this game is booted into, or none.</summary>
    public Runtime? Runtime { get; }

    /// <summary>The current game (never null: see the class remarks).</summary>
    public static GameContext Current
    {
        get
        {
            if (Runtime.Current?.Game is GameContext game)
            {
                return game;
            }

            return Owned.Value ?? OwnNew(null);
        }
    }

    /// <summary>A fresh game for <paramref name="runtime"/> (the last one it held forgotten), made the
    /// flow's current one: every boot starts from nothing.</summary>
    public static GameContext Boot(Runtime runtime) => OwnNew(runtime);

    /// <summary>The game of <paramref name="runtime"/>, made the flow's current one; a fresh one if it
    /// holds none yet.</summary>
    public static GameContext Of(Runtime runtime)
    {
        if (runtime.Game is GameContext game)
        {
            runtime.Own();
            Owned.Value = game;
            return game;
        }

        return OwnNew(runtime);
    }

    private static GameContext OwnNew(Runtime? runtime)
    {
        var game = new GameContext(runtime);
        if (runtime is not null)
        {
            runtime.Game = game;
            runtime.Own();
        }

        Owned.Value = game;
        return game;
    }

    /// <summary>Makes this game current on this thread until the scope ends, for code that works on
    /// two games in turn (each frame of a runtime enters the runtime's game by itself).</summary>
    /// <exception cref="InvalidOperationException">The game has no runtime.</exception>
    public Runtime.Scope Enter() =>
        (Runtime ?? throw new InvalidOperationException("a game without a runtime cannot be entered")).Enter();

    /// <summary>The registry's table: each service by its type's full name.</summary>
    internal Dictionary<string, SingletonBase> Services { get; } = [];

    /// <summary>The global click lock.</summary>
    internal bool ClickLock;

    /// <summary>The boot script.</summary>
    internal GameManager? BootScript;

    /// <summary>The property listeners: entity id, then property name.</summary>
    internal Dictionary<int, Dictionary<string, List<CustomCallBackDelelage>>> PropListeners { get; } = [];

    /// <summary>The player's entity.</summary>
    internal Entity? Me;

    /// <summary>The warnings given once already (key and kind).</summary>
    internal HashSet<string> Warned { get; } = new(StringComparer.Ordinal);

    internal CauseWarning DataFolderWarning { get; } = new();

    internal CauseWarning DataWriteWarning { get; } = new();

    /// <summary>The last number a timer list gave a timer's name.</summary>
    internal int TimerIndex;

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    /// <summary>The slot's value; reading a slot never written allocates nothing.</summary>
    internal T? Read<T>(int index)
    {
        var held = slots;
        return (uint)index < (uint)held.Length && held[index] is SlotBox<T> box ? box.Value : default;
    }

    internal SlotBox<T> Box<T>(int index)
    {
        var held = slots;
        if ((uint)index < (uint)held.Length && held[index] is SlotBox<T> box)
        {
            return box;
        }

        return NewBox<T>(index);
    }

    private SlotBox<T> NewBox<T>(int index)
    {
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }

        var box = new SlotBox<T>();
        slots[index] = box;
        return box;
    }

    /// <summary>Handlers held by this game's event slots (for the battle census: they outlive scenes).</summary>
    public int SlotListenerCount()
    {
        int n = 0;
        foreach (var held in slots)
        {
            if (held is IDelegateBox { Delegate: { } d })
            {
                n += d.GetInvocationList().Length;
            }
        }

        return n;
    }
}

internal interface IDelegateBox
{
    Delegate? Delegate { get; }
}

/// <summary>One game's value of a slot; a class so that writes allocate nothing after the first.</summary>
internal sealed class SlotBox<T> : IDelegateBox
{
    public T? Value;

    public Delegate? Delegate => Value as Delegate;
}

/// <summary>
/// A value that each game holds its own of: a static a type declares for what belongs to one booted
/// game (a script's live instance, an SDK object), read and written through its
/// <see cref="Value"/>, which is the current game's (see <see cref="GameContext"/>). Reading and
/// writing allocate nothing once the game has the slot.
/// </summary>
public sealed class GameSlot<T>
{
    private readonly int index = GameContext.NewSlot();

    /// <summary>The current game's value; default until set in that game.</summary>
    public T? Value
    {
        get => GameContext.Current.Read<T>(index);
        set => GameContext.Current.Box<T>(index).Value = value;
    }
}

/// <summary>
/// A static event of which each game holds its own handlers: declare the event with
/// <c>add =&gt; slot.Add(value); remove =&gt; slot.Remove(value);</c> and raise
/// <c>slot.Handlers?.Invoke(...)</c>.
/// </summary>
public sealed class GameEvent<T>
    where T : Delegate
{
    private readonly GameSlot<T> slot = new();

    /// <summary>The current game's handlers, or none.</summary>
    public T? Handlers => slot.Value;

    public void Add(T? handler) => slot.Value = (T?)Delegate.Combine(slot.Value, handler);

    public void Remove(T? handler) => slot.Value = (T?)Delegate.Remove(slot.Value, handler);
}
