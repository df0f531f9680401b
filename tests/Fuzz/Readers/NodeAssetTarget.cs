using System.Text;
using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// Node assets (screens, element templates) read from their text, with pictures and clips from the
/// project's Sources folder, then instantiated and stepped. The real inputs are the root nodes of
/// the demo scene and nodes naming real pictures, sprites, an atlas and a sound. Documented: an
/// <see cref="AssetFormatException"/> naming the file; nothing else may escape.
/// </summary>
public sealed class NodeAssetTarget : FuzzTarget
{
    /// <summary>Nodes whose fields name a picture and a clip below Sources.</summary>
    public static readonly string[] WithFiles =
    [
        """
        { "name": "Dice", "layer": "UI", "scripts": [ { "type": "RectTransform", "fields": { "SizeDelta": [64, 64] } },
          { "type": "RawImage", "fields": { "Texture": "Image/UI/Dice1.png", "Color": [1, 1, 1, 0.5] } } ],
          "children": [ { "name": "Face", "scripts": [ { "type": "RawImage", "fields": { "Texture": "Image/UI/Dice6.png" } } ] } ] }
        """,
        """
        { "name": "Click", "scripts": [ { "type": "AudioPlayer", "fields": { "Clip": "Sound/SE_Click.mp3", "Volume": 0.8, "Loop": false } } ] }
        """,
        """
        { "name": "Atlas", "layer": "UI", "scripts": [ { "type": "RectTransform" },
          { "type": "Image", "fields": { "Sprite": { "texture": "Image/UI/Dice2.png", "rect": [0, 0, 32, 32], "pivot": [0.5, 0.5], "name": "corner" } } },
          { "type": "AtlasComponent", "fields": { "spriteAtlas": { "name": "dice", "sprites": [ "Image/UI/Dice3.png",
            { "texture": "Image/UI/Dice4.png", "rect": [8, 8, 16, 16], "name": "middle" } ] } } } ] }
        """,
    ];

    /// <summary>The files below Sources that <see cref="WithFiles"/> name.</summary>
    public static readonly string[] NamedFiles =
        ["Image/UI/Dice1.png", "Image/UI/Dice2.png", "Image/UI/Dice3.png", "Image/UI/Dice4.png", "Image/UI/Dice6.png", "Sound/SE_Click.mp3"];

    private readonly List<byte[]> corpus = [.. RealFiles.SceneRoots(), .. WithFiles.Select(Encoding.UTF8.GetBytes)];
    private readonly DirectoryAssetSource source = new(RealFiles.Sources);
    private Runtime runtime = SceneTarget.NewRuntime();

    public NodeAssetTarget()
    {
        TarvoGame.Register();
        ScriptTypes.Register(typeof(Tarvo.App.DemoScene).Assembly);
    }

    public override string Name => "node-asset";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator) => mutator.Json(mutator.PickSeed());

    public override string Run(byte[] input)
    {
        const string file = "Fuzzed.prefab";
        NodeAsset asset;
        try
        {
            asset = NodeAsset.Parse(NodeAssetReader.DecodeUtf8(input, file), "Fuzzed", source, file);
        }
        catch (AssetFormatException e)
        {
            return e.File == file ? "format error" : throw new InvalidOperationException($"the format error names {e.File}, not {file}", e);
        }

        Build(ref runtime, asset);
        return "read and built";
    }

    /// <summary>An instance of the asset stepped for a few frames, then destroyed.</summary>
    internal static void Build(ref Runtime runtime, NodeAsset asset)
    {
        try
        {
            var copy = asset.Instantiate(runtime);
            var runner = new HeadlessRunner(runtime);
            runner.Step(2);
            copy.Destroy();
            runner.Step();
        }
        catch
        {
            runtime.Dispose();
            runtime = SceneTarget.NewRuntime();
            throw;
        }
    }

    protected override void Dispose(bool disposing) => runtime.Dispose();
}
