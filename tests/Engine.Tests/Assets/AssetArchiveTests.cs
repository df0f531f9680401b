namespace Tarvo.Engine.Tests.Assets;

public sealed class AssetArchiveTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvo-archive-" + Guid.NewGuid().ToString("N"));

    static AssetArchiveTests() => ScriptTypes.Register(typeof(FieldBag).Assembly);

    public AssetArchiveTests()
    {
        run = new HeadlessRunner(runtime);
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private const string Screen = """
        { "name": "LoadingGUI",
          "scripts": [ { "type": "FieldBag", "fields": {
              "picture": "Image/Loading/BG.png",
              "material": { "color": "#FFFFFF", "texture": "image/loading/bg.png" } } } ] }
        """;

    private static byte[] Pack(string assetName, string json, params (string Path, byte[] Bytes)[] files)
    {
        using var ms = new MemoryStream();
        AssetArchive.Write(ms, assetName, json, files.Select(f => KeyValuePair.Create(f.Path, f.Bytes)));
        return ms.ToArray();
    }

    [Fact]
    public void WriteThenRead_AssetAndPictures_LoadByLowerCaseNameWithPicturesResolved()
    {
        var bytes = Pack("LoadingGUI", Screen, ("Image/Loading/BG.png", AssetFixtures.Png(4, 2)), ("image/other.png", AssetFixtures.Png(1, 1)));
        var archive = AssetArchive.Read(bytes, "loadinggui.kbundle");

        Assert.Equal("loadinggui.kbundle", archive.Name);
        Assert.Null(archive.LoadAsset("StartGUI"));
        var asset = archive.LoadAsset("loadinggui")!;
        Assert.Same(asset, archive.LoadAsset("LoadingGUI"));
        Assert.Equal("LoadingGUI", asset.Name);

        var texture = archive.GetTexture("image/loading/bg.png")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Same(texture, archive.GetTexture("Image\\Loading\\BG.png"));
        Assert.Null(archive.GetTexture("image/missing.png"));

        var h = asset.Instantiate(runtime).GetScript<FieldBag>()!;
        Assert.Same(texture, h.picture);
        Assert.Same(texture, h.material!.MainTexture);
    }

    [Fact]
    public void Write_SameInput_GivesTheSameBytes()
    {
        var png = AssetFixtures.Png(2, 2);
        Assert.Equal(Pack("A", "{}", ("b.png", png), ("a.png", png)), Pack("A", "{}", ("a.png", png), ("b.png", png)));
    }

    [Fact]
    public void Read_PictureTheAssetNeedsIsMissing_WarnsNamingArchiveAndPath()
    {
        using var log = new AssetFixtures.LogCapture();
        var archive = AssetArchive.Read(Pack("LoadingGUI", Screen), "loadinggui.kbundle");

        Assert.Null(archive.LoadAsset("loadinggui")!.Instantiate(runtime).GetScript<FieldBag>()!.picture);
        Assert.Contains(log.Warnings, w => w.StartsWith("loadinggui.kbundle!/loadinggui.json: ") && w.Contains("Image/Loading/BG.png"));
    }

    [Theory]
    [InlineData("missing.kbundle", "file not found")]
    [InlineData("garbage.kbundle", "garbage.kbundle is not a readable archive")]
    [InlineData("nomanifest.kbundle", "has no manifest.json")]
    [InlineData("badscript.kbundle", "badscript.kbundle!/badscript.json: node 'Root': unknown script type 'Ghost'")]
    [InlineData("badpicture.kbundle", "badpicture.kbundle!/badpicture.json: node 'Root', FieldBag.picture: 'a.png' is neither a PNG nor a JPEG")]
    public void ArchiveRequest_Failing_DeliversItsErrorTextOnALaterFrame(string file, string expected)
    {
        File.WriteAllBytes(Path.Combine(folder, "garbage.kbundle"), [1, 2, 3, 4]);
        using (var ms = new MemoryStream())
        {
            using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            {
                zip.CreateEntry("badscript.json");
            }

            File.WriteAllBytes(Path.Combine(folder, "nomanifest.kbundle"), ms.ToArray());
        }

        File.WriteAllBytes(Path.Combine(folder, "badscript.kbundle"), Pack("BadScript", """{ "name": "Root", "scripts": [ { "type": "Ghost" } ] }"""));
        File.WriteAllBytes(Path.Combine(folder, "badpicture.kbundle"), Pack(
            "BadPicture", """{ "name": "Root", "scripts": [ { "type": "FieldBag", "fields": { "picture": "a.png" } } ] }""", ("a.png", [1, 2, 3])));

        var request = runtime.Requests.GetArchive("file://" + Path.Combine(folder, file));
        Assert.False(request.IsDone);

        run.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Archive);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Contains(expected, request.Error);
    }

    [Fact]
    public void ArchiveRequest_ForAPackedFile_DeliversTheArchiveNamedLikeTheFile()
    {
        string path = Path.Combine(folder, "boom.kbundle");
        File.WriteAllBytes(path, Pack("Boom", """{ "name": "Boom" }"""));

        var request = runtime.Requests.GetArchive("file://" + path);
        run.Step();

        Assert.Null(request.Error);
        Assert.Equal("boom.kbundle", request.Archive!.Name);
        Assert.Equal("Boom(Clone)", request.Archive.LoadAsset("boom")!.Instantiate(runtime).Name);
    }

    [Theory]
    [InlineData("Image/a.png", true)]
    [InlineData("Image/../Image/a.png", true)]
    [InlineData("../outside.png", false)]
    [InlineData("/etc/outside.png", false)]
    public void DirectorySource_PicturePath_IsReadOnlyInsideItsFolder(string path, bool found)
    {
        string sources = Path.Combine(folder, "Sources");
        Directory.CreateDirectory(Path.Combine(sources, "Image"));
        File.WriteAllBytes(Path.Combine(sources, "Image", "a.png"), AssetFixtures.Png(3, 3));
        File.WriteAllBytes(Path.Combine(folder, "outside.png"), AssetFixtures.Png(3, 3));

        Assert.Equal(found, new DirectoryAssetSource(sources).GetTexture(path) is not null);
    }
}
