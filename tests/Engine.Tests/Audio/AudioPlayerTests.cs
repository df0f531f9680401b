/*
 * Checks AudioPlayer against two kinds of backend. Most tests use the runtime built in the
 * constructor, whose RecordingBackend logs calls as text and keeps its voices, so a test can
 * compare the exact order of plays and stops. Tests that need clip lengths, voice reuse or silence
 * make a second Runtime and leave its backend alone. The decoding tests work on the clips or on
 * Mp3Decoder directly, with real files from the output folder.
 */
using Tarvo.Engine;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Audio;

/// <summary>
/// One test here demands exactly zero allocated bytes, so the class must not run beside others.
/// </summary>
[Collection(CountedBytesCollection.Name)]
public sealed class AudioPlayerTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private readonly RecordingBackend backend = new();
    private readonly SceneNode node;
    private readonly AudioPlayer player;

    public AudioPlayerTests()
    {
        run = new HeadlessRunner(runtime);
        runtime.Audio.Backend = backend;
        node = new SceneNode(runtime, "Channel");
        player = node.AddScript<AudioPlayer>();
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>Bytes that look like an MP3 (one frame header, then filler) but hold no audio.</summary>
    private static AudioClip Clip(string name, double seconds = 1.0)
    {
        // One second at 128 kbit/s is 128000 / 8 = 16,000 bytes, which matches the bit rate in the
        // header below.
        var bytes = new byte[(int)(seconds * 128000 / 8)];
        bytes[0] = 0xFF;
        bytes[1] = 0xFB; // MPEG-1 Layer III
        bytes[2] = 0x90; // 128 kbit/s, 44.1 kHz
        return AudioClip.FromMp3(bytes, name);
    }

    /// <summary>
    /// Calls holds one line per call in the order they came, and Voices keeps stopped voices too,
    /// so a test can still ask them afterwards.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public readonly List<Voice> Voices = [];

        public bool IsReady => true;

        public IAudioVoice Play(AudioClip clip, bool loop, float volume)
        {
            Calls.Add($"play {clip.Name} loop={loop} vol={volume}");
            var v = new Voice(this, clip.Name) { Volume = volume };
            Voices.Add(v);
            return v;
        }

        public void Update() => Calls.Add("update");

        public void Dispose() => Calls.Add("dispose");

        /// <summary>
        /// Has no clock and ends only through Stop, so a player that reports silence on this
        /// backend was really stopped.
        /// </summary>
        public sealed class Voice(RecordingBackend owner, string name) : IAudioVoice
        {
            public bool Stopped;

            public bool IsPlaying => !Stopped;

            public float Volume { get; set; }

            public void Stop()
            {
                Stopped = true;
                owner.Calls.Add($"stop {name}");
            }
        }
    }

    [Fact]
    public void PlayAndStop_DriveOneVoiceWithTheClipSettings()
    {
        player.Clip = Clip("bgm");
        player.Loop = true;
        player.Volume = 0.5f;
        player.Play();
        Assert.True(player.IsPlaying);

        player.Clip = Clip("click");
        player.Loop = false;
        player.Play();
        player.Stop();

        // The log shows bgm stopped before click starts, so one player holds one clip voice at a
        // time. Volume was set once and carries over to the second clip.
        Assert.False(player.IsPlaying);
        Assert.Equal(["play bgm loop=True vol=0.5", "stop bgm", "play click loop=False vol=0.5", "stop click"], backend.Calls);
    }

    [Fact]
    public void PlayWithoutClip_PlaysNothing()
    {
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Empty(backend.Calls);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void LosingThePlayer_StopsItsClipAndOneShots(string how)
    {
        player.Clip = Clip("bgm");
        player.Play();
        // The one-shot gets a voice of its own beside the clip's, and losing the player must stop
        // both.
        player.PlayOneShot(Clip("hit"));

        switch (how)
        {
            case "disable": player.Enabled = false; break;
            case "deactivate": node.SetActive(false); break;
            default: node.Destroy(); break;
        }

        Assert.All(backend.Voices, v => Assert.True(v.Stopped));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void MasterVolumeAndMute_ReachVoicesAlreadyPlaying()
    {
        player.Clip = Clip("bgm");
        player.Volume = 0.8f;
        player.Play();

        runtime.Audio.MasterVolume = 0.5f;
        // 0.8 * 0.5 = 0.4, compared to five decimals because the float product need not be exact.
        // Muting sets the volume to 0 but leaves the voice running, so unmuting brings 0.4 back
        // without a new play.
        Assert.Equal(0.4f, backend.Voices[0].Volume, 5);
        runtime.Audio.Mute = true;
        Assert.Equal(0f, backend.Voices[0].Volume);
        Assert.True(player.IsPlaying);
        runtime.Audio.Mute = false;
        Assert.Equal(0.4f, backend.Voices[0].Volume, 5);
    }

    [Fact]
    public void Frame_UpdatesTheBackendOnce()
    {
        run.Step(3);
        Assert.Equal(3, backend.Calls.Count(c => c == "update"));
    }

    [Fact]
    public void NewBackend_StopsVoicesOfTheOldAndDisposesIt()
    {
        player.Clip = Clip("bgm");
        player.Play();
        runtime.Audio.Backend = new RecordingBackend();

        // The voice is stopped while its backend still exists, and only then is the backend
        // disposed.
        Assert.Equal(["play bgm loop=False vol=1", "stop bgm", "dispose"], backend.Calls);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenEnabled()
    {
        // The properties are set before the script is attached, because attaching is what starts
        // the clip. No frame runs in this test.
        var other = new AudioPlayer { Clip = Clip("amb"), PlayOnAwake = true, Loop = true };
        new SceneNode(runtime, "Ambience").AttachScript(other);
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void SilentBackend_LoopsUntilStopped_OneTimeEndsAfterTheClipLength()
    {
        using var rt = new Runtime();
        var silentRun = new HeadlessRunner(rt);
        var once = new SceneNode(rt, "Once").AddScript<AudioPlayer>();
        var loop = new SceneNode(rt, "Loop").AddScript<AudioPlayer>();
        // A variable-bit-rate file: its first frame's bit rate says nothing of its length (1.44 s).
        once.Clip = RealClip("SE_Win.mp3");
        loop.Clip = RealClip("SE_Win.mp3");
        loop.Loop = true;
        once.Play();
        loop.Play();

        // The clip lasts 1.44 s: at 1.35 s it must still play, and at 1.55 s it must have ended,
        // while the looping player goes on.
        silentRun.StepSeconds(1.35f);
        Assert.True(once.IsPlaying);
        silentRun.StepSeconds(0.2f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void SilentBackend_ReplayedSounds_AllocateNothing_AndAReusedVoiceAnswersForItsNewPlayerOnly()
    {
        // The silent backend hands a stopped voice out again; the player that stopped it must no longer
        // see it, and the one that got it sees its own play.
        using var rt = new Runtime();
        var silentRun = new HeadlessRunner(rt);
        var first = new SceneNode(rt, "First").AddScript<AudioPlayer>();
        var second = new SceneNode(rt, "Second").AddScript<AudioPlayer>();
        first.Clip = RealClip("SE_Win.mp3");
        second.Clip = first.Clip;
        first.Play();
        first.Play(); // stops the first voice, which the next play takes
        second.Play();
        // Reaches only the voice first holds now. A stale hold on the voice it gave up earlier
        // would silence second here.
        first.Stop();
        Assert.True(second.IsPlaying);
        Assert.False(first.IsPlaying);

        long allocated = 0;
        // Past the backend's history of plays, which grows to its length first.
        for (int i = 0; i < SilentAudioBackend.HistoryLength; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            first.Play();
            second.Play();
            silentRun.Step();
            // Each pass plays twice, so half of HistoryLength passes fill the history. Only passes
            // after that count, when nothing should grow any more.
            allocated += i >= SilentAudioBackend.HistoryLength / 2 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }

        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The sample counts are exact: 31,752 / 22,050 is 1.44 s. At this rate an MP3 frame holds 576
    /// samples, and 31,752 is 55.125 frames, so output in whole frames could not match.
    /// </summary>
    [Theory]
    [InlineData("SE_Win.mp3", 31752, false)]
    [InlineData("SE_Win.mp3", 31752, true)]
    [InlineData("BGM.mp3", 705600, false)] // 32 s at 22,050 Hz: a loop of whole bars, so nothing may pad it
    [InlineData("BGM.mp3", 705600, true)]
    public void Decode_TrimsTheEncoderDelayAndPadding(string file, int samples, bool inBackground)
    {
        var clip = RealClip(file);
        if (inBackground)
        {
            // Asking twice must be harmless. Decoded is read straight afterwards without a wait,
            // so it has to give the finished samples even if the background work is still going
            // on.
            clip.DecodeInBackground();
            clip.DecodeInBackground();
        }

        Assert.Equal(samples, clip.Decoded!.Value.Samples.Length);
        Assert.Equal(samples / 22050.0, clip.Length, 6);
    }

    /// <summary>The Xing header's frame count is the file's own claim: damaged to millions of frames it
    /// must not make the decoder reserve gigabytes for samples that are not there.</summary>
    [Theory]
    [InlineData(100_000_000)]
    [InlineData(unchecked((int)0xA7A7A7A7))]
    public void Decode_FrameCountDamaged_DecodesWhatIsThere_WithoutReservingForTheClaim(int frames)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "SE_Win.mp3"));
        int xing = bytes.AsSpan().IndexOf("Xing"u8);
        // The Xing tag is followed by four bytes of flags and then the big-endian frame count,
        // hence + 8. The second test value is negative when read as a signed int.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(xing + 8), frames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Decodes on the calling thread, since the counter around it sees only this thread's
        // allocations.
        var pcm = Mp3Decoder.Decode(bytes, "SE_Win.mp3");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The undamaged clip gives 31,752 samples, so the upper bound leaves only a little room
        // above it.
        Assert.InRange(pcm.Samples.Length, 1, 40000);
        Assert.True(allocated < 64 << 20, $"{allocated:N0} bytes allocated to decode a 6 KB clip");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UndecodableClip_HasNoLength_AndPlaysAsSilence(bool inBackground)
    {
        var clip = Clip("broken");
        if (inBackground)
        {
            clip.DecodeInBackground();
        }
        using var rt = new Runtime();
        var run2 = new HeadlessRunner(rt);
        var p = new SceneNode(rt, "P").AddScript<AudioPlayer>();
        p.Clip = clip;
        p.Play();
        // The frame must pass without an exception although the clip has nothing to play.
        run2.Step();

        Assert.Null(clip.Decoded);
        Assert.Equal(0.0, clip.Length);
        Assert.False(p.IsPlaying);
    }

    /// <summary>
    /// The files are read from the Audio folder beside the test assembly, so they must be copied to
    /// the output.
    /// </summary>
    private static AudioClip RealClip(string file) =>
        AudioClip.FromMp3(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", file)), file);
}
