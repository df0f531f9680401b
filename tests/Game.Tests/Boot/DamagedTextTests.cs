using System.Text;

namespace Tarvo.Game.Tests.Boot;

/// <summary>Configuration files whose text is damaged inside a string: the chain stops with one error
/// line naming the file, instead of an exception no reader catches.</summary>
public sealed class DamagedTextTests
{
    /// <summary>A string literal whose bytes are not UTF-8 ("\xC3(" is a lead byte without its follower).</summary>
    private static readonly byte[] NotUtf8 = [(byte)'"', 0xC3, (byte)'(', (byte)'"'];

    /// <summary>A string literal that escapes half a surrogate pair.</summary>
    private static readonly byte[] LoneSurrogate = Encoding.ASCII.GetBytes("\"\\ud800\"");

    public static TheoryData<string, string, bool, string> Cases => new()
    {
        // file, the literal in it that is damaged, damage is invalid UTF-8 (else a lone surrogate), the error names
        { "GameConfig", "\"English\"", true, "not valid UTF-8" },
        { "GameConfig", "\"English\"", false, "not text" },
        { "ImageConfig", "\"UI/Logo.png\"", true, "not valid UTF-8" },
        { "ImageConfig", "\"UI/Logo.png\"", false, "not text" },
        { "SoundConfig", "\"bgm.mp3\"", true, "not valid UTF-8" },
        { "SoundConfig", "\"bgm.mp3\"", false, "not text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedStringInAConfigurationFile_StopsTheChainWithOneErrorNamingTheFile(string name, string literal, bool notUtf8, string why)
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", name + ".json");
        if (name == "SoundConfig")
        {
            File.WriteAllText(file, "{ \"BGM\": \"bgm.mp3\" }");
        }

        Damage(file, literal, notUtf8 ? NotUtf8 : LoneSurrogate);
        using var h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));
        TarvoGame.Boot(h.Runtime);
        h.Config.AddLoadArray("Config\\SoundConfig", text => ConfigJson.Parse(text));

        h.Runner.Step(30);

        Assert.False(h.Config.IsGameStarted);
        var error = Assert.Single(h.Errors);
        Assert.Contains(name, error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void PackedFileMadeWithAnotherKey_SaysItDoesNotDecryptWithTheConfiguredKey()
    {
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        string file = Path.Combine(streaming, "Config", "GameConfig.aka");
        File.WriteAllBytes(file, CHelper.AESEncrypt("{\"DefaultGame\":\"Tarvo\",\"IsAKA\":true}", new string('k', 32)));

        using var h = new BootHarness(dev: false, streaming);
        Assert.False(h.BootToStart(maxFrames: 30));

        var error = Assert.Single(h.Errors);
        Assert.Contains("GameConfig.aka", error);
        Assert.Contains("does not decrypt with the configured key", error);
        Assert.DoesNotContain("JSON", error);
    }

    [Fact]
    public void PackedFileWithTextThatIsNotUtf8_IsReportedAsDamagedText_NotAsAWrongKey()
    {
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        string file = Path.Combine(streaming, "Config", "GameConfig.aka");
        byte[] text = [.. "{\"DefaultGame\":"u8, .. NotUtf8, .. "}"u8];
        File.WriteAllBytes(file, CHelper.AESEncrypt(text, SmallManager.sStrKey));

        using var h = new BootHarness(dev: false, streaming);
        Assert.False(h.BootToStart(maxFrames: 30));

        var error = Assert.Single(h.Errors);
        Assert.Contains("GameConfig.aka", error);
        Assert.Contains("not valid UTF-8", error);
    }

    /// <summary>Replaces the first <paramref name="literal"/> in the file with <paramref name="damaged"/>,
    /// byte for byte (a text write would repair the bytes).</summary>
    private static void Damage(string file, string literal, byte[] damaged)
    {
        byte[] bytes = File.ReadAllBytes(file);
        byte[] find = Encoding.UTF8.GetBytes(literal);
        int at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0, $"{literal} is not in {file}");
        File.WriteAllBytes(file, [.. bytes.AsSpan(0, at), .. damaged, .. bytes.AsSpan(at + find.Length)]);
    }
}
