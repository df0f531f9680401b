using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarvo.App.Tests;

/// <summary>
/// The game killed while it saves: the executable writes the player data every frame
/// (--save-loop) and is killed at seeded random moments around and inside those writes; after
/// each kill "kk.aka" must decrypt to a whole object holding a value that was being written, and
/// the next start must read it (nothing moved aside as damaged). Every cipher secret stays out of
/// the output and the files.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 50;

    private const int Lanes = 5;

    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-crash-" + Guid.NewGuid().ToString("N"));

    public SaveCrashTests() => Directory.CreateDirectory(dir);

    private string DataDir => Path.Combine(dir, "data");

    private string PlayerFile => Path.Combine(DataDir, "kk.aka");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void KilledAtRandomMomentsWhileSaving_TheFileAlwaysHoldsAWholeWrittenValue()
    {
        // Lanes of their own data folder side by side: a start of the game costs far more than a kill.
        Parallel.For(0, Lanes, lane =>
        {
            string data = Path.Combine(dir, "lane" + lane);
            var random = new Random(11 + lane);
            long before = 0;
            for (int kill = 0; kill < Kills / Lanes; kill++)
            {
                // Each write prints a line before and after it; the kill follows line k, wherever the
                // child (which runs ahead of the reader) has got to by then.
                int lines = 1 + random.Next(30);
                var (writing, saved) = RunAndKill(data, lines);

                long value = SavedValue(Path.Combine(data, "kk.aka"));
                long low = saved ?? before;
                Assert.True(value >= low && value <= writing, $"lane {lane}, kill {kill} after line {lines}: the file holds {value}, but {low}..{writing} were written");
                Assert.Empty(Directory.GetFiles(data, "kk.aka.damaged*"));
                before = value;
            }
        });
    }

    [Fact]
    public void CipherKeyAndVector_NeverAppearInTheOutputOrInAnyFileTheGameWrites()
    {
        var secrets = Secrets();
        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--save-loop", "--frames", "30", "--data-dir", DataDir);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("saved 30", stdout);

        // A player-data file made with another key takes the game down its error paths.
        File.WriteAllBytes(PlayerFile, CHelper.AESEncrypt("{\"Gold\":5}", new string('k', 32)));
        var (code2, stdout2, stderr2) = AppProcess.Run(dir, false, "--headless", "--frames", "30", "--data-dir", DataDir);
        Assert.True(code2 == 0, $"exit {code2}: {stderr2}");
        Assert.Contains("does not decrypt with the configured key", stderr2);

        string output = stdout + stderr + stdout2 + stderr2;
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var (name, text, bytes) in secrets)
        {
            Assert.False(output.Contains(text, StringComparison.OrdinalIgnoreCase), $"the output shows the {name}");
            foreach (string file in files)
            {
                byte[] content = File.ReadAllBytes(file);
                Assert.False(content.AsSpan().IndexOf(bytes) >= 0, $"{file} holds the {name}");
                Assert.False(content.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text)) >= 0, $"{file} holds the {name} as text");
            }
        }
    }

    /// <summary>Starts the game saving in a loop, waits for line <paramref name="lines"/> of its output
    /// and kills it; then, from all it printed before it died, the last number it began writing and
    /// the last it finished (none when no write finished in this run).</summary>
    private (long Writing, long? Saved) RunAndKill(string data, int lines)
    {
        using var p = AppProcess.Start(dir, "--headless", "--save-loop", "--data-dir", data);
        var stderr = p.StandardError.ReadToEndAsync();
        var output = new List<string>();
        try
        {
            while (output.Count < lines)
            {
                var read = p.StandardOutput.ReadLineAsync();
                output.Add((read.Wait(LineTimeout) ? read.Result : null)
                    ?? throw new InvalidOperationException($"the save loop stopped after {output.Count} lines: {(p.HasExited ? stderr.Result : "no output")}"));
            }
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        // The child runs ahead of this reader: what it printed up to its death is still in the pipe.
        output.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        long writing = 0;
        long? saved = null;
        foreach (string line in output)
        {
            if (line.StartsWith("writing ", StringComparison.Ordinal))
            {
                writing = long.Parse(line.AsSpan(8), provider: System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("saved ", StringComparison.Ordinal))
            {
                saved = long.Parse(line.AsSpan(6), provider: System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return (writing, saved);
    }

    /// <summary>"SaveLoop"."n" of the player-data file, which must decrypt to one whole JSON object.</summary>
    private static long SavedValue(string file)
    {
        byte[] plain = CHelper.AESDecrypt(File.ReadAllBytes(file), SmallManager.sStrKey)
            ?? throw new InvalidOperationException("kk.aka is not whole cipher blocks");
        int fill = plain[^1];
        Assert.InRange(fill, 0, 15);
        var store = Assert.IsType<JsonObject>(ConfigJson.Parse(plain.AsSpan(0, plain.Length - 1 - fill)));
        return store["SaveLoop"] is JsonObject loop ? (long)loop["n"]! : 0;
    }

    /// <summary>The key and the vector in the encodings a careless log line would use.</summary>
    private static List<(string Name, string Text, byte[] Bytes)> Secrets()
    {
        byte[] key = Encoding.UTF8.GetBytes(SmallManager.sStrKey);
        byte[] vector = CHelper._key1.ToArray();
        return
        [
            ("cipher key", SmallManager.sStrKey, key),
            ("cipher key in hex", Convert.ToHexString(key), key),
            ("cipher key in base64", Convert.ToBase64String(key), key),
            ("cipher vector in hex", Convert.ToHexString(vector), vector),
            ("cipher vector in base64", Convert.ToBase64String(vector), vector),
            ("cipher vector as bytes text", string.Join(",", vector), vector),
            ("cipher vector as Latin-1 text", Encoding.Latin1.GetString(vector), vector),
        ];
    }
}
