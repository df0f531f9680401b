/*
 * Checks the packed asset format from writing to use. Pack and Zip build archives in memory: Pack
 * goes through AssetArchive.Write, while Zip sets entries by hand for content that a test wants
 * malformed. The tests read them back directly or through a runtime request, then load assets,
 * instantiate them and compare textures or error texts. Further cases cover the size limits and
 * the folder-based source, which has to keep picture paths inside its folder.
 */
namespace Tarvo.Engine.Tests.Assets;

public sealed class AssetArchiveTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvo-archive-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Assets name their scripts by type, so the assembly with FieldBag has to be registered before
    /// the first asset is read.
    /// </summary>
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

    /// <summary>
    /// The same picture is named twice in different case, once as a plain field and once inside a
    /// material; both must end up as one texture.
    /// </summary>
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
        // An archive answers only to the name of the asset it holds, in any case; another name
        // gives null, not an exception.
        Assert.Null(archive.LoadAsset("StartGUI"));
        var asset = archive.LoadAsset("loadinggui")!;
        Assert.Same(asset, archive.LoadAsset("LoadingGUI"));
        Assert.Equal("LoadingGUI", asset.Name);

        var texture = archive.GetTexture("image/loading/bg.png")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Backslashes and capitals are normalized before the lookup, and the texture already
        // loaded is handed out again.
        Assert.Same(texture, archive.GetTexture("Image\\Loading\\BG.png"));
        Assert.Null(archive.GetTexture("image/missing.png"));

        var h = asset.Instantiate(runtime).GetScript<FieldBag>()!;
        Assert.Same(texture, h.picture);
        Assert.Same(texture, h.material!.MainTexture);
    }

    /// <summary>
    /// The files go in as b, a and then as a, b: the writer must put them in an order of its own,
    /// so that the input order does not show in the bytes.
    /// </summary>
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

        // A missing picture is milder than a broken one: the asset still loads, with the field
        // left null, and only a warning tells of it.
        Assert.Null(archive.LoadAsset("loadinggui")!.Instantiate(runtime).GetScript<FieldBag>()!.picture);
        Assert.Contains(log.Warnings, w => w.StartsWith("loadinggui.kbundle!/loadinggui.json: ") && w.Contains("Image/Loading/BG.png"));
    }

    /// <summary>
    /// The first three cases fail on opening the archive, the others on loading its content: an
    /// unknown script type, or a picture that cannot be decoded, reached through a plain field, a
    /// sprite and an atlas. The request must report all of these in its Error.
    /// </summary>
    [Theory]
    [InlineData("missing.kbundle", "file not found")]
    [InlineData("garbage.kbundle", "garbage.kbundle is not a readable archive")]
    [InlineData("nomanifest.kbundle", "has no manifest.json")]
    [InlineData("badscript.kbundle", "badscript.kbundle!/badscript.json: node 'Root': unknown script type 'Ghost'")]
    [InlineData("badpicture.kbundle", "badpicture.kbundle!/badpicture.json: node 'Root', FieldBag.picture: 'a.png' is neither a PNG nor a JPEG")]
    [InlineData("badsprite.kbundle", "badsprite.kbundle!/badsprite.json: node 'Root', Image.Sprite: 'a.png' is neither a PNG nor a JPEG")]
    [InlineData("badatlas.kbundle", "badatlas.kbundle!/badatlas.json: node 'Root', AtlasHolder.spriteAtlas: 'a.png' is neither a PNG nor a JPEG")]
    public void ArchiveRequest_Failing_DeliversItsErrorTextOnALaterFrame(string file, string expected)
    {
        // The fixtures are written for each case, though only one is requested; missing.kbundle is
        // the one that is not made.
        File.WriteAllBytes(Path.Combine(folder, "garbage.kbundle"), [1, 2, 3, 4]);
        using (var ms = new MemoryStream())
        {
            // The zip's directory is written when the ZipArchive is disposed, so the bytes are
            // taken only after this block.
            using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            {
                zip.CreateEntry("badscript.json");
            }

            File.WriteAllBytes(Path.Combine(folder, "nomanifest.kbundle"), ms.ToArray());
        }

        File.WriteAllBytes(Path.Combine(folder, "badscript.kbundle"), Pack("BadScript", """{ "name": "Root", "scripts": [ { "type": "Ghost" } ] }"""));
        File.WriteAllBytes(Path.Combine(folder, "badpicture.kbundle"), Pack(
            "BadPicture", """{ "name": "Root", "scripts": [ { "type": "FieldBag", "fields": { "picture": "a.png" } } ] }""", ("a.png", [1, 2, 3])));
        // Three bytes are too few for either picture signature, so decoding fails on the content
        // and not on the file name.
        File.WriteAllBytes(Path.Combine(folder, "badsprite.kbundle"), Pack(
            "BadSprite", """{ "name": "Root", "scripts": [ { "type": "Image", "fields": { "Sprite": "a.png" } } ] }""", ("a.png", [1, 2, 3])));
        File.WriteAllBytes(Path.Combine(folder, "badatlas.kbundle"), Pack(
            "BadAtlas", """{ "name": "Root", "scripts": [ { "type": "AtlasHolder", "fields": { "spriteAtlas": { "sprites": [ { "texture": "a.png" } ] } } } ] }""", ("a.png", [1, 2, 3])));

        // The request may not finish within the call, even when the file is missing: callers can
        // rely on IsDone being false until a frame has run.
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
        // The archive keeps the file's name with its extension, while the asset is looked up by
        // the name it was packed under.
        Assert.Equal("boom.kbundle", request.Archive!.Name);
        Assert.Equal("Boom(Clone)", request.Archive.LoadAsset("boom")!.Instantiate(runtime).Name);
    }

    /// <summary>A zip written entry by entry, so a test can give an archive any manifest, name or content.</summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // A zip being created allows one open entry at a time, so this stream has to close
                // at the end of each round.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return ms.ToArray();
    }

    /// <summary>
    /// The asset is called "X" but its entry is x.json, since entry names are the lower-case form.
    /// </summary>
    private static readonly byte[] Manifest = """{ "format": 1, "asset": "X" }"""u8.ToArray();

    /// <summary>
    /// Two kinds of bad text are covered. The bytes 0xFF and 0xC0 cannot occur in UTF-8 and fail on
    /// decoding; in the first case twelve bytes come before 0xFF, hence offset 12. A lone surrogate
    /// escape is plain ASCII in the file, because raw literals keep the backslash, and only shows
    /// once the JSON string is unescaped.
    /// </summary>
    public static TheoryData<string, byte[], string> BadTextArchives => new()
    {
        { "asset not UTF-8", Zip(("manifest.json", Manifest), ("x.json", [.. """{ "name": "X"""u8, 0xFF, .. "\" }"u8])), "x.kbundle!/x.json: not valid UTF-8 text (line 1, byte offset 12)" },
        { "asset with a lone surrogate escape", Zip(("manifest.json", Manifest), ("x.json", """{ "name": "X", "tag": "\udc00" }"""u8.ToArray())), "x.kbundle!/x.json: the text at 'tag' is not valid Unicode" },
        { "manifest not UTF-8", Zip(("manifest.json", [.. """{ "format": 1, "asset": "X"""u8, 0xC0, 0xAF, .. "\" }"u8]), ("x.json", "{}"u8.ToArray())), "x.kbundle!/manifest.json: not valid UTF-8 text" },
        { "manifest with a lone surrogate escape", Zip(("manifest.json", """{ "format": 1, "asset": "X\ud800" }"""u8.ToArray())), "x.kbundle!/manifest.json: the text at 'asset' is not valid Unicode" },
        { "entry name not UTF-8", BadName("a~.png"), "x.kbundle!/a\uFFFD.png: the entry name is not valid UTF-8" },
        { "entry name not UTF-8 in a zip that marks names as UTF-8", BadName("\u00e9~.png"), "x.kbundle!/\u00e9\uFFFD.png: the entry name is not valid UTF-8" },
    };

    /// <summary>An archive whose picture entry has a byte 0xFF where its name has '~' (the zip keeps
    /// names as raw bytes, in the local header and in the central directory).</summary>
    private static byte[] BadName(string name)
    {
        var zip = Zip(("manifest.json", Manifest), ("x.json", "{}"u8.ToArray()), (name, AssetFixtures.Png(1, 1)));
        // One byte replaces another, so lengths and offsets in the zip stay right and only the
        // name becomes undecodable.
        for (int i = 0; i < zip.Length; i++)
        {
            zip[i] = zip[i] == (byte)'~' ? (byte)0xFF : zip[i];
        }

        return zip;
    }

    [Theory]
    [MemberData(nameof(BadTextArchives))]
    public void Read_TextThatIsNotValidUnicode_FailsNamingTheArchiveEntry(string what, byte[] archive, string expected)
    {
        // The exception type matters too: bad text is a format error, while a broken limit further
        // down gives InvalidDataException.
        var e = Assert.Throws<AssetFormatException>(() => AssetArchive.Read(archive, "x.kbundle"));
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// The limits are inclusive: 4 entries pass a limit of 4, and big.txt with exactly 1 &lt;&lt;
    /// 20 bytes passes that entry limit. In the last case big.txt alone would just fit, but
    /// together with the other entries the total goes over.
    /// </summary>
    public static TheoryData<string, AssetArchiveLimits, string?> Limits => new()
    {
        // The archive: manifest, asset, "big.txt" (1 MiB of zeros, a few kilobytes packed) and "a.txt" (1 KiB).
        { "within every limit", new AssetArchiveLimits { MaxEntries = 4, MaxEntryBytes = 1 << 20, MaxArchiveBytes = (1 << 20) + 2048 }, null },
        { "too many entries", new AssetArchiveLimits { MaxEntries = 3 }, "x.kbundle is refused: it has 4 entries, more than the limit of 3" },
        { "an entry too large", new AssetArchiveLimits { MaxEntryBytes = (1 << 20) - 1 }, "x.kbundle is refused: the entry 'big.txt' inflates to more than 1048575 bytes, the limit per entry" },
        { "all entries too large", new AssetArchiveLimits { MaxArchiveBytes = 1 << 20 }, "x.kbundle is refused: its entries inflate to more than 1 MiB, the limit per archive" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Read_ArchiveInflatingPastItsLimits_IsRefusedNamingTheLimit(string what, AssetArchiveLimits limits, string? expected)
    {
        var bytes = Pack("X", """{ "name": "X" }""", ("big.txt", new byte[1 << 20]), ("a.txt", new byte[1024]));
        // This keeps the test meaningful: the packed file is far below each byte limit, so a
        // refusal can only come from counting inflated bytes.
        Assert.True(bytes.Length < 8192, $"the fixture packs small ({bytes.Length} bytes)");

        if (expected is null)
        {
            // The manifest and the asset's own JSON count as entries but are not listed as files.
            Assert.Equal(["a.txt", "big.txt"], AssetArchive.Read(bytes, "x.kbundle", limits).FilePaths.Order());
            return;
        }

        var e = Assert.Throws<InvalidDataException>(() => AssetArchive.Read(bytes, "x.kbundle", limits));
        Assert.True(e.Message == expected, $"{what}: {e.Message}");
    }

    /// <summary>
    /// A path may contain ".." as long as it resolves to a place inside the folder, as the second
    /// case does.
    /// </summary>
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
        // A valid picture really lies one level above the source folder, so the null for
        // "../outside.png" comes from refusing the path and not from a missing file.
        File.WriteAllBytes(Path.Combine(folder, "outside.png"), AssetFixtures.Png(3, 3));

        Assert.Equal(found, new DirectoryAssetSource(sources).GetTexture(path) is not null);
    }
}
