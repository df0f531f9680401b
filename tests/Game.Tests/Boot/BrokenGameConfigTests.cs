/*
 * Damages or removes configuration files and checks that the start-up chain stops, with an error
 * that names the file, instead of starting the game half configured. Packed cases damage a ".aka"
 * file and boot with dev off; the others boot in development mode on JSON sources. In those,
 * TarvoGame.Boot only sets the chain up, so a test can still queue files and callbacks before
 * stepping the frames that run it.
 */
using System.Text;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Boot;

public sealed class BrokenGameConfigTests
{
    /// <summary>
    /// Five bytes cannot be whole AES blocks of 16, so NotWholeBlocks fails in decryption. NotJson
    /// is encrypted with the game's own key, so it decrypts and fails only in parsing.
    /// </summary>
    [Theory]
    [InlineData(ConfigDamage.Missing, "missing")]
    [InlineData(ConfigDamage.Empty, "empty")]
    [InlineData(ConfigDamage.NotWholeBlocks, "does not decrypt")]
    [InlineData(ConfigDamage.NotJson, "not a JSON object")]
    public void DamagedGameConfig_StopsTheChainWithAnErrorNamingTheFileAndWhy(ConfigDamage damage, string why)
    {
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        string file = Path.Combine(streaming, "Config", "GameConfig.aka");
        PackedAssets.Damage(file, damage);

        using var h = new BootHarness(dev: false, streaming);
        Assert.False(h.BootToStart(maxFrames: 30));

        var error = Assert.Single(h.Errors);
        Assert.Contains("GameConfig", error);
        Assert.Contains(why, error);
        // Without this message the chain cannot have gone on to the step that logs it.
        Assert.DoesNotContain(h.Messages, m => m.Contains("Image table", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingQueuedFile_StopsTheChainBeforeTheAfterConfigurationCallbacks()
    {
        using var h = new BootHarness(dev: true);
        TarvoGame.Boot(h.Runtime);
        // The name is queued without an extension; development mode looks for NoSuchFile.json,
        // which is the name the error carries.
        h.Config.AddLoadArray("Config\\NoSuchFile", _ => Assert.Fail("a missing file was delivered"));
        h.Config.AddAfterConfig(() => Assert.Fail("the chain went on"));

        h.Runner.Step(30);

        Assert.False(h.Config.IsGameStarted);
        Assert.Contains(h.Errors, e => e.Contains("NoSuchFile.json", StringComparison.Ordinal) && e.Contains("missing", StringComparison.Ordinal));
        // The failed load also leaves exactly one warning, apart from the error.
        Assert.Single(h.LogLines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("LoadTxtBaseFail:", StringComparison.Ordinal));
    }

    [Fact]
    public void QueuedFileThatIsNotJson_StopsTheChainWithAnErrorNamingIt()
    {
        string sources = PackedAssets.CopyOfSources();
        File.WriteAllText(Path.Combine(sources, "Config", "SoundConfig.json"), "BGM = bgm.mp3");
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        TarvoGame.Boot(h.Runtime);
        // The text is parsed inside the callback, so this failure comes after a successful read.
        // The error therefore carries the queued name, without ".json".
        h.Config.AddLoadArray("Config\\SoundConfig", text => ConfigJson.Parse(text));

        h.Runner.Step(30);

        Assert.False(h.Config.IsGameStarted);
        var error = Assert.Single(h.Errors);
        Assert.StartsWith("Config\\SoundConfig cannot be used (not JSON", error);
    }
}
