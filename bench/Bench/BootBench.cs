using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Bench;

/// <summary>
/// Time from boot to StartGame() in the packaged game: the project's sources packed once into a
/// temporary StreamingAssets folder, then repeated headless boots, each with a fresh data folder, stepped
/// frame by frame (virtual clock) until the configuration chain has ended. Reports the first
/// boot in this process (after the packer, so with shared code already compiled), the median and
/// the best of the later ones, and the frames the chain takes. A real first boot is a fresh
/// process: the table after it times the app itself from its process start to the start screen
/// shown with every clip and template loaded (<see cref="StartupBench.RunBoot"/>; goal: 300 ms).
/// </summary>
public static class BootBench
{
    private const int Boots = 50;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "tarvo-bootbench-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(FindSources(), streaming);

        var times = new double[Boots];
        int frames = 0;
        try
        {
            for (int i = 0; i < Boots; i++)
            {
                (times[i], frames) = BootOnce(streaming, Path.Combine(root, "data" + i));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        double cold = times[0];
        var warm = times[1..];
        Array.Sort(warm);
        Console.WriteLine($"boot to StartGame in one process (packaged, headless): {frames} frames; first {cold:F2} ms, later median {warm[warm.Length / 2]:F3} ms, best {warm[0]:F3} ms over {warm.Length} boots");
        StartupBench.RunBoot();
    }

    private static (double Ms, int Frames) BootOnce(string streaming, string dataDir)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir });
        var runner = new HeadlessRunner(runtime);
        var watch = Stopwatch.StartNew();
        TarvoGame.Boot(runtime);
        var config = SC.GetC<ConfigManager>()!;
        int frames = 0;
        while (!config.IsGameStarted)
        {
            if (++frames > 600)
            {
                throw new InvalidOperationException("the boot did not reach StartGame() within 600 frames");
            }

            runner.Step();
        }

        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds, frames);
    }

    internal static string FindSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "Sources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no assets/Sources above " + AppContext.BaseDirectory);
    }
}
