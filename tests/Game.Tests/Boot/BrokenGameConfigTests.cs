using System.Text;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Boot;

public sealed class BrokenGameConfigTests
{
    public enum Damage
    {
        Missing,
        Empty,
        NotWholeBlocks,
        NotJson,
    }

    [Theory]
    [InlineData(Damage.Missing, "missing")]
    [InlineData(Damage.Empty, "empty")]
    [InlineData(Damage.NotWholeBlocks, "does not decrypt")]
    [InlineData(Damage.NotJson, "not a JSON object")]
    public void DamagedGameConfig_StopsTheChainWithAnErrorNamingTheFileAndWhy(Damage damage, string why)
    {
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        string file = Path.Combine(streaming, "Config", "GameConfig.aka");
        switch (damage)
        {
            case Damage.Missing:
                File.Delete(file);
                break;
            case Damage.Empty:
                File.WriteAllBytes(file, []);
                break;
            case Damage.NotWholeBlocks:
                File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
                break;
            case Damage.NotJson:
                File.WriteAllBytes(file, CHelper.AESEncrypt(Encoding.UTF8.GetBytes("DefaultGame = Tarvo"), SmallManager.sStrKey));
                break;
        }

        using var h = new BootHarness(dev: false, streaming);
        Assert.False(h.BootToStart(maxFrames: 30));

        var error = Assert.Single(h.Errors);
        Assert.Contains("GameConfig", error);
        Assert.Contains(why, error);
        Assert.DoesNotContain(h.Messages, m => m.Contains("Image table", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingQueuedFile_StopsTheChainBeforeTheAfterConfigurationCallbacks()
    {
        using var h = new BootHarness(dev: true);
        TarvoGame.Boot(h.Runtime);
        h.Config.AddLoadArray("Config\\NoSuchFile", _ => Assert.Fail("a missing file was delivered"));
        h.Config.AddAfterConfig(() => Assert.Fail("the chain went on"));

        h.Runner.Step(30);

        Assert.False(h.Config.IsGameStarted);
        Assert.Contains(h.Errors, e => e.Contains("NoSuchFile.json", StringComparison.Ordinal) && e.Contains("missing", StringComparison.Ordinal));
        Assert.Single(h.LogLines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("LoadTxtBaseFail:", StringComparison.Ordinal));
    }

    [Fact]
    public void QueuedFileThatIsNotJson_StopsTheChainWithAnErrorNamingIt()
    {
        string sources = PackedAssets.CopyOfSources();
        File.WriteAllText(Path.Combine(sources, "Config", "SoundConfig.json"), "BGM = bgm.mp3");
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        TarvoGame.Boot(h.Runtime);
        h.Config.AddLoadArray("Config\\SoundConfig", text => ConfigJson.Parse(text));

        h.Runner.Step(30);

        Assert.False(h.Config.IsGameStarted);
        var error = Assert.Single(h.Errors);
        Assert.StartsWith("Config\\SoundConfig cannot be used (not JSON", error);
    }
}
