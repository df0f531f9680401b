using Tarvo.Packer;

namespace Tarvo.Game.Tests.Boot;

public sealed class PackerTests
{
    [Theory]
    [InlineData("Config/Broken.json", "{ \"a\": ", "not valid JSON")]
    [InlineData("Prefab/Bad.prefab", "{ \"name\": \"Bad\", \"scripts\": [ { \"type\": \"NoSuchScript\" } ] }", "NoSuchScript")]
    public void Pack_BadSourceFile_FailsNamingTheFile(string relative, string content, string problem)
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        var e = Assert.Throws<PackException>(() => PackedAssets.PackFrom(sources));
        Assert.Equal(file, e.File);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ArchivePath_LowerCasesAndRenamesTheExtension() =>
        Assert.Equal("sources/prefab/gui/loadinggui.kbundle", AssetPacker.ArchivePath("Sources/Prefab/GUI/LoadingGUI.prefab"));
}
