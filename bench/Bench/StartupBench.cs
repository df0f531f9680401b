using System.Diagnostics;
using Raylib_cs;

namespace Tarvo.Bench;

/// <summary>
/// Start-up as a player meets it: each run a fresh process (a fresh data folder too), timed from just
/// before it is started to the line it prints at its milestone (<c>--quit-at</c>): the headless game
/// to its first frame, to <c>StartGame()</c> and to the start screen shown with every clip and
/// template loaded, and the window to its first frame shown and to <c>StartGame()</c>; against an
/// empty .NET program (to its exit) and
/// bare Raylib opening the same window (hidden, sized, shown, one cleared frame drawn), and bare
/// Raylib's first frame of a scene drawn as ours draws (<see cref="FirstSceneFrame"/>: the GPU's
/// first-use costs, which a first frame of ours pays too, and the UI font baked as a bare program
/// bakes it, on its main thread; ours bakes the same glyphs on a worker while the window opens). Two builds of the game:
/// the plain Release build (what <c>dotnet run</c> runs: its code compiled by the JIT at start-up) and
/// the ReadyToRun publish (compiled ahead of time). The runs go round the cases in turn, so a busy
/// moment of the machine falls on all alike; medians and spread. The window cases need a display.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 11;
    private const string Ready = "ready";
    private const string WindowSize = "540x960";

    /// <summary>The bench's own executable as a child: returns at once (the empty program), or opens
    /// the window on bare Raylib and draws one frame.</summary>
    public static int Child(string mode)
    {
        if (mode == "empty")
        {
            return 0;
        }

        var watch = Stopwatch.StartNew();
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Rl.InitWindow(540, 960, "bare");
        Rl.SetTargetFPS(0);
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (mode == "raylib-scene")
        {
            FirstSceneFrame();
        }
        else
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(115, 178, 230, 255));
            Rl.EndDrawing();
        }

        Console.WriteLine($"{Ready} {watch.Elapsed.TotalMilliseconds:F0}");
        Rl.CloseWindow();
        return 0;
    }

    /// <summary>The GPU's and the font's share of a first game frame, on bare Raylib: the lit and
    /// depth shaders, the shadow map and the multisampled framebuffer made and first used, the UI
    /// font baked at our size for our first glyphs (Latin at 128 px) as Raylib does by default
    /// (<c>LoadFontFromMemory</c>, then <c>GenTextureMipmaps</c> on the GPU; a bare program has no
    /// worker and no cache), a few shadowed cubes and a line of text drawn.</summary>
    private static void FirstSceneFrame()
    {
        using var renderer = new BareRenderer(540, 960, Vec3.Normalize(new Vec3(-0.35f, -1f, -0.45f)), Vec3.Zero, 8f);
        using var stream = typeof(Tarvo.Engine.Raylib.DesktopHost).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")!;
        var ttf = new byte[stream.Length];
        stream.ReadExactly(ttf);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            codepoints.Add(c);
        }

        var font = Rl.LoadFontFromMemory(".ttf", ttf, Tarvo.Engine.Raylib.FontAtlas.BaseSize, [.. codepoints], codepoints.Count);
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var cubes = new Matrix4x4[16];
        for (int i = 0; i < cubes.Length; i++)
        {
            cubes[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 4) - 1.5f, 0.5f + (i / 4), 0f));
        }

        var camera = new Camera3D(new Vec3(0f, 6f, 12f), Vec3.Zero, Vec3.UnitY, 50f, CameraProjection.Perspective);
        renderer.Frame(
            camera,
            [new BareRenderer.Group(cubes, cubes.Length, new Color(220, 60, 50, 255))],
            [Matrix4x4.Transpose(Matrix4x4.CreateScale(8f, 0.2f, 8f))],
            new Color(160, 120, 80, 255),
            new Color(115, 178, 230, 255),
            () => Rl.DrawTextEx(font, "Tarvo loading", new Vec2(40f, 40f), 48f, 0f, Color.White));
        Rl.UnloadFont(font);
    }

    private sealed record Case(string Name, string File, string[] Args, string? Until);

    public static void Run() => Run(all: true, []);

    /// <summary>With other builds of the game given as "label=path" to their <c>Tarvo</c> executable
    /// (a build from before a change), their cases run beside ours in the same turns.</summary>
    public static int Run(string[] others)
    {
        Run(all: true, others);
        return 0;
    }

    /// <summary>The boot benchmark's share: the headless game to its start screen, fresh processes.</summary>
    public static void RunBoot() => Run(all: false, []);

    private static void Run(bool all, string[] others)
    {
        string root = RepoRoot();
        string bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench");
        string build = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "Tarvo");
        string published = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "publish", "Tarvo");
        bool window = all && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var cases = new List<Case> { new("empty .NET program, to its exit", bench, ["startup-child", "empty"], null) };
        var builds = new List<(string, string)> { ("build", build), ("ReadyToRun", published) };
        foreach (var other in others)
        {
            int eq = other.IndexOf('=', StringComparison.Ordinal);
            builds.Add(eq > 0 ? (other[..eq], Path.GetFullPath(other[(eq + 1)..])) : (other, Path.GetFullPath(other)));
        }

        Console.WriteLine($"load average before: {BattleRenderBench.Load()}");
        foreach (var (label, app) in builds)
        {
            if (!File.Exists(app))
            {
                Console.WriteLine($"({label}: no {app}; {(label == "build" ? "dotnet build -c Release src/App" : "dotnet publish src/App -c Release -p:PublishProfile=ReadyToRun")} makes it)");
                continue;
            }

            if (all)
            {
                cases.Add(new($"headless {label}, first frame", app, ["--headless", "--quit-at", "first-frame"], "Tarvo: reached"));
                cases.Add(new($"headless {label}, StartGame()", app, ["--headless", "--quit-at", "start-game"], "Tarvo: reached"));
            }

            cases.Add(new($"headless {label}, start screen", app, ["--headless", "--quit-at", "start-screen"], "Tarvo: reached"));
            if (window)
            {
                cases.Add(new($"window {label}, first frame", app, ["--window", WindowSize, "--quit-at", "first-frame"], "Tarvo: reached"));
                cases.Add(new($"window {label}, StartGame()", app, ["--window", WindowSize, "--quit-at", "start-game"], "Tarvo: reached"));
            }
        }

        if (window)
        {
            cases.Add(new("window bare Raylib, first frame", bench, ["startup-child", "raylib"], Ready));
            cases.Add(new("window bare Raylib, first scene frame", bench, ["startup-child", "raylib-scene"], Ready));
        }
        else if (all)
        {
            Console.WriteLine("(no DISPLAY: the window cases are left out; run under xvfb-run -a)");
        }

        string data = Path.Combine(Path.GetTempPath(), "tarvo-startbench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new double[cases.Count][];
        try
        {
            for (int c = 0; c < cases.Count; c++)
            {
                times[c] = new double[Runs];
                // One unmeasured run each: the files come into the page cache, as after any earlier run.
                Time(cases[c], Path.Combine(data, $"warm{c}"));
            }

            for (int r = 0; r < Runs; r++)
            {
                for (int c = 0; c < cases.Count; c++)
                {
                    times[c][r] = Time(cases[c], Path.Combine(data, $"{c}-{r}"));
                }
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }

        Console.WriteLine($"fresh processes, {Runs} runs each taken in turn; milliseconds from starting the process to the milestone, median (lowest..highest); load after: {BattleRenderBench.Load()}");
        for (int c = 0; c < cases.Count; c++)
        {
            Console.WriteLine($"{cases[c].Name,-48} {Spread.Of(times[c]).Format("F0"),18}");
        }
    }

    /// <summary>Milliseconds from starting the process to its milestone line (or to its exit).</summary>
    private static double Time(Case c, string dataDir)
    {
        var psi = new ProcessStartInfo(c.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in c.Args)
        {
            psi.ArgumentList.Add(a);
        }

        if (c.File != Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + c.File);
        var errors = p.StandardError.ReadToEndAsync();
        double at = -1;
        string? last = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            last = line;
            if (at < 0 && c.Until is not null && line.StartsWith(c.Until, StringComparison.Ordinal))
            {
                at = watch.Elapsed.TotalMilliseconds;
            }
        }

        p.WaitForExit();
        if (c.Until is null)
        {
            at = watch.Elapsed.TotalMilliseconds;
        }

        if (at < 0 || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{c.Name}: exit {p.ExitCode} without its milestone; last line: {last}; errors: {errors.Result}");
        }

        return at;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "Sources")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no assets/Sources above " + AppContext.BaseDirectory);
    }
}
