using Tarvo.Engine;

/// <summary>
/// The game's own layers beside the engine's. The battle's physics queries and ray casts are
/// restricted to "CBItem" (the cubes on the platforms) and "Number" (the faces of a die); the others
/// sort the battle's nodes. Scene and template files name them by text, so they are defined at boot
/// (<see cref="TarvoGame.Register"/>) before any game file is read.
/// </summary>
public static class GameLayers
{
    public const int CBItem = 8;
    public const int Number = 9;
    public const int Platform = 10;
    public const int Dice = 11;
    public const int Role = 12;

    /// <summary>Names the game's layers in the engine's layer table; doing it again does nothing.</summary>
    public static void Define()
    {
        Layers.Define("CBItem", CBItem);
        Layers.Define("Number", Number);
        Layers.Define("Platform", Platform);
        Layers.Define("Dice", Dice);
        Layers.Define("Role", Role);
    }
}
