/*
 * Runs the game's executable headless, twice with the same seed, and checks what its self-player
 * prints. Both runs go through Play, which passes the seed, the battle count and a data folder to
 * AppProcess.Run. The folders lie in a temporary directory with a GUID in its name, which Dispose
 * deletes with everything in it.
 */
namespace Tarvo.App.Tests;

/// <summary>Self-played battles from the command line, headless and seeded.</summary>
public sealed class SelfPlayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-selfplay-" + Guid.NewGuid().ToString("N"));

    public SelfPlayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private (int Code, string Stdout, string Stderr) Play(int seed, int battles, string data) =>
        AppProcess.Run(dir, false, "--headless", "--autoplay", "--battles", battles.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, data));

    [Fact]
    public void Battles_PrintOneLinePerBattleAndASummary_TheSameOnEveryRunOfASeed_AndExitZero()
    {
        // The runs share a seed but not a data folder, so nothing the first one saves can reach
        // the second and change its battles.
        var first = Play(11, 3, "a");
        var second = Play(11, 3, "b");

        Assert.True(first.Code == 0, $"exit {first.Code}: {first.Stderr}");
        Assert.True(second.Code == 0, $"exit {second.Code}: {second.Stderr}");
        string[] lines = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three battles and one summary: any other non-empty line on standard output fails here.
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Matches($@"^battle {i + 1}: winner=(player|enemy) length=\d+\.\d\d throws=\d+/\d+ dice=\d+/\d+ cubes=\d+/\d+$", lines[i]);
        }

        Assert.Matches(@"^summary: battles=3 wins=(\d) losses=(\d) mean_length=\d+\.\d\d$", lines[3]);
        Assert.Equal(first.Stdout, second.Stdout);
    }
}
