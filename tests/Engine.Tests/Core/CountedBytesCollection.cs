namespace Tarvo.Engine.Tests.Core;

/// <summary>
/// Tests that count the bytes frames allocate on their thread. Every runtime's frame steps its
/// physics world, and Jitter2 keeps some state for the whole process (it numbers every body and shape
/// from one counter, and its contact table is spread by those numbers): with worlds of other tests
/// stepping at the same time, a measured frame now and then grows a set that it does not grow alone.
/// These run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedBytesCollection
{
    public const string Name = "Counted bytes";
}
