/*
 * Takes one UI screen from JSON through an in-memory asset archive to live nodes, and back to
 * JSON. Archive packs StartScreen with two generated pictures and reads the result back; the tests
 * instantiate the screen from it and compare sprites and textures with what the archive itself
 * hands out. One test then steps the runtime and clicks the button by pixel position, the other
 * writes an instance out and parses it again. Objects compared by reference must come from the
 * same Archive call.
 */
namespace Tarvo.Engine.Tests.Assets;

public sealed class UiAssetTests : IDisposable
{
    /// <summary>
    /// The click positions below depend on this size: its centre is (270, 480), and the canvas is
    /// drawn at half scale on it.
    /// </summary>
    private readonly Runtime runtime = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly HeadlessRunner run;

    static UiAssetTests() => ScriptTypes.Register(typeof(AtlasHolder).Assembly);

    public UiAssetTests() => run = new HeadlessRunner(runtime);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The root's anchors span its whole parent, while StartBtn gives none and sits relative to the
    /// centre. TargetGraphic names a node, and loading turns that into the Image script on it.
    /// </summary>
    private const string StartScreen = """
        { "name": "TarvoStartGUI", "layer": "UI",
          "scripts": [ { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } } ],
          "children": [
            { "name": "StartBtn", "layer": "UI",
              "scripts": [
                { "type": "RectTransform", "fields": { "SizeDelta": [400, 160], "anchoredPosition": [0, -300] } },
                { "type": "Image", "fields": { "Sprite": "Image/Btn.png" } },
                { "type": "CallLog" },
                { "type": "Button", "fields": { "TargetGraphic": "StartBtn", "onClick": [ { "node": "StartBtn", "operation": "Say", "argument": "start" } ] } } ],
              "children": [
                { "name": "Label", "layer": "UI", "scripts": [
                  { "type": "Text", "fields": { "text": "开始 Start", "FontSize": 48, "Alignment": "MiddleCenter", "Font": "CJK", "Color": "#000000FF" } } ] } ] },
            { "name": "Star", "layer": "UI", "scripts": [
              { "type": "Image", "fields": { "RaycastTarget": false, "Sprite": { "name": "star", "texture": "atlas/sheet.png", "rect": [0, 0, 32, 32], "pivot": [0.5, 0] } } } ] },
            { "name": "Photo", "layer": "UI", "scripts": [
              { "type": "RawImage", "fields": { "RaycastTarget": false, "Texture": "atlas/sheet.png", "UvRect": [0, 0, 0.5, 0.5] } } ] },
            { "name": "Atlas", "scripts": [
              { "type": "AtlasHolder", "fields": { "spriteAtlas": { "name": "common", "sprites": [
                { "name": "star", "texture": "atlas/sheet.png", "rect": [0, 0, 32, 32] },
                { "name": "moon", "texture": "atlas/sheet.png", "rect": [32, 0, 32, 32] } ] } } } ] }
          ] }
        """;

    /// <summary>
    /// Writing and then reading back sends the tests through the stored archive format rather than
    /// through objects still in memory.
    /// </summary>
    private AssetArchive Archive()
    {
        using var ms = new MemoryStream();
        AssetArchive.Write(ms, "TarvoStartGUI", StartScreen, new Dictionary<string, byte[]>
        {
            ["Image/Btn.png"] = AssetFixtures.Png(4, 2),
            ["atlas/sheet.png"] = AssetFixtures.Png(64, 64),
        });
        return AssetArchive.Read(ms.ToArray(), "tarvostartgui.kbundle");
    }

    [Fact]
    public void Screen_FromArchive_ResolvesSpritesAtlasTextAndAButtonWhoseClickCallsItsStoredOperation()
    {
        var archive = Archive();
        var canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        var screen = archive.LoadAsset("tarvostartgui")!.Instantiate(runtime, canvas);

        var sheet = archive.GetTexture("atlas/sheet.png")!;
        var button = screen.Find("StartBtn")!;
        // The picture was stored as "Image/Btn.png", so finding it in lower case shows that lookup
        // ignores case, as LoadAsset does above.
        Assert.Same(archive.GetTexture("image/btn.png"), button.GetScript<Image>()!.Sprite!.Texture);
        Assert.Same(button.GetScript<Image>(), button.GetScript<Button>()!.TargetGraphic);
        var label = screen.Find("StartBtn/Label")!.GetScript<Text>()!;
        Assert.Equal(("开始 Start", 48, TextAnchor.MiddleCenter, Font.Cjk, Color.Black), (label.Content, label.FontSize, label.Alignment, label.Font, label.Color));
        var star = screen.Find("Star")!.GetScript<Image>()!.Sprite!;
        Assert.Equal(("star", new Rect(0, 0, 32, 32), new Vec2(0.5f, 0), sheet), (star.Name, star.Rect, star.Pivot, star.Texture));
        var photo = screen.Find("Photo")!.GetScript<RawImage>()!;
        Assert.Equal((sheet, new Rect(0, 0, 0.5f, 0.5f)), (photo.Texture, photo.UvRect));
        var atlas = screen.Find("Atlas")!.GetScript<AtlasHolder>()!.spriteAtlas!;
        Assert.Equal(("common", 2, new Rect(32, 0, 32, 32)), (atlas.Name, atlas.SpriteCount, atlas.GetSprite("moon")!.Rect));

        var calls = button.GetScript<CallLog>()!.Calls;
        // The listener adds to the same list that CallLog writes to, so the list also shows that
        // the stored operation runs before code listeners.
        button.GetScript<Button>()!.OnClick.AddListener(() => calls.Add("code listener"));
        run.Step();
        // 400 × 160 canvas units 300 below the centre: at half scale, 150 pixels below the screen's middle.
        run.Click(new Vec2(270, 480 - 150));
        // This click must miss. At half scale the button is 80 pixels high around y = 330,
        // covering 290 to 370, and this one lands at 630, so only one pair of calls is logged.
        run.Click(new Vec2(270, 480 + 150));
        Assert.Equal(["Say start", "code listener"], calls);
    }

    [Fact]
    public void Screen_WrittenBack_RoundTripsAndSharesWholePictureSprites()
    {
        var archive = Archive();
        var asset = archive.LoadAsset("TarvoStartGUI")!;
        var a = asset.Instantiate(runtime);
        var b = asset.Instantiate(runtime);
        // A sprite given as a bare picture path is one object shared by both instances, not one
        // per instance.
        Assert.Same(a.Find("StartBtn")!.GetScript<Image>()!.Sprite, b.Find("StartBtn")!.GetScript<Image>()!.Sprite);

        string written = NodeAsset.FromNode(a).ToJson();
        // The archive is passed along because the written text holds only picture paths, which
        // need a source to resolve.
        var again = NodeAsset.Parse(written, "TarvoStartGUI", archive).Instantiate(runtime);

        Assert.Equal(written, NodeAsset.FromNode(again).ToJson());
        // A whole-picture sprite is written as its path alone, in the archive's lower-case form,
        // although StartScreen spells it with capitals.
        Assert.Contains("\"Sprite\": \"image/btn.png\"", written);
        Assert.Equal(2, again.Find("Atlas")!.GetScript<AtlasHolder>()!.spriteAtlas!.SpriteCount);
    }
}
