namespace Tarvo.Fuzz;

/// <summary>
/// One reader of outside files under the fuzzer: the real inputs mutations start from, how an input
/// is damaged, and the reader run on it. <see cref="Run"/> returns the name of what became of the
/// input ("read", or the kind of the reader's documented error); any exception it lets out is a
/// fault of the reader. A target may hold a runtime or a folder between inputs; the runner disposes
/// of it at the end.
/// </summary>
public abstract class FuzzTarget : IDisposable
{
    /// <summary>Short name, used on the command line and in failure file names.</summary>
    public abstract string Name { get; }

    /// <summary>The real inputs (as the reader's bytes; a text target keeps UTF-16 bytes, which can
    /// hold half a surrogate pair).</summary>
    public abstract IReadOnlyList<byte[]> Corpus { get; }

    /// <summary>One damaged input, every choice from <paramref name="mutator"/>.</summary>
    public virtual byte[] Mutate(Mutator mutator) => mutator.Bytes(mutator.PickSeed());

    /// <summary>Feeds one input to the reader.</summary>
    public abstract string Run(byte[] input);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
