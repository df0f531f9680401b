namespace Tarvo.Engine.Tests.Core;

/// <summary>
/// Tests that read <see cref="Rng.Shared"/> after a seeded runtime reseeded it. The generator is one
/// for the whole process, so another test's seeded runtime made meanwhile would move the sequence
/// under them: they run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "Shared random generator";
}
