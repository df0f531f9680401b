using System.Text;
using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The player-data file "kk.aka" read at start-up by the player-data service, then used: every
/// stored key read as the game reads it, gold added and set, and the service started again on the
/// same folder. Documented: the service never fails; a file it can read keeps what is written to
/// it; a damaged one is moved aside before it is written over; one that does not decrypt with the
/// configured key (or holds no JSON value) is left exactly as it was.
/// </summary>
public sealed class PlayerDataTarget : FuzzTarget
{
    /// <summary>What the game writes: its persistent keys, and values of every kind.</summary>
    private static readonly string[] Saves =
    [
        "{}",
        "{\"Gold\":120,\"MapIndex\":2,\"Level\":7}",
        "{\"Gold\":0,\"MusicOff\":true,\"SoundOff\":false,\"SystemMusicOff\":false,\"SystemSoundOff\":true,\"VibrationOff\":false}",
        "{\"Gold\":2147483647,\"MapIndex\":-1,\"Level\":1.5,\"Name\":\"d\u00e9\u4e2d\",\"List\":[1,2.5,\"x\"],\"Deep\":{\"a\":null,\"b\":[{}]}}",
        "{\"Gold\":\"35\",\"MapIndex\":\"x\",\"Level\":[3],\"SoundOff\":1}",
    ];

    private readonly List<byte[]> corpus = [.. Saves.Select(Encoding.UTF8.GetBytes)];
    private readonly string data = Scratch.NewFolder("tarvo-fuzz-data");
    private readonly Runtime runtime;

    public PlayerDataTarget() => runtime = new Runtime(new RuntimeOptions { DataDir = data });

    public override string Name => "player-data";

    /// <summary>Plain save texts; inputs are the file's bytes.</summary>
    public override IReadOnlyList<byte[]> Corpus => corpus;

    private string PlayerFile => Path.Combine(data, "kk.aka");

    public override byte[] Mutate(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        return mutator.Random.Next(20) switch
        {
            < 12 => CHelper.AESEncrypt(mutator.Json(seed), SmallManager.sStrKey),
            < 18 => mutator.Bytes(CHelper.AESEncrypt(seed, SmallManager.sStrKey)),
            _ => mutator.Json(seed),
        };
    }

    public override string Run(byte[] input)
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        Directory.CreateDirectory(data);
        File.WriteAllBytes(PlayerFile, input);
        var role = Start();
        if (role.storeProp is null)
        {
            // Not this key's file: it must stay as it was, whatever the game does after.
            Use(role);
            return File.ReadAllBytes(PlayerFile).AsSpan().SequenceEqual(input) ? "left alone"
                : throw new InvalidOperationException("a player-data file the game would not read was changed");
        }

        bool movedAside = File.Exists(PlayerFile + ".damaged");
        if (movedAside && !File.ReadAllBytes(PlayerFile + ".damaged").AsSpan().SequenceEqual(input))
        {
            throw new InvalidOperationException("the copy of a damaged player-data file differs from the file");
        }

        Use(role);
        role.SetGold(5);
        role.SetRoleData("Fuzz", "kept");
        var again = Start();
        if (again.GetGold() != 5 || again.GetRoleData("Fuzz", null)?.ToString() != "kept")
        {
            throw new InvalidOperationException($"values written after reading the file did not survive a restart: {ConfigJson.ToText(again.storeProp)}");
        }

        return movedAside ? "moved aside" : "read";
    }

    /// <summary>The player-data service started afresh on the folder, as a boot starts it.</summary>
    private RoleData Start()
    {
        GameContext.Boot(runtime);
        SC.InitClass<BindPropManager>();
        SC.InitClass<EntityManager>();
        SC.InitClass<RoleData>();
        return SC.GetC<RoleData>()!;
    }

    /// <summary>Every stored key read the ways the game reads values, and the sums the game makes.</summary>
    private static void Use(RoleData role)
    {
        _ = role.GetGold();
        foreach (var (key, _) in role.storeProp ?? [])
        {
            _ = role.GetRoleData(key, null);
        }

        role.AddRoleData(StoreKey.Level, 1);
        role.AddGold(3);
    }

    protected override void Dispose(bool disposing)
    {
        runtime.Dispose();
        Scratch.Delete(data);
    }
}
