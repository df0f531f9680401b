/*
 * Checks what the packer refuses, what it writes and how it reports failure. Most tests call the
 * packer in process on an edited copy of the sources and look at the PackException or the archive
 * that results. The tests of exit code and error output start the packer as a child process
 * through RunPacker, which also keeps their environment changes out of the test process. The
 * project's own sources are only read here; edits go to copies.
 */
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Game.Tests.Boot;

public sealed class PackerTests
{
    /// <summary>
    /// The first row is JSON cut off after a key; the second is valid JSON that names a script type
    /// the packer does not know. Both must fail while packing, not later in the game.
    /// </summary>
    [Theory]
    [InlineData("Config/Broken.json", "{ \"a\": ", "not valid JSON")]
    [InlineData("Prefab/Bad.prefab", "{ \"name\": \"Bad\", \"scripts\": [ { \"type\": \"NoSuchScript\" } ] }", "NoSuchScript")]
    public void Pack_BadSourceFile_FailsNamingTheFile(string relative, string content, string problem)
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, relative);
        // The copy may have no Prefab folder yet; creating one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        var e = Assert.Throws<PackException>(() => PackedAssets.PackFrom(sources));
        Assert.Equal(file, e.File);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Pack_NodeAssetNamingAPicture_BuildsAnArchiveTheGameReads()
    {
        string sources = PackedAssets.CopyOfSources();
        Directory.CreateDirectory(Path.Combine(sources, "Prefab"));
        File.WriteAllText(Path.Combine(sources, "Prefab", "Logo.prefab"), """
            { "name": "Logo", "scripts": [ { "type": "RawImage", "fields": { "Texture": "Image/UI/Logo.png" } } ] }
            """);

        string packed = PackedAssets.PackFrom(sources);

        // Prefab/Logo.prefab ends up in sources/prefab/logo.kbundle: the path is lower-cased and
        // the extension replaced.
        var archive = AssetArchive.Read(File.ReadAllBytes(Path.Combine(packed, "sources", "prefab", "logo.kbundle")), "logo.kbundle");
        // The picture named in the node's Texture field is listed by the archive under its
        // lower-cased path.
        Assert.Equal(["image/ui/logo.png"], archive.FilePaths);
        Assert.NotNull(archive.LoadAsset("logo"));
    }

    [Fact]
    public void Pack_NodeAssetThatIsNotUtf8_FailsNamingTheFile()
    {
        // Read leniently, the bad byte would be packed as U+FFFD and the archive would load with a wrong name.
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Prefab", "Bad.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The byte 0xFF occurs in no valid UTF-8 text, so a strict reader has to stop at it.
        File.WriteAllBytes(file, [.. "{ \"name\": \"B"u8, 0xFF, .. "\" }"u8]);

        var e = Assert.Throws<PackException>(() => PackedAssets.PackFrom(sources));
        Assert.Equal(file, e.File);
        Assert.Contains("not valid UTF-8 text (line 1", e.Message);
    }

    [Fact]
    public void Pack_TwoNodeAssetsOnlyLetterCaseApart_FailsNamingBoth()
    {
        // Archive paths are lower-cased, so these two would land in one archive and one would be lost.
        string sources = PackedAssets.CopyOfSources();
        const string Asset = "{ \"name\": \"Box\" }";
        // Needs a file system that tells "GUI" from "gui"; elsewhere both names lead to the same
        // folder.
        Directory.CreateDirectory(Path.Combine(sources, "Prefab", "GUI"));
        Directory.CreateDirectory(Path.Combine(sources, "Prefab", "gui"));
        File.WriteAllText(Path.Combine(sources, "Prefab", "GUI", "Box.prefab"), Asset);
        File.WriteAllText(Path.Combine(sources, "Prefab", "gui", "box.prefab"), Asset);

        var e = Assert.Throws<PackException>(() => PackedAssets.PackFrom(sources));
        Assert.Contains(Path.Combine("Prefab", "GUI", "Box.prefab"), e.Message);
        Assert.Contains(Path.Combine("Prefab", "gui", "box.prefab"), e.Message);
        Assert.Contains("sources/prefab/gui/box.kbundle", e.Message);
    }

    [Fact]
    public void Pack_IntoAFolderWithFilesNoPackWrote_RefusesToClearIt()
    {
        string output = TempFolder.Create("tarvo-out");
        File.WriteAllText(Path.Combine(output, "precious.txt"), "keep");

        // Calls Pack directly because PackFrom would choose a new, empty output folder.
        Assert.Throws<PackException>(() => AssetPacker.Pack(Path.Combine(BootHarness.ProjectAssets, "Sources"), output));
        Assert.True(File.Exists(Path.Combine(output, "precious.txt")));

        string packed = PackedAssets.PackFrom(Path.Combine(BootHarness.ProjectAssets, "Sources"));
        // A second pack into the same folder is accepted, since an earlier pack wrote what is
        // there. So the refusal depends on foreign files, not on the folder being non-empty.
        AssetPacker.Pack(Path.Combine(BootHarness.ProjectAssets, "Sources"), packed);
        Assert.True(File.Exists(Path.Combine(packed, "Config", "GameConfig.aka")));
    }

    [Fact]
    public void PackerRun_BadCipherSetting_FailsNamingItWithoutAStackTrace_AndLeavesTheLastPackWhole()
    {
        string sources = Path.Combine(BootHarness.ProjectAssets, "Sources");
        string packed = PackedAssets.PackFrom(sources);

        // "too short" has 9 characters where 32 are required. The value is also searched for in
        // the error output, because a key must not be printed even when it is rejected.
        var (code, err) = RunPacker(sources, packed, (CipherSettings.KeyVariable, "too short"));

        Assert.Equal(1, code);
        Assert.Contains($"error TARVOPACK: {CipherSettings.KeyVariable} must be 32 printable ASCII characters", err);
        // Stack trace lines in .NET begin with "   at ", so this text would betray an unhandled
        // exception.
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("too short", err);
        // The file from the first pack is still there, so the bad setting stopped the run before
        // the old output was cleared.
        Assert.True(File.Exists(Path.Combine(packed, "Config", "GameConfig.aka")));
    }

    [Fact]
    public void PackerRun_OutputThatCannotBeMade_FailsNamingItWithoutAStackTrace()
    {
        string blocker = Path.Combine(TempFolder.Create("tarvo-out"), "a-file");
        File.WriteAllText(blocker, "in the way");
        // The output path runs through an ordinary file, so no folder can be created there.
        string output = Path.Combine(blocker, "StreamingAssets");

        var (code, err) = RunPacker(Path.Combine(BootHarness.ProjectAssets, "Sources"), output);

        Assert.Equal(1, code);
        Assert.Contains($"{output}: error TARVOPACK:", err);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Runs the packer that lies beside the test assembly and returns its exit code and error text.
    /// The variables given are added to the inherited environment or replace entries in it.
    /// </summary>
    private static (int Code, string Err) RunPacker(string sources, string output, params (string Name, string Value)[] environment)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tarvo.Packer"), [sources, output])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var packer = System.Diagnostics.Process.Start(start)!;
        // Standard output is drained in the background while standard error is read. Reading them
        // one after the other could hang both processes once the child fills the pipe nobody is
        // reading.
        var stdout = packer.StandardOutput.ReadToEndAsync();
        string err = packer.StandardError.ReadToEnd();
        stdout.Wait();
        // ExitCode can be read only after the process has ended.
        packer.WaitForExit();
        return (packer.ExitCode, err);
    }

    /// <summary>
    /// A mapping of text alone, with no file behind it. The leading "Sources" is kept in lower
    /// case, which is why archives lie under "sources" in the output.
    /// </summary>
    [Fact]
    public void ArchivePath_LowerCasesAndRenamesTheExtension() =>
        Assert.Equal("sources/prefab/gui/loadinggui.kbundle", AssetPacker.ArchivePath("Sources/Prefab/GUI/LoadingGUI.prefab"));
}
