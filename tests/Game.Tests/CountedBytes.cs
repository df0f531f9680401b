namespace Tarvo.Game.Tests;

/// <summary>Tests that count the bytes their frames allocate on their thread. Every frame steps its
/// physics world, and Jitter2 keeps some state for the whole process (body and shape numbers from one
/// counter, its contact table spread by them): beside other tests' worlds a measured frame now and
/// then grows a set it does not grow alone. These run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedBytes
{
    public const string Name = "counted bytes";
}
