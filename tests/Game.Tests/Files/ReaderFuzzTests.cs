using Tarvo.Fuzz;

namespace Tarvo.Game.Tests.Files;

/// <summary>
/// The game's readers of outside files (encrypted configuration, the start-up's files in a packaged
/// boot, the player-data file, pictures kept beside it, the string parsers, the cipher settings) fed a few thousand damaged copies of the real
/// files: each input reads, or ends in the reader's documented outcome (an error naming the file,
/// a file moved aside or left alone). A failing input is saved with its seed (the message says
/// where) for <c>dotnet run -c Release --project bench/Bench -- fuzz replay</c>; the long run is
/// <c>-- fuzz</c> there.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable
{
    private const int Seed = 1;

    public static TheoryData<string, int> Readers => new()
    {
        { "config", 3000 },
        // A packaged boot per input: fewer of them.
        { "boot", 2000 },
        { "player-data", 3000 },
        { "pictures", 3000 },
        { "parsers", 3000 },
        { "cipher-settings", 3000 },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void DamagedFiles_EndOnlyInTheDocumentedOutcomes(string reader, int inputs)
    {
        using var target = ReaderTargets.Create(reader);

        var report = FuzzRunner.Run(target, inputs, Seed);

        Assert.True(report.Failed == 0, report.Describe());
        // Damage that only ever failed at the first check would test nothing behind it.
        Assert.True(report.Outcomes.Count >= 2, report.Summary);
    }

    public void Dispose()
    {
    }
}
