using Tarvo.Engine;

namespace Tarvo.Game.Tests.Boot;

/// <summary>
/// One headless engine with a fresh data folder and a captured log, booted into the game on demand.
/// Packaged runs read <see cref="StreamingAssets"/>; development runs read the project's assets folder.
/// The system names no language unless a test gives one, so the machine's own never decides.
/// </summary>
internal sealed class BootHarness : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly Action<LogLevel, string> sink;

    public BootHarness(bool dev, string? streamingAssets = null, string? dataDir = null, string? projectAssets = null, int? seed = null, string systemLanguage = "", (int Width, int Height)? screen = null)
    {
        DataDir = dataDir ?? TempFolder.Create("tarvo-data");
        sink = (level, message) => log.Add((level, message));
        Log.AddSink(sink);
        Runtime = new Runtime(new RuntimeOptions
        {
            Dev = dev,
            DataDir = DataDir,
            StreamingAssetsDir = streamingAssets ?? Path.Combine(DataDir, "no-streaming-assets"),
            ProjectAssetsDir = projectAssets ?? ProjectAssets,
            Seed = seed,
            SystemLanguage = systemLanguage,
            ScreenWidth = screen?.Width ?? 540,
            ScreenHeight = screen?.Height ?? 960,
        });
        Runner = new HeadlessRunner(Runtime);
    }

    /// <summary>The repository's "assets" folder (holding "Sources").</summary>
    public static string ProjectAssets { get; } = FindProjectAssets();

    public Runtime Runtime { get; }

    public HeadlessRunner Runner { get; }

    public string DataDir { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => log;

    public IEnumerable<string> Messages => log.Select(l => l.Message);

    public IEnumerable<string> Errors => log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public ConfigManager Config => SC.GetC<ConfigManager>()!;

    /// <summary>Boots and steps until StartGame() ran; false when it did not within the frames.
    /// <paramref name="gm"/> boots as the command line's --gm does.</summary>
    public bool BootToStart(int maxFrames = 120, bool gm = false)
    {
        TarvoGame.Boot(Runtime, gm);
        return Runner.StepUntil(() => Config.IsGameStarted, maxFrames);
    }

    /// <summary>Clicks the middle of a UI node's rectangle and steps one frame.</summary>
    public void Click(SceneNode node)
    {
        var r = node.GetScript<RectTransform>()!.ScreenRect;
        Runner.Click(new Vec2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
    }

    /// <summary>The position of the first log line that contains <paramref name="text"/>; -1 when none.</summary>
    public int IndexOf(string text)
    {
        for (int i = 0; i < log.Count; i++)
        {
            if (log[i].Message.Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Runtime.Dispose();
    }

    private static string FindProjectAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Sources")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no assets/Sources above " + AppContext.BaseDirectory);
    }
}
