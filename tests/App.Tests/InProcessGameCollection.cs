namespace Tarvo.App.Tests;

/// <summary>
/// Tests that boot the game inside the test process. One booted game's state (its service registry,
/// the player's entity, the battle's instances, the shared random generator) is still held for the
/// whole process, so these take turns in one collection, beside the tests that run the App as a
/// process of its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGameCollection
{
    public const string Name = "Game booted in this process";
}
