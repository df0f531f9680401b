using Tarvo.Fuzz;

namespace Tarvo.Game.Tests.Files;

/// <summary>
/// The engine's readers of outside files (scenes, node assets, archives, sound clips, recordings) fed a few thousand damaged
/// copies of the real files: each input either reads or fails with the reader's documented error
/// naming the file. A failing input is saved with its seed (the message says where) for
/// <c>dotnet run -c Release --project bench/Bench -- fuzz replay</c>; the long run is
/// <c>-- fuzz</c> there.
/// </summary>
public sealed class EngineReaderFuzzTests
{
    private const int Seed = 1;

    public static TheoryData<string, int> Readers => new()
    {
        { "scene", 3000 },
        { "node-asset", 3000 },
        { "archive", 3000 },
        // Each input a whole decode: fewer of them.
        { "sound", 1000 },
        { "recording", 3000 },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void DamagedFiles_ReadOrFailWithTheDocumentedError(string reader, int inputs)
    {
        using var target = ReaderTargets.Create(reader);

        var report = FuzzRunner.Run(target, inputs, Seed);

        Assert.True(report.Failed == 0, report.Describe());
        // Damage that only ever failed at the first check would test nothing behind it.
        Assert.True(report.Outcomes.Count >= 2, report.Summary);
    }
}
