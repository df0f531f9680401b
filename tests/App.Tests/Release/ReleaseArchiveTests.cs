using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Tarvo.App.Tests.Window;

namespace Tarvo.App.Tests.Release;

/// <summary>
/// The players' archives as tools/release/make.sh makes them: the Linux one unpacked into an empty
/// folder and run where no .NET is to be found (headless and in a window), the Windows and macOS ones
/// checked for their files. The archives are made once for the class (<see cref="ReleaseBuild"/>): a
/// release build takes a while, so the Windows and macOS ones only on CI.
/// </summary>
public sealed partial class ReleaseArchiveTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>, IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-release-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LinuxArchive_RunsHeadlessWhereNoDotnetIsFound()
    {
        string game = UnpackLinux();

        var (code, stdout, stderr) = RunClean(game, window: false, "--headless", "--autoplay", "--battles", "1", "--seed", "4", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit {code}:\n{stdout}\n{stderr}");
        Assert.Matches(@"^battle 1: winner=(player|enemy) length=[\d.]+ ", stdout);
        Assert.Contains("summary: battles=1 ", stdout);
        Assert.StartsWith($"[info] Tarvo {Startup.BuildVersion().Version}, packaged mode", stderr);

        (code, stdout, _) = RunClean(game, window: false, "--version");
        Assert.Equal(0, code);
        Assert.StartsWith($"Tarvo {Startup.BuildVersion().Version} (commit ", stdout);
    }

    [WindowFact]
    public void LinuxArchive_DrawsTheGameInAWindowWhereNoDotnetIsFound()
    {
        string game = UnpackLinux();
        string shot = Path.Combine(dir, "shot.png");

        var (code, stdout, stderr) = RunClean(game, window: true, "--frames", "90", "--window", "270x480", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0 && File.Exists(shot), $"exit {code}, screenshot {File.Exists(shot)}:\n{stdout}\n{stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((270, 480), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        for (int y = 0; y < png.Height; y += 3)
        {
            for (int x = 0; x < png.Width; x += 3)
            {
                colours.Add(png.Pixel(x, y));
            }
        }

        Assert.True(colours.Count > 40, $"the frame has only {colours.Count} colours: not the game");
    }

    [Theory]
    [InlineData("linux-x64", "Tarvo", "libraylib.so")]
    [InlineData("win-x64", "Tarvo.exe", "raylib.dll")]
    [InlineData("osx-arm64", "Tarvo", "libraylib.dylib")]
    public void Archive_HoldsTheGameItsPapersAndNoSymbols_WhichHaveTheirOwn(string rid, string executable, string raylib)
    {
        NeedArchive(rid);
        var files = release.Entries(rid, symbols: false);
        string top = $"Tarvo-{release.Version}-{rid}/";
        Assert.All(files, f => Assert.StartsWith(top, f));
        var names = files.Select(f => f[top.Length..]).Where(f => f.Length > 0 && !f.EndsWith('/')).ToHashSet();
        foreach (var expected in new[] { executable, raylib, "LICENSE", "THIRD-PARTY-NOTICES.md", "README.txt", "cipher.settings.json", "sdk.settings.json", "Scenes/demo.scene.json", "StreamingAssets/Config/GameConfig.aka", "StreamingAssets/Scene/Boot.scene.json" })
        {
            Assert.Contains(expected, names);
        }

        Assert.Contains(names, n => n.StartsWith("StreamingAssets/Config/", StringComparison.Ordinal) && n.EndsWith(".aka", StringComparison.Ordinal));
        // One executable: no loose assemblies, docs or symbols beside it.
        Assert.DoesNotContain(names, n => n.EndsWith(".dll", StringComparison.Ordinal) && n != raylib);
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".xml", StringComparison.Ordinal));
        Assert.Equal(
            ["Tarvo.Battle.pdb", "Tarvo.Engine.Raylib.pdb", "Tarvo.Engine.pdb", "Tarvo.Game.pdb", "Tarvo.pdb"],
            release.Entries(rid, symbols: true).Where(f => f.EndsWith(".pdb", StringComparison.Ordinal)).Select(Path.GetFileName).Order());
        Assert.Contains($"Tarvo {release.Version} ({rid})", release.Read(rid, "README.txt"));
        // The release's own cipher, never the development one.
        Assert.DoesNotContain(DevelopmentKey(), release.Read(rid, "cipher.settings.json"));
        Assert.Contains(ReleaseBuild.Key, release.Read(rid, "cipher.settings.json"));
    }

    [Fact]
    public void WindowsExecutable_OpensNoConsoleWindow()
    {
        NeedArchive("win-x64");

        // The PE header's subsystem: 2 is a Windows GUI program, 3 a console one.
        byte[] head = release.ReadBytes("win-x64", "Tarvo.exe", 4096);
        int pe = BitConverter.ToInt32(head, 0x3C);
        Assert.Equal(2, BitConverter.ToUInt16(head, pe + 24 + 68));
    }

    [Fact]
    public void MakeRelease_RefusesTheDevelopmentCipher_AndListsItsTargets()
    {
        var (code, output) = ReleaseBuild.Make(new Dictionary<string, string>
        {
            ["TARVO_CIPHER_KEY"] = DevelopmentKey(),
            ["TARVO_CIPHER_IV"] = "00112233445566778899aabbccddeeff",
        }, "linux-x64", "--out", Path.Combine(dir, "out"));

        Assert.Equal(1, code);
        Assert.Contains("the release's cipher key is the development one", output);
        Assert.DoesNotContain(DevelopmentKey(), output);
        Assert.False(Directory.Exists(Path.Combine(dir, "out")) && Directory.EnumerateFiles(Path.Combine(dir, "out")).Any());

        (code, output) = ReleaseBuild.Make([], "--help");
        Assert.Equal(0, code);
        Assert.Matches(@"linux-x64 .*\n.*win-x64 .*\n.*osx-arm64 ", output);
    }

    private static string DevelopmentKey() =>
        KeyMember().Match(File.ReadAllText(Path.Combine(ReleaseBuild.Root, "settings", "cipher.settings.json"))).Groups[1].Value;

    [GeneratedRegex("\"key\": \"([^\"]+)\"")]
    private static partial Regex KeyMember();

    /// <summary>Skips a test of an archive that this run does not make, and fails one of an archive it
    /// should have made.</summary>
    private void NeedArchive(string rid)
    {
        Assert.SkipUnless(release.Requested(rid), $"the {rid} archive is made on CI (CI=true) or with TARVO_RELEASE_ALL=1");
        Assert.True(release.Built(rid), $"the {rid} archive was not made:\n{release.Output}");
    }

    private string UnpackLinux()
    {
        NeedArchive("linux-x64");
        Directory.CreateDirectory(dir);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        var (code, output) = ReleaseBuild.Exec("tar", dir, [], "-xzf", release.Archive("linux-x64"));
        Assert.True(code == 0, output);
        return Path.Combine(dir, $"Tarvo-{release.Version}-linux-x64", "Tarvo");
    }

    /// <summary>Runs the unpacked game as a player's machine would: an environment of its own, with
    /// no DOTNET_ variable and a PATH that leads to no dotnet.</summary>
    private (int Code, string Stdout, string Stderr) RunClean(string game, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo(game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        psi.Environment.Clear();
        string path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet"))));
        psi.Environment["PATH"] = path;
        psi.Environment["HOME"] = Path.Combine(dir, "home");
        using var display = window ? WindowDisplay.Take() : null;
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display.Display;

            // A display started by xvfb-run (or a desktop session) wants its cookie; the game is not
            // the SDK, so passing it on keeps the test honest about "no .NET".
            if (!display.Own && Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauth)
            {
                psi.Environment["XAUTHORITY"] = xauth;
            }
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(AppProcess.Timeout))
        {
            p.Kill(entireProcessTree: true);
        }

        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// The archives made once for <see cref="ReleaseArchiveTests"/>, with a cipher of their own, into a
/// temporary folder: linux-x64 always; win-x64 and osx-arm64 too on CI (CI=true) or when
/// TARVO_RELEASE_ALL=1.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>The release cipher the archives are made with (no secret: made for the test).</summary>
    public const string Key = "TestReleaseKey-0123456789abcdefg";

    private readonly string output = Path.Combine(Path.GetTempPath(), "tarvo-release-" + Guid.NewGuid().ToString("N"));
    private readonly HashSet<string> rids = [];
    private readonly string[] targets;

    public ReleaseBuild()
    {
        bool all = Environment.GetEnvironmentVariable("CI") == "true" || Environment.GetEnvironmentVariable("TARVO_RELEASE_ALL") == "1";
        targets = all ? ["linux-x64", "win-x64", "osx-arm64"] : ["linux-x64"];
        Version = Regex.Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        var (code, text) = Make(new Dictionary<string, string>
        {
            ["TARVO_CIPHER_KEY"] = Key,
            ["TARVO_CIPHER_IV"] = "0f1e2d3c4b5a69788796a5b4c3d2e1f0",
        }, [.. targets, "--out", output]);
        Output = $"make.sh exited {code}:\n{text}";
        foreach (var rid in targets)
        {
            if (code == 0 && File.Exists(Archive(rid)))
            {
                rids.Add(rid);
            }
        }
    }

    public static string Root { get; } = FindRoot();

    public string Version { get; }

    /// <summary>What make.sh printed.</summary>
    public string Output { get; }

    public bool Built(string rid) => rids.Contains(rid);

    /// <summary>Whether this run makes the archive of <paramref name="rid"/>.</summary>
    public bool Requested(string rid) => targets.Contains(rid);

    public string Archive(string rid, bool symbols = false) =>
        Path.Combine(output, $"Tarvo-{Version}-{rid}{(symbols ? "-symbols" : "")}{(rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz")}");

    /// <summary>The entries of an archive, folders with a trailing '/'.</summary>
    public List<string> Entries(string rid, bool symbols)
    {
        string archive = Archive(rid, symbols);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            return [.. zip.Entries.Select(e => e.FullName)];
        }

        var (code, text) = Exec("tar", output, [], "-tzf", archive);
        Assert.True(code == 0, text);
        return [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    public string Read(string rid, string file) => System.Text.Encoding.UTF8.GetString(ReadBytes(rid, file, int.MaxValue));

    public byte[] ReadBytes(string rid, string file, int most)
    {
        string entry = $"Tarvo-{Version}-{rid}/{file}";
        string archive = Archive(rid);
        using var stream = new MemoryStream();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            using var s = zip.GetEntry(entry)!.Open();
            s.CopyTo(stream);
        }
        else
        {
            string to = Path.Combine(output, "read-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(to);
            var (code, text) = Exec("tar", to, [], "-xzf", archive, entry);
            Assert.True(code == 0, text);
            stream.Write(File.ReadAllBytes(Path.Combine(to, entry)));
        }

        byte[] all = stream.ToArray();
        return all.Length <= most ? all : all[..most];
    }

    /// <summary>Runs tools/release/make.sh from the repository root, the cipher variables of the test
    /// run itself replaced by <paramref name="environment"/>.</summary>
    public static (int Code, string Output) Make(Dictionary<string, string> environment, params string[] args)
    {
        var env = new Dictionary<string, string?>(environment.Select(p => KeyValuePair.Create(p.Key, (string?)p.Value)));
        env.TryAdd("TARVO_CIPHER_KEY", null);
        env.TryAdd("TARVO_CIPHER_IV", null);
        return Exec("bash", Root, env, ["tools/release/make.sh", .. args]);
    }

    public static (int Code, string Output) Exec(string program, string workDir, Dictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A release build of three systems takes minutes on a loaded machine.
        if (!p.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            p.Kill(entireProcessTree: true);
        }

        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        if (Directory.Exists(output))
        {
            Directory.Delete(output, true);
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);
    }
}
