using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The scene files read as the engine reads them (strict UTF-8, then the scene form); the demo
/// scene, when it reads, is also built into a runtime and stepped, since values that pass the
/// reader reach the nodes, scripts and physics bodies. Documented: an
/// <see cref="AssetFormatException"/> naming the file; nothing else may escape, also not from
/// building or stepping what was read.
/// <para>An input is one byte choosing the scene (0 boot, 1 demo), then the file's content.</para>
/// </summary>
public sealed class SceneTarget : FuzzTarget
{
    private readonly List<byte[]> corpus =
    [
        [0, .. File.ReadAllBytes(RealFiles.BootScene)],
        [1, .. File.ReadAllBytes(RealFiles.DemoScene)],
    ];

    private Runtime runtime = NewRuntime();

    public SceneTarget()
    {
        TarvoGame.Register();
        ScriptTypes.Register(typeof(Tarvo.App.DemoScene).Assembly);
    }

    public override string Name => "scene";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        return [seed[0], .. mutator.Json(seed[1..])];
    }

    public override string Run(byte[] input)
    {
        bool demo = input.Length > 0 && input[0] % 2 == 1;
        string file = demo ? "demo.scene.json" : "Boot.scene.json";
        SceneAsset scene;
        string text;
        try
        {
            text = NodeAssetReader.DecodeUtf8(input.AsSpan(Math.Min(1, input.Length)), file);
            scene = SceneAsset.Parse(text, file, source: null, file);
        }
        catch (AssetFormatException e)
        {
            return e.File == file ? "format error" : throw new InvalidOperationException($"the format error names {e.File}, not {file}", e);
        }

        if (!demo || text.Contains(nameof(GameManager), StringComparison.Ordinal))
        {
            // The boot script starts the game and needs the boot's services: a scene holding it (the
            // boot scene, or a demo spliced with it) is built by the boot target instead.
            return "read";
        }

        try
        {
            scene.LoadInto(runtime);
            new HeadlessRunner(runtime).Step(3);
        }
        catch
        {
            // A fault leaves the runtime half built; the next input gets a fresh one.
            runtime.Dispose();
            runtime = NewRuntime();
            throw;
        }

        return "read and built";
    }

    /// <summary>A headless runtime for building what was read; nothing in these assets saves data.</summary>
    internal static Runtime NewRuntime() => new(new RuntimeOptions { DataDir = Path.Combine(Path.GetTempPath(), "tarvo-fuzz-unused") });

    protected override void Dispose(bool disposing) => runtime.Dispose();
}
