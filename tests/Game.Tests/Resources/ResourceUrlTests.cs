using Tarvo.Engine;

namespace Tarvo.Game.Tests.Resources;

public sealed class ResourceUrlTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions
    {
        DataDir = "/data",
        StreamingAssetsDir = "/game/StreamingAssets",
        ProjectAssetsDir = "/project/assets",
    });

    /// <summary>
    /// The methods under test are static and take no runtime; attaching this one is how they come
    /// to see its folders and platform.
    /// </summary>
    public ResourceUrlTests() => SC.Attach(runtime);

    public void Dispose()
    {
        runtime.Dispose();
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "file:///game/StreamingAssets")]
    [InlineData(RuntimePlatform.WindowsPlayer, "file:///game/StreamingAssets")]
    [InlineData(RuntimePlatform.IPhonePlayer, "file:///game/StreamingAssets")]
    [InlineData(RuntimePlatform.LinuxEditor, "file:///game/StreamingAssets")]
    [InlineData(RuntimePlatform.Android, "jar:file:///project/assets!/assets")]
    public void BaseAssetUrl_FollowsThePlatform(RuntimePlatform platform, string expected)
    {
        // Android alone differs: its URL is built from the project assets folder as a jar path,
        // while the others, the Linux editor included, share the streaming folder.
        runtime.Device.Platform = platform;
        Assert.Equal(expected, ResourceURL.GetBaseAssetURL());
    }

    [Theory]
    [InlineData("Config\\GameConfig", "file:///game/StreamingAssets/Config/GameConfig.aka")]
    [InlineData("Config/Language/English/MessageConfig", "file:///game/StreamingAssets/Config/Language/English/MessageConfig.aka")]
    public void ConfigLoadJson_Packaged_AlwaysReadsTheEncryptedFile(string path, string expected)
    {
        runtime.Device.Platform = RuntimePlatform.LinuxPlayer;
        // Backslashes become slashes and .aka is appended, so Config\GameConfig ends as
        // Config/GameConfig.aka. There is no flag to choose plain JSON here, unlike JsonUrl.
        Assert.Equal(expected, ResourceManager.ConfigJsonUrl(path));
    }

    [Theory]
    [InlineData("Config\\SoundConfig", true, "file:///game/StreamingAssets/Config/SoundConfig.aka")]
    [InlineData("Config\\SoundConfig", false, "file:///game/StreamingAssets/Config\\SoundConfig.json")]
    [InlineData("Config/Language/English/MessageConfig", true, "file:///game/StreamingAssets/Config/Language/English/MessageConfig.aka")]
    public void LoadJson_Packaged_FollowsTheIsAkaFlag(string path, bool isAka, string expected)
    {
        runtime.Device.Platform = RuntimePlatform.LinuxPlayer;
        // The flag decides more than the extension: with false the path keeps its backslash as
        // given, with true it is turned into a slash.
        Assert.Equal(expected, ResourceManager.JsonUrl(path, isAka));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConfigFiles_OnTheDevelopmentDesktop_ArePlainJsonFromSources(bool isAka)
    {
        runtime.Device.Platform = RuntimePlatform.LinuxEditor;
        Assert.Equal("/project/assets/Sources/Config/SoundConfig.json", ResourceManager.JsonUrl("Config\\SoundConfig", isAka));
        Assert.Equal("/project/assets/Sources/Config/GameConfig.json", ResourceManager.ConfigJsonUrl("Config\\GameConfig"));
    }

    [Theory]
    [InlineData("Assets/StreamingAssets/Fx/Boom.prefab", "file:///game/StreamingAssets/fx/boom.kbundle")]
    [InlineData("Assets\\StreamingAssets\\Fx\\Boom.prefab", "file:///game/StreamingAssets/fx\\boom.kbundle")]
    [InlineData("Assets/Sources/Prefab/GameElement/Dice.prefab", "file:///game/StreamingAssets/sources/prefab/gameelement/dice.kbundle")]
    [InlineData("Sources/Prefab/GUI/LoadingGUI.prefab", "file:///game/StreamingAssets/sources/prefab/gui/loadinggui.kbundle")]
    [InlineData("Assets/Assets/X.prefab", "file:///game/StreamingAssets/assets/x.kbundle")]
    public void AssetBundleUrl_StripsTheFirstMatchingPrefixAndLowerCases(string path, string expected)
    {
        runtime.Device.Platform = RuntimePlatform.LinuxPlayer;
        // One prefix is removed, once: Assets/Assets/X.prefab keeps its second Assets and gives
        // assets/x.kbundle. Assets/StreamingAssets/ goes as a whole, whereas Sources/ stays. The
        // extension is replaced, and backslashes in the rest are kept.
        Assert.Equal(expected, ResourceManager.AssetBundleUrl(path));
    }

    [Theory]
    [InlineData("Assets/Sources/Atlas/Common.spriteatlas", "file:///game/StreamingAssets/sources/prefab/atlas/commonatlas.kbundle")]
    [InlineData("Atlas/Common.spriteatlas", "file:///game/StreamingAssets/sources/prefab/atlas/commonatlas.kbundle")]
    public void AtlasUrl_DropsTheSourcesPrefixAndNamesTheAtlasArchive(string path, string expected)
    {
        runtime.Device.Platform = RuntimePlatform.LinuxPlayer;
        // Both spellings must meet in one archive: the leading Assets/Sources/ is optional, the
        // rest goes under sources/prefab in lower case, and Common.spriteatlas becomes
        // commonatlas.kbundle.
        Assert.Equal(expected, ResourceManager.AtlasUrl(path));
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, "a/b\\c", "a\\b\\c")]
    [InlineData(RuntimePlatform.OSXEditor, "a/b\\c", "a/b/c")]
    [InlineData(RuntimePlatform.LinuxEditor, "a/b\\c", "a/b/c")]
    [InlineData(RuntimePlatform.Android, "a/b\\c", "a/b/c")]
    public void GetRightPath_UsesTheEditorsSeparator(RuntimePlatform platform, string path, string expected)
    {
        runtime.Device.Platform = platform;
        // Backslashes are used for the Windows editor only. Mixed input is made uniform in either
        // direction, so a/b\c never keeps both separators.
        Assert.Equal(expected, ResourceManager.GetRightPath(path));
    }

    [Fact]
    public void DevelopmentTests_TreatTheLinuxEditorLikeTheMacEditor()
    {
        runtime.Device.Platform = RuntimePlatform.LinuxEditor;
        // The answer is true on Linux as well, so callers can't take this method as proof of
        // running on Windows.
        Assert.True(ResourceManager.IsInWindowsEditor());
        Assert.True(ResourceManager.IsInMacEditor());
        Assert.False(ResourceManager.IsInPCEditor());
        runtime.Device.Platform = RuntimePlatform.LinuxPlayer;
        Assert.False(ResourceManager.IsInWindowsEditor());
    }
}
