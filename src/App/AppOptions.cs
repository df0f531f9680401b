using System.Globalization;
using System.Reflection;

namespace Tarvo.App;

/// <summary>What the command line asked for. Parsed once at start-up by <see cref="Parse"/>.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>A headless run logs script faults and goes on, as the window does, instead of stopping.</summary>
    public bool KeepGoing { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (or forever headless).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame before quitting (relative to the working folder or absolute).</summary>
    public string? Screenshot { get; init; }

    public bool Dev { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>Show the GM debug panel for this run, whatever GameConfig's "GM" says.</summary>
    public bool Gm { get; init; }

    /// <summary>The window's client size in pixels from <c>--window WIDTHxHEIGHT</c>; null opens it at
    /// the remembered size (or the default one).</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>The frame-rate cap from <c>--fps N</c> for this run; 0 runs unthrottled, null keeps the
    /// player's saved choice (60 when there is none).</summary>
    public int? Fps { get; init; }

    /// <summary>The render quality from <c>--quality</c>; null leaves the player's display setting
    /// (automatic unless chosen).</summary>
    public Tarvo.Engine.RenderQuality? Quality { get; init; }

    /// <summary>Development: headless, write the player data every frame (see <see cref="SaveLoop"/>).</summary>
    public bool SaveLoop { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the version and the commit it was built from, then exit.</summary>
    public bool Version { get; init; }

    /// <summary>Write everything the run depends on, frame by frame, to this file (see <see cref="ReplaySession"/>).</summary>
    public string? Record { get; init; }

    /// <summary>Run the recorded game in this file again, frame for frame, checking its state hashes.</summary>
    public string? Replay { get; init; }

    /// <summary>Shows the engine's demo scene instead of the battle.</summary>
    public bool Demo { get; init; }

    /// <summary>The player's side plays by itself, clicking the start and restart buttons too.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit after this many battles, each reported in a line.</summary>
    public int? Battles { get; init; }

    /// <summary>With <see cref="Autoplay"/>: how the self-player picks its landing spot
    /// (<c>--autoplay-aim</c>); null keeps its default spread around the pan's centre.</summary>
    public AutoPlayer.AimMode? AutoplayAim { get; init; }

    /// <summary>Battle tuning values overridden for this run by <c>--tune NAME=VALUE</c>; null keeps the scene's.</summary>
    public BattleTuning? Tuning { get; init; }

    /// <summary>End the run at this point of the start-up, printing the time since the process
    /// started (<c>--quit-at</c>); null runs on.</summary>
    public Milestone? QuitAt { get; init; }

    /// <summary>
    /// True in the build players get: the ReadyToRun publish profile sets the MSBuild property
    /// <c>TarvoPlayersBuild</c>, which the build writes into this assembly's metadata. That build leaves
    /// the development option <c>--gm</c> out of its usage text and refuses it; every other build (what
    /// <c>dotnet run</c> and the tests run) keeps it.
    /// </summary>
    public static bool PlayersBuild { get; } = IsPlayersBuild();

    /// <summary>The usage text of this build.</summary>
    public static string Usage => UsageFor(PlayersBuild);

    /// <summary>The usage text of the players' build or of a development one.</summary>
    public static string UsageFor(bool playersBuild) => playersBuild ? DevelopmentUsage.Replace(GmLine, string.Empty, StringComparison.Ordinal) : DevelopmentUsage;

    private const string GmLine = "  --gm               show the GM debug panel (ads, ad events, win, reset) for this run\n";

    private const string DevelopmentUsage =
        """
        Usage: Tarvo [options]

          --headless         run without a window or audio, on a virtual clock of 1/60 s per frame
          --keep-going       headless: log a script's exception and go on instead of stopping
          --frames N         quit after N frames (N >= 1)
          --screenshot FILE  write the last frame as a PNG (FILE ends in .png) at the window's size
          --window WxH       open the window with a client area of W x H pixels (e.g. 1080x1920);
                             with --headless, run at the screen shape such a window gives
          --fps N            cap the frame rate at N frames per second for this run (0: no cap;
                             default: the settings screen's choice, else 60)
          --quality Q        render quality: low, medium, high or auto (default: auto, which lowers
                             the anti-aliasing and the shadow map while frames miss the cap)
          --dev              development mode: read plain assets from the project's source folder
          --data-dir DIR     keep saved data in DIR instead of the per-user data folder
          --seed N           seed the shared random generator with the integer N (physics then
                             repeats too: deterministic solver on one thread, as with --headless)
          --gm               show the GM debug panel (ads, ad events, win, reset) for this run
          --demo             show the engine's demo scene instead of the battle
          --autoplay         the player's side plays by itself (stick, start and restart buttons)
          --battles N        with --autoplay: report each battle, then a summary, after N battles quit
          --autoplay-aim A   with --autoplay: how the landing spot is picked: spread (a random
                             spot near the pan's centre, the default), tap (always the centre)
                             or smart (the free spot nearest the centre, clear of piles and rim)
          --tune NAME=VALUE  override a battle tuning value for this run (repeatable); the names:
        """ + "\n" + BattleTuning.Help + "\n" +
        """
          --save-loop        development: headless, write the player data every frame, for crash tests
          --record FILE      write the run to FILE (seed, settings, every frame's time and input)
          --replay FILE      run the game recorded in FILE again, frame for frame (window or
                             --headless), stopping at the first second whose state differs
          --quit-at WHEN     quit at first-frame, start-game or start-screen, printing the time
                             since the process started (for start-up measurements)
          --version          print the version and the commit it was built from
          --help             show this text
        """;

    /// <summary>Reads the arguments; options take their value as the next argument or after '='.</summary>
    /// <exception cref="UsageException">An unknown option, a missing value or a bad value.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args) => Parse(args, PlayersBuild);

    /// <summary><see cref="Parse(IReadOnlyList{string})"/> as the players' build (<paramref name="playersBuild"/>)
    /// or a development build reads the line.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, bool playersBuild)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline is not null)
                {
                    return inline.Length > 0 ? inline : throw new UsageException($"{name} needs a value");
                }

                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{name} needs a value");
                }

                return args[++i];
            }

            void NoValue()
            {
                if (inline is not null)
                {
                    throw new UsageException($"{name} takes no value");
                }
            }

            switch (name)
            {
                case "--headless":
                    NoValue();
                    o = o with { Headless = true };
                    break;
                case "--keep-going":
                    NoValue();
                    o = o with { KeepGoing = true };
                    break;
                case "--dev":
                    NoValue();
                    o = o with { Dev = true };
                    break;
                case "--gm":
                    NoValue();
                    if (playersBuild)
                    {
                        throw new UsageException("--gm is a development option; the players' build does not offer it");
                    }

                    o = o with { Gm = true };
                    break;
                case "--demo":
                    NoValue();
                    o = o with { Demo = true };
                    break;
                case "--autoplay":
                    NoValue();
                    o = o with { Autoplay = true };
                    break;
                case "--battles":
                    string b = Value();
                    if (!int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out int battles) || battles < 1)
                    {
                        throw new UsageException($"--battles wants a whole number of at least 1, not '{b}'");
                    }

                    o = o with { Battles = battles };
                    break;
                case "--autoplay-aim":
                    string a = Value();
                    int mode = Array.IndexOf(AutoPlayer.AimModeNames, a);
                    if (mode < 0)
                    {
                        throw new UsageException($"--autoplay-aim wants one of {string.Join(", ", AutoPlayer.AimModeNames)}, not '{a}'");
                    }

                    o = o with { AutoplayAim = (AutoPlayer.AimMode)mode };
                    break;
                case "--tune":
                    string t = Value();
                    try
                    {
                        o = o with { Tuning = (o.Tuning ?? new BattleTuning()).With(t) };
                    }
                    catch (FormatException e)
                    {
                        throw new UsageException($"--tune: {e.Message}");
                    }

                    break;
                case "--save-loop":
                    NoValue();
                    o = o with { SaveLoop = true };
                    break;
                case "--help" or "-h":
                    NoValue();
                    o = o with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    o = o with { Version = true };
                    break;
                case "--frames":
                    string f = Value();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw new UsageException($"--frames wants a whole number of at least 1, not '{f}'");
                    }

                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    string s = Value();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        throw new UsageException($"--seed wants a 32-bit integer, not '{s}'");
                    }

                    o = o with { Seed = seed };
                    break;
                case "--screenshot":
                    string shot = Value();
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new UsageException($"--screenshot writes PNG pictures only: give a file name ending in .png, not '{shot}'");
                    }

                    o = o with { Screenshot = shot };
                    break;
                case "--data-dir":
                    string dir = Value();
                    if (dir.Trim().Length == 0)
                    {
                        throw new UsageException("--data-dir needs a folder, not an empty name");
                    }

                    o = o with { DataDir = dir };
                    break;
                case "--window":
                    o = o with { Window = ParseSize(Value()) };
                    break;
                case "--fps":
                    string n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    {
                        throw new UsageException($"--fps wants a whole number from 0 (no cap) to 1000, not '{n}'");
                    }

                    o = o with { Fps = fps };
                    break;
                case "--quality":
                    string q = Value();
                    o = o with
                    {
                        Quality = q switch
                        {
                            "low" => Tarvo.Engine.RenderQuality.Low,
                            "medium" => Tarvo.Engine.RenderQuality.Medium,
                            "high" => Tarvo.Engine.RenderQuality.High,
                            "auto" => Tarvo.Engine.RenderQuality.Auto,
                            _ => throw new UsageException($"--quality wants low, medium, high or auto, not '{q}'"),
                        },
                    };
                    break;
                case "--record":
                    o = o with { Record = Value() };
                    break;
                case "--replay":
                    o = o with { Replay = Value() };
                    break;
                case "--quit-at":
                    string when = Value();
                    int at = Array.IndexOf(Milestones.Names, when);
                    if (at < 0)
                    {
                        throw new UsageException($"--quit-at wants one of {string.Join(", ", Milestones.Names)}, not '{when}'");
                    }

                    o = o with { QuitAt = (Milestone)at };
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }

        if (o.SaveLoop && !o.Headless)
        {
            throw new UsageException("--save-loop needs --headless");
        }

        if (o.Battles is not null && !o.Autoplay)
        {
            throw new UsageException("--battles counts self-played battles; it needs --autoplay");
        }

        if (o.AutoplayAim is not null && !o.Autoplay)
        {
            throw new UsageException("--autoplay-aim steers the self-player; it needs --autoplay");
        }

        if (o.Tuning is not null && o.Demo)
        {
            throw new UsageException("--tune changes the battle; it cannot be combined with --demo");
        }

        if (o.Headless)
        {
            string? windowOnly = o.Screenshot is not null ? "--screenshot" : o.Fps is not null ? "--fps"
                : o.Quality is not null ? "--quality" : null;
            if (windowOnly is not null)
            {
                throw new UsageException($"{windowOnly} needs a window; it cannot be combined with --headless");
            }
        }

        ReplaySession.CheckOptions(o);
        return o;
    }

    /// <summary>Smallest and largest window side <c>--window</c> accepts, in pixels.</summary>
    public const int MinWindowSide = 100;

    public const int MaxWindowSide = 16384;

    private static (int, int) ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
        {
            return (w, h);
        }

        throw new UsageException($"--window wants WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (e.g. 1080x1920), not '{text}'");
    }

    private static bool IsPlayersBuild()
    {
        foreach (var meta in typeof(AppOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "TarvoPlayersBuild")
            {
                return meta.Value == "true";
            }
        }

        return false;
    }
}
