using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// The command line's side of recordings: <c>--record FILE</c> writes the run down (seed, the settings
/// that change play, the data folder as it was, every frame's time and input, a state hash each
/// second), <c>--replay FILE</c> runs it again and checks it. A replay runs on a fresh temporary data
/// folder filled from the recording, so it starts from the recorded player data and never touches the
/// player's own. The settings that change play are named here, in <see cref="PlaySettings"/>: an option
/// that changes what happens in a run belongs there.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly string? recordPath;
    private readonly Recording? recording;
    private readonly string? replayData;
    private FrameRecorder? recorder;
    private ReplayPlayer? player;
    private readonly List<PosixSignalRegistration> signals = [];
    private bool finished;

    private ReplaySession(string? recordPath, Recording? recording, string? replayData)
    {
        this.recordPath = recordPath;
        this.recording = recording;
        this.replayData = replayData;
    }

    /// <summary>This game: its version and a build id made from the code that plays (the engine, the
    /// game and the App; the window backend only draws), so any change to that code makes another game.</summary>
    public static RecordingIdentity Identity { get; } = MakeIdentity();

    /// <summary>The fault policy the recorded run had (a replay must stop, or go on, where it did);
    /// null when this is no replay.</summary>
    public bool? RethrowScriptFaults => recording is null ? null : recording.Header.Setting("rethrow") == "1";

    public Recording? Recording => recording;

    /// <summary>Usage errors of the two options: a replay takes its seed and play settings from the recording.</summary>
    /// <exception cref="UsageException">A combination that cannot work.</exception>
    /// <summary>The start of a replay's temporary data folder's name; a 32-digit id follows.</summary>
    internal const string ReplayFolderPrefix = "tarvo-replay-";

    /// <summary>How long a replay's temporary data folder must have gone unwritten before another replay
    /// takes it for one a killed run left behind. A running replay writes its saves there (each save
    /// renews the folder's time), and a replay that long past its last save has long read it.</summary>
    internal static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    /// <summary>
    /// Removes from <paramref name="temp"/> the data folders of replays that were killed before they
    /// could remove their own (last written over <see cref="LeftoverAge"/> before
    /// <paramref name="now"/>). Only folders named exactly as a replay names them are touched, never
    /// through a link; one that cannot be removed (another user's) is left quietly.
    /// </summary>
    internal static void RemoveLeftovers(string temp, DateTime now)
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(temp, ReplayFolderPrefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string folder in folders)
        {
            string id = Path.GetFileName(folder)[ReplayFolderPrefix.Length..];
            if (id.Length != 32 || !id.All(char.IsAsciiHexDigitLower))
            {
                continue;
            }

            try
            {
                var info = new DirectoryInfo(folder);
                if (info.LinkTarget is not null || now - info.LastWriteTimeUtc < LeftoverAge)
                {
                    continue;
                }

                info.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use, or not ours to remove.
            }
        }
    }

    public static void CheckOptions(AppOptions o)
    {
        if (o.Replay is null)
        {
            return;
        }

        string? clash = o.Record is not null ? "--record"
            : o.Seed is not null ? "--seed"
            : o.Demo ? "--demo"
            : o.Autoplay ? "--autoplay"
            : o.Battles is not null ? "--battles"
            : o.AutoplayAim is not null ? "--autoplay-aim"
            : o.Tuning is not null ? "--tune"
            : o.Gm ? "--gm"
            : o.Dev ? "--dev"
            : o.KeepGoing ? "--keep-going"
            : o.DataDir is not null ? "--data-dir"
            : o.SaveLoop ? "--save-loop"
            : null;
        if (clash is not null)
        {
            throw new UsageException($"{clash} cannot be combined with --replay: a replay runs with what the recording holds");
        }
    }

    /// <summary>Reads the recording to replay (whole, before anything runs) or picks the seed of a run to
    /// record, and gives the options the run must use; null when neither was asked for.</summary>
    /// <exception cref="RecordingException">The recording cannot be played (the message says why).</exception>
    /// <exception cref="IOException">Its data folder cannot be set up (the message names it).</exception>
    public static ReplaySession? Prepare(ref AppOptions options)
    {
        if (options.Replay is { } path)
        {
            var rec = Recording.Load(path, Identity);
            if (AppOptions.PlayersBuild && rec.Header.Setting("gm") == "1")
            {
                throw new IOException($"the recording {path} was made with --gm, a development option the players' build does not offer");
            }

            RemoveLeftovers(Path.GetTempPath(), DateTime.UtcNow);
            string data = Path.Combine(Path.GetTempPath(), ReplayFolderPrefix + Guid.NewGuid().ToString("N"));
            try
            {
                rec.Header.RestoreFiles(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new IOException($"the data folder of the recording {path} cannot be set up in {data} ({e.Message})", e);
            }

            var h = rec.Header;
            options = options with
            {
                Seed = h.Seed,
                Demo = h.Setting("demo") == "1",
                Autoplay = h.Setting("autoplay") == "1",
                Battles = int.TryParse(h.Setting("battles"), NumberStyles.None, CultureInfo.InvariantCulture, out int battles) ? battles : null,
                AutoplayAim = ReadAim(h.Setting("aim"), path),
                Tuning = ReadTuning(h.Setting("tune"), path),
                Gm = h.Setting("gm") == "1",
                Dev = h.Setting("dev") == "1",
                DataDir = data,
            };
            return new ReplaySession(null, rec, data);
        }

        if (options.Record is { } record)
        {
            // Without --seed the run still needs one the recording can hold; being seeded, its physics
            // also takes the deterministic solver, in the window too.
            options = options with { Seed = options.Seed ?? Random.Shared.Next(int.MinValue, int.MaxValue) };
            return new ReplaySession(record, null, null);
        }

        return null;
    }

    /// <summary>The self-player's aim a recording holds; none (the default) when it holds none, as
    /// recordings made before the option do.</summary>
    /// <exception cref="RecordingException">A name this game does not take.</exception>
    private static AutoPlayer.AimMode? ReadAim(string? name, string path)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        int mode = Array.IndexOf(AutoPlayer.AimModeNames, name);
        return mode >= 0
            ? (AutoPlayer.AimMode)mode
            : throw new RecordingException(new FileFault(path, FileProblem.OtherVersion, $"holds a self-player aim this game does not take: '{name}'"));
    }

    /// <summary>The <c>--tune</c> overrides a recording holds, as <c>NAME=VALUE</c> words written exactly;
    /// none when it holds none.</summary>
    /// <exception cref="RecordingException">A word this game does not take.</exception>
    private static BattleTuning? ReadTuning(string? words, string path)
    {
        if (string.IsNullOrEmpty(words))
        {
            return null;
        }

        var tuning = new BattleTuning();
        foreach (string word in words.Split(' '))
        {
            try
            {
                tuning = tuning.With(word);
            }
            catch (FormatException e)
            {
                throw new RecordingException(new FileFault(path, FileProblem.OtherVersion, $"holds a tuning override this game does not take: {e.Message}"));
            }
        }

        return tuning;
    }

    /// <summary>The settings of <paramref name="o"/> that change play, by name, as a recording keeps them.</summary>
    public static List<KeyValuePair<string, string>> PlaySettings(AppOptions o, bool rethrowScriptFaults) =>
    [
        new("demo", o.Demo ? "1" : "0"),
        new("autoplay", o.Autoplay ? "1" : "0"),
        new("battles", o.Battles?.ToString(CultureInfo.InvariantCulture) ?? ""),
        new("aim", o.AutoplayAim is { } aim ? AutoPlayer.AimModeNames[(int)aim] : ""),
        new("tune", o.Tuning is { } tuning ? string.Join(' ', tuning.ToArguments()) : ""),
        new("gm", o.Gm ? "1" : "0"),
        new("dev", o.Dev ? "1" : "0"),
        new("rethrow", rethrowScriptFaults ? "1" : "0"),
    ];

    /// <summary>Starts recording or replaying <paramref name="runtime"/>'s frames; before the boot, which
    /// reads the data folder the recording snapshots.</summary>
    /// <exception cref="IOException">The recording file cannot be written, or the data folder read (the
    /// message names it).</exception>
    public void Attach(Runtime runtime, AppOptions options)
    {
        if (recording is not null)
        {
            player = new ReplayPlayer(recording, BattleStateHash.Of);
            player.Attach(runtime);
            return;
        }

        string dataDir = runtime.Device.PersistentDataPath;
        IReadOnlyList<RecordedFile> files;
        try
        {
            // The analytics log is only ever appended to; it would make recordings grow with every run.
            files = RecordingHeader.SnapshotFolder(dataDir, static name => name != DesktopAnalyticsSDK.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {dataDir} cannot be read for the recording {recordPath} ({e.Message})", e);
        }

        var header = new RecordingHeader
        {
            Identity = Identity,
            Seed = options.Seed ?? 0,
            Settings = PlaySettings(options, runtime.RethrowScriptFaults),
            DataFiles = files,
        };
        var opened = FrameRecorder.Open(recordPath!, header, BattleStateHash.Of);
        recorder = opened.Value ?? throw new IOException(Recording.Describe(opened.Fault!), opened.Fault!.Error);
        recorder.Attach(runtime);
    }

    /// <summary>While recording, Ctrl+C and a plain kill (SIGINT, SIGTERM) call <paramref name="stop"/>
    /// (the headless runner's or the window's) instead of ending the process, so the run ends normally
    /// and its recording is whole; a run without --frames could otherwise only leave one cut short.</summary>
    public void StopOnCtrlC(Action stop)
    {
        if (recorder is null)
        {
            return;
        }

        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                stop();
            }));
        }
    }

    /// <summary>Closes the recording, or reports how the replay went; returns the exit code.</summary>
    public int Finish(Runtime runtime, int code)
    {
        if (finished)
        {
            return code;
        }

        finished = true;
        if (recorder is not null)
        {
            ulong hash = recorder.Finish(runtime);
            Log.Info($"Recorded {recorder.Frames} frames to {recorder.Path}; final state hash {Hex(hash)}");
            return code;
        }

        if (player is null || recording is null)
        {
            return code;
        }

        player.CheckEnd(runtime);
        switch (player.Outcome)
        {
            case ReplayOutcome.Diverged:
                Console.Error.WriteLine($"Tarvo: {player.Message}");
                return 1;
            case ReplayOutcome.Finished:
                Log.Info($"Replayed {recording.Path}: {player.Frame} frames, {player.HashesMatched} state hashes matched; final state hash {Hex(player.FinalHash)}");
                return code;
            default:
                Log.Info($"Replay of {recording.Path} stopped after {player.Frame} of {recording.FrameCount} frames; {player.HashesMatched} state hashes matched");
                return code;
        }
    }

    public void Dispose()
    {
        foreach (var s in signals)
        {
            s.Dispose();
        }

        recorder?.Dispose();
        if (replayData is not null)
        {
            try
            {
                Directory.Delete(replayData, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The replay's temporary data folder {replayData} could not be removed ({e.Message})");
            }
        }
    }

    private static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static RecordingIdentity MakeIdentity()
    {
        var app = typeof(ReplaySession).Assembly;
        string version = app.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? app.GetName().Version?.ToString() ?? "0";
        var hash = new StateHash();
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(SC).Assembly, typeof(BattleStateHash).Assembly, app })
        {
            hash.Add(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }

        return new RecordingIdentity(version, Hex(hash.Value));
    }
}
