// Benchmarks of the engine layer. Run in Release:
//   dotnet run -c Release --project bench/Bench -- physics|alloc|save|boot|ui|render|text|frame|startup|idle|battle|battle-physics|battle-render|all
// and the long fuzz run of the readers of outside files and the 1,000-battle soak (not part of "all"):
//   dotnet run -c Release --project bench/Bench -- fuzz [COUNT [SEED [TARGET]]]
//   dotnet run -c Release --project bench/Bench -- soak [BATTLES [EVERY]]
// "battle" plays seed 1, or each of the seeds given: battle [SEED...]
// "battle-render" draws each render quality, or those given: battle-render [high|medium|low...]
// "startup LABEL=BUILD..." times other builds of the game (their Tarvo executables) beside ours.
// "battle-process [BUILD...]" plays seeds 1-8 in fresh processes of each build of the game (default:
// the Release build and the ReadyToRun publish), timed from outside.
// "battle-physics" times the battle's physics against bare Jitter2 stepping copies of its world, at
// chosen cube counts, in the seeds given or a few that pile many cubes, "fast" on Jitter2's worker
// threads as the window steps: battle-physics [fast] [SEED...]
// "idle" measures the start screen's CPU and the processes' memory; "idle BUILD" adds another build
// of the game (its Tarvo executable) as "before".
// "render", "text", "frame" and "battle-render" open a window, and "startup" opens some: run them
// under xvfb-run -a when there is no display.
// Each benchmark prints its own small table. To add one, add a line to the table below.
namespace Tarvo.Bench;

internal static class Program
{
    private static readonly (string Name, Action Run)[] Benchmarks =
    [
        ("physics", PhysicsBench.Run),
        ("alloc", AllocBench.Run),
        ("save", SaveBench.Run),
        ("boot", BootBench.Run),
        ("ui", UiBench.Run),
        ("render", RenderBench.Run),
        ("text", TextBench.Run),
        ("battle", () => BattleBench.Run([])),
        ("battle-physics", () =>
        {
            BattlePhysicsBench.Run([]);
            BattlePhysicsBench.Run(["fast"]);
        }),
        ("battle-render", BattleRenderBench.Run),
        ("frame", FrameBench.Run),
        ("startup", StartupBench.Run),
        ("idle", IdleBench.Run),
    ];

    private static int Main(string[] args)
    {
        if (args is ["startup-child", var mode])
        {
            // A process the start-up benchmark times: nothing else may run before it.
            return StartupBench.Child(mode);
        }

        if (args is ["idle-child", ..])
        {
            // The idle benchmark's bare window, or (with "sleep") an empty program left running.
            if (args is [_, "sleep"])
            {
                Thread.Sleep(Timeout.Infinite);
            }

            return IdleBench.Child();
        }

        string which = args.Length > 0 ? args[0] : "all";
        if (which == "fuzz")
        {
            return FuzzBench.Run(args[1..]);
        }

        if (which == "battle" && args.Length > 1)
        {
            Console.WriteLine("== battle");
            return BattleBench.Run(args[1..]);
        }

        if (which == "battle-render" && args.Length > 1)
        {
            Console.WriteLine("== battle-render");
            return BattleRenderBench.Run(args[1..]);
        }

        if (which == "startup" && args.Length > 1)
        {
            Console.WriteLine("== startup");
            return StartupBench.Run(args[1..]);
        }

        if (which == "battle-process")
        {
            Console.WriteLine("== battle-process");
            return ProcessBattleBench.Run(args[1..]);
        }

        if (which == "battle-physics" && args.Length > 1)
        {
            Console.WriteLine("== battle-physics");
            return BattlePhysicsBench.Run(args[1..]);
        }

        if (which == "idle" && args.Length > 1)
        {
            Console.WriteLine("== idle");
            return IdleBench.Run(args[1..]);
        }

        if (which == "soak")
        {
            return SoakBench.Run(args[1..]);
        }

        bool any = false;
        foreach (var (name, run) in Benchmarks)
        {
            if (which == "all" || which == name)
            {
                Console.WriteLine($"== {name}");
                run();
                Console.WriteLine();
                any = true;
            }
        }

        if (!any)
        {
            Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: {string.Join(", ", Array.ConvertAll(Benchmarks, b => b.Name))}, all, fuzz, soak");
            return 2;
        }

        return 0;
    }
}
