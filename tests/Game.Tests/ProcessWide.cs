namespace Tarvo.Game.Tests;

/// <summary>Tests that change what belongs to the whole process (the working folder, environment
/// variables, the console) and so must not run beside any other test; every game's own state is the
/// game's, so nothing else needs this.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
