using System.Diagnostics;
using System.Text;

namespace Tarvo.Fuzz;

/// <summary>
/// Runs a target over seeded damaged inputs. Input i of a run with seed s is made from its own seed
/// (<see cref="InputSeed"/>), so one input can be made again without the run before it. An input the
/// reader fails on with an exception that is not its documented error is written, with its seed and
/// the exception, to the failure folder, from which <see cref="Replay"/> feeds it again.
/// </summary>
public static class FuzzRunner
{
    /// <summary>Distinct faults kept per run; further inputs that fail the same way are only counted.</summary>
    private const int MaxFaults = 20;

    /// <summary>Where failing inputs go: $TARVO_FUZZ_FAILURES, else "tarvo-fuzz" in the temporary folder.</summary>
    public static string FailureFolder =>
        Environment.GetEnvironmentVariable("TARVO_FUZZ_FAILURES") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "tarvo-fuzz");

    public static FuzzReport Run(FuzzTarget target, int count, int seed)
    {
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var faults = new List<FuzzFault>();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        int failed = 0;
        double slowest = 0;
        int slowestSeed = 0;
        var watch = Stopwatch.StartNew();
        var current = new Current();
        // An input the reader hangs on would stop the run without a word: a watchdog saves it.
        using var watchdog = new Timer(_ => current.SaveIfStuck(target), null, StuckAfter, StuckAfter);
        for (int i = 0; i < count; i++)
        {
            int inputSeed = InputSeed(seed, i);
            current.Set(inputSeed, [], Stopwatch.GetTimestamp());
            byte[] input = Input(target, inputSeed);
            long start = Stopwatch.GetTimestamp();
            current.Set(inputSeed, input, start);
            try
            {
                string outcome = target.Run(input);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            }
            catch (Exception e)
            {
                failed++;
                // One fault per exception type and throwing method: the same fault met again adds nothing.
                string kind = e.GetType().Name + " at " + (e.TargetSite?.DeclaringType?.Name + "." + e.TargetSite?.Name);
                if (faults.Count < MaxFaults && kinds.Add(kind))
                {
                    faults.Add(new FuzzFault(inputSeed, Save(target, inputSeed, input, e), e));
                }
            }

            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (ms > slowest)
            {
                (slowest, slowestSeed) = (ms, inputSeed);
            }
        }

        watch.Stop();
        return new FuzzReport(target.Name, count, seed, watch.Elapsed, slowest, slowestSeed, outcomes, failed, faults);
    }

    /// <summary>How long one input may take before the watchdog saves it as stuck.</summary>
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(10);

    /// <summary>The input being read, for the watchdog (which runs on a timer thread).</summary>
    private sealed class Current
    {
        private readonly Lock gate = new();
        private int seed;
        private byte[] input = [];
        private long start;
        private bool saved;

        public void Set(int inputSeed, byte[] bytes, long timestamp)
        {
            lock (gate)
            {
                (seed, input, start, saved) = (inputSeed, bytes, timestamp, false);
            }
        }

        public void SaveIfStuck(FuzzTarget target)
        {
            lock (gate)
            {
                if (saved || Stopwatch.GetElapsedTime(start) < StuckAfter)
                {
                    return;
                }

                saved = true;
                string file = Save(target, seed, input, new TimeoutException($"making or reading this input has taken more than {StuckAfter.TotalSeconds} s (an empty file: the making)"));
                Console.Error.WriteLine($"{target.Name}: input seed {seed} has taken more than {StuckAfter.TotalSeconds} s; saved as {file}");
            }
        }
    }

    /// <summary>The seed of input <paramref name="index"/> of a run seeded with <paramref name="seed"/>.</summary>
    public static int InputSeed(int seed, int index)
    {
        // SplitMix64 of the pair: neighbouring indexes give unrelated seeds.
        ulong z = ((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }

    /// <summary>The damaged input made from <paramref name="inputSeed"/>.</summary>
    public static byte[] Input(FuzzTarget target, int inputSeed) =>
        target.Mutate(new Mutator(new Random(inputSeed), target.Corpus));

    /// <summary>Feeds a saved input to the reader again; the exception, if any, comes out.</summary>
    public static string Replay(FuzzTarget target, string file) => target.Run(File.ReadAllBytes(file));

    private static string Save(FuzzTarget target, int inputSeed, byte[] input, Exception e)
    {
        string folder = FailureFolder;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"{target.Name}-{inputSeed}.bin");
        File.WriteAllBytes(file, input);
        File.WriteAllText(Path.ChangeExtension(file, ".txt"), $"target {target.Name}, input seed {inputSeed}\n"
            + $"replay: dotnet run -c Release --project bench/Bench -- fuzz replay {target.Name} {file}\n\n{e}\n", Encoding.UTF8);
        return file;
    }
}

/// <summary>An input the reader failed on, saved as <see cref="File"/>.</summary>
public sealed record FuzzFault(int InputSeed, string File, Exception Exception)
{
    public override string ToString() => $"input seed {InputSeed} ({File}): {Exception.GetType().Name}: {Exception.Message}\n{Exception.StackTrace}";
}

/// <summary>What one run did: inputs per outcome, the inputs that failed, the time taken.</summary>
/// <param name="SlowestMs">The longest any one input took, in milliseconds (the first input pays for
/// compiling the reader): a reader that nearly hangs on some input shows here, with its seed.</param>
public sealed record FuzzReport(string Target, int Count, int Seed, TimeSpan Elapsed, double SlowestMs, int SlowestSeed, IReadOnlyDictionary<string, int> Outcomes, int Failed, IReadOnlyList<FuzzFault> Faults)
{
    public string Summary =>
        $"{Target}: {Count:N0} inputs in {Elapsed.TotalSeconds:F1} s ({Count / Math.Max(Elapsed.TotalSeconds, 1e-9):N0}/s, slowest {SlowestMs:F1} ms, input seed {SlowestSeed}), seed {Seed}, "
        + $"{Failed} faults; " + string.Join(", ", Outcomes.Select(o => $"{o.Key} {o.Value:N0}"));

    /// <summary>Every distinct fault with its input file, for a test's failure message.</summary>
    public string Describe() => Summary + (Faults.Count == 0 ? string.Empty : "\n" + string.Join("\n\n", Faults));
}
