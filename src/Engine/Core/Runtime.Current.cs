namespace Tarvo.Engine;

/// <summary>
/// Which runtime is "current": the one whose frame (or disposal) is running on this thread, else the
/// one the flow made or entered last. Several runtimes may live in one process, stepped in turn on
/// one thread or on threads of their own; what reads the current runtime (the shared generator, the
/// game's state) follows the one being stepped. Entering is a thread-static swap (nothing allocated,
/// so every frame can do it); the flow's own runtime is an async-local, so parallel tests each see
/// theirs.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic]
    private static Runtime? entered;

    private static readonly AsyncLocal<Runtime?> Owned = new();

    /// <summary>The runtime being stepped on this thread, else the flow's own; null for neither.</summary>
    public static Runtime? Current => entered ?? Owned.Value;

    /// <summary>This run's random generator: seeded with <see cref="RuntimeOptions.Seed"/> when given,
    /// so a seeded run repeats whatever else runs in the process.</summary>
    public Rng Rng { get; }

    /// <summary>The state of the game booted into this runtime; the game layer owns what it is.</summary>
    public object? Game { get; set; }

    /// <summary>Makes this the flow's own runtime: current for the rest of the flow that calls it (and
    /// the work it starts), wherever no frame of another runtime is running.</summary>
    public void Own() => Owned.Value = this;

    /// <summary>Makes this runtime current on this thread until the scope is disposed, for code that
    /// works on two runtimes in turn; frames and disposal enter their runtime themselves.</summary>
    public Scope Enter()
    {
        var previous = entered;
        entered = this;
        return new Scope(previous);
    }

    /// <summary>Puts back the runtime that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope(Runtime? previous) : IDisposable
    {
        public void Dispose() => entered = previous;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, with this runtime current.</summary>
    public void Frame(float realDelta)
    {
        var previous = entered;
        entered = this;
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            entered = previous;
        }
    }
}
