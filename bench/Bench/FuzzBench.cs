using Tarvo.Fuzz;

namespace Tarvo.Bench;

/// <summary>
/// The long fuzz run: every reader of outside files fed 100,000 damaged inputs (or as many as asked)
/// made from the real files, printing per reader the inputs, the time and what became of them.
/// <c>fuzz [COUNT [SEED [TARGET]]]</c> runs; <c>fuzz replay TARGET FILE</c> feeds one saved input again;
/// <c>fuzz input TARGET INPUTSEED</c> makes one input again from its seed, saves it and feeds it.
/// Exits non-zero when any input found a fault; each one is saved with its seed (see <see cref="FuzzRunner.FailureFolder"/>).
/// </summary>
public static class FuzzBench
{
    private const int DefaultCount = 100_000;
    private const int DefaultSeed = 20261225;

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "replay")
        {
            using var target = ReaderTargets.Create(args[1]);
            Console.WriteLine($"{args[1]}: {FuzzRunner.Replay(target, args[2])}");
            return 0;
        }

        if (args.Length >= 3 && args[0] == "input")
        {
            // One input made again from its seed (as a report names it), saved and fed to the reader.
            using var target = ReaderTargets.Create(args[1]);
            int inputSeed = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            byte[] input = FuzzRunner.Input(target, inputSeed);
            Directory.CreateDirectory(FuzzRunner.FailureFolder);
            string file = Path.Combine(FuzzRunner.FailureFolder, $"{args[1]}-{inputSeed}.bin");
            File.WriteAllBytes(file, input);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            string outcome = target.Run(input);
            Console.WriteLine($"{args[1]} input {inputSeed} ({input.Length} bytes, saved as {file}): {outcome} in {watch.Elapsed.TotalMilliseconds:F1} ms");
            return 0;
        }

        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : DefaultCount;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : DefaultSeed;
        var names = args.Length > 2 ? [args[2]] : ReaderTargets.All;
        int faults = 0;
        foreach (string name in names)
        {
            using var target = ReaderTargets.Create(name);
            var report = FuzzRunner.Run(target, count, seed);
            Console.WriteLine(report.Describe());
            faults += report.Failed;
        }

        if (faults > 0)
        {
            Console.WriteLine($"{faults} inputs found faults; they are saved in {FuzzRunner.FailureFolder}");
        }

        return faults == 0 ? 0 : 1;
    }
}
