using System.Diagnostics;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// The cost of one persistent write: <c>RoleData.SetGold</c> serialises the whole store, encrypts it
/// and replaces "kk.aka" through a temporary file flushed to the disk. Reported beside the same work
/// without the file (serialise + encrypt), so the disk's share is visible. Runs in a temporary data folder.
/// </summary>
internal static class SaveBench
{
    public static void Run()
    {
        const int Warmup = 20;
        const int Writes = 300;
        string dataDir = Path.Combine(Path.GetTempPath(), "tarvo-savebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir });
            SC.Attach(runtime);
            SC.InitClass<BindPropManager>();
            SC.InitClass<EntityManager>();
            SC.InitClass<RoleData>();
            var role = SC.GetC<RoleData>()!;
            // A store of the size the game keeps: the settings switches, level and map besides the gold.
            role.SetRoleData(StoreKey.Level, 3);
            role.SetRoleData(StoreKey.MapIndex, 1);
            role.SetRoleData(StoreKey.SoundOff, false);
            role.SetRoleData(StoreKey.MusicOff, false);
            role.SetRoleData(StoreKey.VibrationOff, false);

            for (int i = 0; i < Warmup; i++)
            {
                role.SetGold(i);
            }

            var write = new double[Writes];
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                role.SetGold(i);
                write[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Writes;

            var cipherOnly = new double[Writes];
            string key = SmallManager.sStrKey;
            for (int i = 0; i < Writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _ = CHelper.AESEncrypt(ConfigJson.ToText(role.storeProp), key);
                cipherOnly[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            Console.WriteLine($"save: store of {role.storeProp!.Count} keys, {ConfigJson.ToText(role.storeProp).Length} bytes of JSON, {Writes} writes");
            Console.WriteLine($"save: SetGold (serialise + encrypt + flushed write + rename): median {Median(write):F1} us, mean {write.Average():F1} us, p95 {Percentile(write, 0.95):F1} us, {allocated} B allocated per write");
            Console.WriteLine($"save: serialise + encrypt only: median {Median(cipherOnly):F1} us");
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static double Median(double[] samples) => Percentile(samples, 0.5);

    private static double Percentile(double[] samples, double p)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
