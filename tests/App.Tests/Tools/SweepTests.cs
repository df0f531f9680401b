/*
 * Runs the sweep script twice with the same arguments, first on local processes and then through a
 * Dask scheduler, and compares the CSV files the two runs leave. The cluster is a Python child
 * process that has to print its address before the second run can start, and that lives until its
 * standard input is closed. Run starts the short-lived programs and returns exit code and output,
 * which also serves to find a usable Python. All the processes work in the scratch folder, so they
 * must have ended before Dispose deletes it.
 */
using System.Diagnostics;
using Tarvo.SceneBuilder;

namespace Tarvo.App.Tests.Tools;

/// <summary>
/// tools/tune/sweep.py on a Dask cluster of two workers on this machine: the same battles, to the
/// byte, as on local processes. Skipped where no python3 has Dask's distributed
/// (apt-get install -y python3-distributed; CI installs it).
/// </summary>
public sealed class SweepTests : IDisposable
{
    // A local cluster of two worker processes that prints its scheduler's address and runs until
    // its standard input closes.
    private const string Cluster = """
        import sys
        from distributed import LocalCluster

        if __name__ == "__main__":
            cluster = LocalCluster(n_workers=2, threads_per_worker=2, processes=True, host="127.0.0.1",
                                   scheduler_port=0, dashboard_address=None)
            print(cluster.scheduler_address, flush=True)
            sys.stdin.read()
            cluster.close()
        """;

    /// <summary>
    /// Holds the cluster script and both output folders, and is the working directory of the child
    /// processes.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("tarvo-sweep-test").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void Sweep_OnATwoWorkerDaskCluster_WritesTheBattlesOfLocalProcesses()
    {
        // A candidate that can't be started gives code -1 and one without the module a nonzero
        // code, so the search goes on to the next; null means neither will do.
        string? python = new[] { "/usr/bin/python3", "python3" }.FirstOrDefault(p => Run(p, ["-c", "import distributed"]).Code == 0);
        Assert.SkipWhen(python is null, "no python3 with Dask's distributed (apt-get install -y python3-distributed)");
        string root = SceneBuild.FindRepositoryRoot(AppContext.BaseDirectory)!;
        string sweep = Path.Combine(root, "tools", "tune", "sweep.py");
        // Two values of mThrowCD, two seeds and one battle each make 2 x 2 x 1 = 4 battles.
        string[] common = ["--sweep", "mThrowCD=1.5,2.5", "--seeds", "2", "--battles", "1", "--no-build", "--game", AppProcess.AppPath()];

        var local = Run(python!, [sweep, .. common, "--out", Path.Combine(scratch, "local")]);
        Assert.True(local.Code == 0, local.Output);

        string script = Path.Combine(scratch, "cluster.py");
        File.WriteAllText(script, Cluster);
        using var cluster = Process.Start(new ProcessStartInfo(python!, [script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = scratch,
        })!;
        // Its log is drained so that it never blocks on a full pipe.
        _ = cluster.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Blocks until the cluster prints its address, which it does only once it is up. If
            // the process ends first, the line is null and the assert below fails.
            string? address = cluster.StandardOutput.ReadLine();
            Assert.True(address?.StartsWith("tcp://127.0.0.1:", StringComparison.Ordinal) == true, $"the cluster did not start: {address}");

            var dask = Run(python!, [sweep, .. common, "--out", Path.Combine(scratch, "dask"), "--scheduler", address!]);

            Assert.True(dask.Code == 0, dask.Output);
            // Two workers with two threads each give the 4 threads. This shows that the run used
            // the cluster and didn't fall back to local processes.
            Assert.Contains($"on the Dask cluster at {address}: 2 workers, 4 threads", dask.Output);
            string battles = File.ReadAllText(Path.Combine(scratch, "local", "battles.csv"));
            // Four battles and the header line. Without this count, two equally empty files would
            // pass as equal.
            Assert.Equal(5, battles.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.Equal(battles, File.ReadAllText(Path.Combine(scratch, "dask", "battles.csv")));
            Assert.Equal(File.ReadAllText(Path.Combine(scratch, "local", "summary.csv")), File.ReadAllText(Path.Combine(scratch, "dask", "summary.csv")));
        }
        finally
        {
            // Ends the script's blocking read, so it closes its workers itself; the kill below is
            // for a cluster that hasn't gone after 30 seconds.
            cluster.StandardInput.Close();
            if (!cluster.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                cluster.Kill(entireProcessTree: true);
            }

            // Kill returns before the process is gone, so this waits for the real end.
            cluster.WaitForExit();
        }
    }

    private (int Code, string Output) Run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = scratch,
        };
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are read while the program runs. Waiting first would hang as soon as the
            // program filled one of them.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
            }

            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Thrown when the program can't be started, for example because it isn't installed;
            // returned as a failed run so that the caller can try another.
            return (-1, e.Message);
        }
    }
}
