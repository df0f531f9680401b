using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarvo.Engine.Tests;

/// <summary>
/// The layers the engine's tests put nodes on, beside the engine's own. They carry the game's names
/// and numbers because some tests here also boot the game in the same process, which defines its
/// layers in the same table.
/// </summary>
internal static class TestLayers
{
    public const int CBItem = 8;
    public const int Number = 9;
    public const int Platform = 10;
    public const int Dice = 11;

    // Defined when the test assembly loads, as a game defines its layers at boot: before any test
    // reads a file that names one.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only the test runner loads this assembly, and its files need the layers before any test runs.")]
    internal static void Define()
    {
        Layers.Define("CBItem", CBItem);
        Layers.Define("Number", Number);
        Layers.Define("Platform", Platform);
        Layers.Define("Dice", Dice);
    }
}
