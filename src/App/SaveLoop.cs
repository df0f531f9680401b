using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// The development option --save-loop: once the game has started, every frame writes the player
/// data once, so a test can kill the process at any moment of a write and look at what the file
/// holds. Each write stores "SaveLoop" = { "n": n, "pad": text } (the pad's length varies, so files
/// of different block counts follow each other), announced on standard output as "writing n"
/// before and "saved n" after it. n goes on from the value the file held at start.
/// </summary>
internal static class SaveLoop
{
    public const string Key = "SaveLoop";

    /// <summary>Writes until <paramref name="frames"/> have run; returns early, writing nothing more,
    /// when the start-up stops on a file (the run then ends with the line saying so).</summary>
    public static void Run(HeadlessRunner runner, int? frames)
    {
        var config = SC.GetC<ConfigManager>();
        if (config is null || !runner.StepUntil(() => config.IsGameStarted || config.StartUpStop is not null, 600))
        {
            throw new InvalidOperationException("--save-loop: the game did not start, so there is no player data to write");
        }

        var role = SC.GetC<RoleData>()!;
        long n = role.GetRoleData(Key, null) is JsonObject last && last["n"] is JsonValue v && v.TryGetValue<long>(out long stored) ? stored : 0;
        var output = Console.Out;
        for (int frame = 0; (frames is null || frame < frames) && config.StartUpStop is null; frame++)
        {
            n++;
            string number = n.ToString(CultureInfo.InvariantCulture);
            output.WriteLine("writing " + number);
            output.Flush();
            role.SetRoleData(Key, new JsonObject { ["n"] = n, ["pad"] = new string('x', (int)(n * 37 % 200)) });
            output.WriteLine("saved " + number);
            output.Flush();
            runner.Step();
        }
    }
}
