/*
 * Tests SoundManager from the loading of its table to the playing of single sounds. Sounds are
 * started by name, each channel has one player on a numbered node under Canvas/SoundManager, and
 * the silent backend's list tells what was really started. Most tests first wait for all clips.
 * Two others look at the table itself: one hands over a made-up table through the config callback,
 * the other packs a damaged file and expects the boot to stop.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

/// <summary>The sound service on the real sound table and clips, booted headless; the silent backend
/// records what would have sounded.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);

    public void Dispose() => h.Dispose();

    private SoundManager Sound => SC.GetC<SoundManager>()!;

    private IReadOnlyList<string> Played => ((SilentAudioBackend)h.Runtime.Audio.Backend).Played;

    /// <summary>Boots to the start screen and waits until every clip of the table has arrived.</summary>
    private void BootWithClips()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // Taken from the loaded table, so this wait keeps working when sounds are added or
        // removed.
        int clips = ((JsonObject)Sound.config!).Count;
        Assert.True(h.Runner.StepUntil(() => Sound.mSoundDic.Count == clips, 120), string.Join("\n", h.Messages));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boot_LoadsEveryClip_AndStartsTheMusicOnItsChannel(bool packaged)
    {
        using var p = new BootHarness(dev: !packaged, packaged ? PackedAssets.Project : null);
        Assert.True(p.BootToStart(), string.Join("\n", p.Messages));
        var sound = SC.GetC<SoundManager>()!;
        // A fixed number, unlike the wait in BootWithClips: it has to change whenever the table
        // gains or loses a clip.
        Assert.True(p.Runner.StepUntil(() => sound.mSoundDic.Count == 13, 120), string.Join("\n", p.Messages));

        var music = p.Runtime.Find("Canvas/SoundManager/0")!.GetScript<AudioPlayer>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        // Compares the whole list, so any other sound started during the boot would fail it. The
        // backend marks looping clips with "(loop)".
        Assert.Equal(["BGM (loop)"], ((SilentAudioBackend)p.Runtime.Audio.Backend).Played);
        Assert.True(sound.mSoundDic["BGM"].Length >= 30.0);
    }

    [Fact]
    public void SameSound_IsNotRestartedWithinATenthOfASecond_ThenRestartsOnTheSamePlayer()
    {
        BootWithClips();
        Sound.PlaySoundByName("SE_Click", false);
        var player = Sound.GetAudioSourceByName("SE_Click");
        h.Runner.Step(3);
        Sound.PlaySoundByName("SE_Click", false);
        // Three frames are still inside the tenth of a second, so the second call must leave no
        // entry.
        Assert.Single(Played, "SE_Click");

        // Adds a full tenth to the frames already stepped, which puts the next call past the
        // limit.
        h.Runner.StepSeconds(0.1f);
        Sound.PlaySoundByName("SE_Click", false);
        Assert.Equal(2, Played.Count(n => n == "SE_Click"));
        Assert.Same(player, Sound.GetAudioSourceByName("SE_Click"));
    }

    [Fact]
    public void TwoSoundsOfOneChannel_ShareItsSinglePlayer()
    {
        BootWithClips();
        Sound.PlaySoundByName("SE_Win", false);
        Sound.PlaySoundByName("SE_Lose", false);

        var channel = h.Runtime.Find("Canvas/SoundManager/5")!;
        // Both sounds belong to channel 5, so the later one replaces the clip of the earlier one
        // instead of getting a second node.
        Assert.Same(Sound.mSoundDic["SE_Lose"], channel.GetScript<AudioPlayer>()!.Clip);
        Assert.Single(h.Runtime.Find("Canvas/SoundManager")!.Children, c => c.Name == "5");
    }

    [Fact]
    public void SoundSwitch_SilencesEffects_NotTheMusic()
    {
        BootWithClips();
        var music = Sound.GetAudioSourceByName("BGM")!;

        Sound.StopAllSound(false);
        Sound.PlaySoundByName("SE_Click", false);
        Assert.True(music.IsPlaying);
        Assert.DoesNotContain("SE_Click", Played);
        // The switch is also written to the player's data, where true means that sound is off.
        Assert.Equal(true, (bool?)SC.GetC<RoleData>()!.GetRoleData(StoreKey.SoundOff, null));

        // Returns the new state: true, as sound is on again.
        Assert.True(Sound.SoundChange());
        h.Runner.StepSeconds(0.2f);
        Sound.PlaySoundByName("SE_Click", false);
        Assert.Contains("SE_Click", Played);
    }

    [Fact]
    public void ChangeBGM_DoesNothing_OnAFreshInstall_OrForTheCurrentMusic()
    {
        TarvoGame.Boot(h.Runtime);
        // Called right after Boot, before this test has stepped a frame; the request is dropped
        // and the name stays.
        Sound.ChangeBGM("SE_Win");
        Assert.Equal("BGM", Sound.BGM);

        BootWithClips();
        Sound.ChangeBGM("BGM");
        Assert.Equal(["BGM (loop)"], Played);
    }

    [Fact]
    public void TableMembers_OfOtherLengths_AreSkippedButCounted()
    {
        TarvoGame.Boot(h.Runtime);
        // Takes the callback that waits for the table, so that the test can call it by hand with
        // its own text.
        var onTable = h.Config.loadArray[SoundManager.ConfigPath]!;
        h.Config.loadArray[SoundManager.ConfigPath] = null; // the real table does not arrive after it
        // Only SE_Click has the two-element form that gets loaded; the others have one element,
        // null and four.
        onTable("""{"A": [1], "B": null, "C": [2, "x", 0, 1], "SE_Click": [1, "SE_Click.mp3"]}""");

        // All four members count at first. When SE_Click's clip arrives the count drops to 3 and
        // stays there, because the skipped ones never arrive.
        Assert.Equal(4, Sound.count);
        // The level is the first element, read even from an entry too short to load; an unknown
        // name gives -1.
        Assert.Equal(1, Sound.GetSoundLevel("A"));
        Assert.Equal(-1, Sound.GetSoundLevel("Nope"));
        h.Runner.Step(10);
        Assert.Equal(["SE_Click"], Sound.mSoundDic.Keys);
        Assert.Equal(3, Sound.count);
    }

    [Theory]
    [InlineData("BGM = BGM.mp3", "not JSON")]
    [InlineData("[0, \"BGM.mp3\"]", "not a JSON object")]
    public void DamagedSoundTable_StopsTheStartUp_NamingTheFile(string text, string why)
    {
        // Damages a pack made for this test alone, since PackedAssets.Project is used by other
        // tests too.
        string streaming = PackedAssets.PackFrom(PackedAssets.CopyOfSources());
        // Encrypted like a proper config, so the file decrypts and the failure comes from its
        // content: once text that isn't JSON, once JSON that is an array.
        File.WriteAllBytes(Path.Combine(streaming, "Config", "SoundConfig.aka"), CHelper.AESEncrypt(System.Text.Encoding.UTF8.GetBytes(text), SmallManager.sStrKey));
        using var p = new BootHarness(dev: false, streaming);

        Assert.False(p.BootToStart(maxFrames: 60));
        var error = Assert.Single(p.Errors);
        Assert.Contains("Config\\SoundConfig cannot be used", error);
        Assert.Contains(why, error);
    }
}
