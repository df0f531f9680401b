/*
 * Checks how single keys of GameConfig change a boot that succeeds. Each test passes an edit to
 * BootWith, which applies it to a copied GameConfig.json, boots to the start of the game and hands
 * back the running harness, which the caller disposes.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Boot;

public sealed class GameConfigKeyTests
{
    /// <summary>Boots in development mode on a copy of the sources whose GameConfig is edited first.</summary>
    private static BootHarness BootWith(Action<JsonObject> edit)
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", "GameConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(config);
        File.WriteAllText(file, config.ToJsonString());
        var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        // On failure the harness's messages become the assertion text, so the log shows why the
        // boot stopped.
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        return h;
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData(null, false)]
    public void GMKey_DecidesWhetherThePanelIsOfferedAfterStartGame(string? gm, bool shown)
    {
        using var h = BootWith(c =>
        {
            // Removing the key first makes the null row mean "absent", whatever the source file
            // holds.
            c.Remove("GM");
            if (gm is not null)
            {
                c["GM"] = JsonNode.Parse(gm);
            }
        });

        int panel = h.IndexOf("GM panel enabled");
        Assert.Equal(shown, panel >= 0);
        if (shown)
        {
            Assert.True(panel > h.IndexOf("StartGame"));
        }
    }

    [Fact]
    public void DefaultGameAbsent_MakesTheGameTypeTheTextNull()
    {
        // The result is the four-letter text "null", not a null reference.
        using var h = BootWith(c => c.Remove("DefaultGame"));
        Assert.Equal("null", SC.GetC<GameTypeManager>()!.NowGameType);
    }
}
