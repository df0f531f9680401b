/*
 * The tests boot a development game, some with altered copies of the config files. LanguageManager
 * holds the current language and the registered labels and images, while MessageManager keeps one
 * table of texts per language in mAllMessage. A table arrives some frames after it is asked for,
 * so tests wait for its key before reading it.
 */
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Resources;

/// <summary>The message tables and the language service on the real message files.</summary>
public sealed class LocalisationTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);

    public void Dispose() => h.Dispose();

    private MessageManager Messages => SC.GetC<MessageManager>()!;

    private LanguageManager Languages => SC.GetC<LanguageManager>()!;

    [Fact]
    public void Lookups_BeforeTheTableArrives_GiveTheDefault_ThenTheFilledMessage()
    {
        // No frame is stepped before the first lookups, so the language is already set while its
        // table is still missing.
        TarvoGame.Boot(h.Runtime);
        Assert.Equal("English", Languages.GetLanguage());
        Assert.Equal("?", Messages.GetMessageWithDefault("Gold", "?", ["3"]));

        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        Assert.Equal("Gold: 3", Messages.GetMessage("Gold", ["3"]));
        // With null arguments the placeholder stays in the text. An unknown ID gives an empty
        // string, or the default where one is passed.
        Assert.Equal("Gold: {0}", Messages.GetMessage("Gold", null));
        Assert.Equal("", Messages.GetMessage("NoSuchMessage", null));
        Assert.Equal("x", Messages.GetMessageWithDefault("NoSuchMessage", "x", null));
    }

    [Fact]
    public void FirstRowOfAnId_Wins_AndRowsLackingAMemberAreSkipped()
    {
        string sources = PackedAssets.CopyOfSources();
        // The number 7 and the text "7" make the same key, so the second row is dropped. The third
        // row lacks Language and the fourth lacks ID, which leaves one entry.
        File.WriteAllText(Path.Combine(sources, "Config", "Language", "English", "MessageConfig.json"),
            """{"all": [{"ID": 7, "Language": "first"}, {"ID": "7", "Language": "second"}, {"ID": "x"}, {"Language": "y"}]}""");
        using var p = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        Assert.True(p.BootToStart(), string.Join("\n", p.Messages));
        Assert.True(p.Runner.StepUntil(() => SC.GetC<MessageManager>()!.mAllMessage.ContainsKey("English"), 30));
        Assert.Equal(new Dictionary<string, string> { ["7"] = "first" }, SC.GetC<MessageManager>()!.mAllMessage["English"]);
    }

    [Fact]
    public void EachLanguage_IsLoadedOnce_AndALoadedOneCallsBackAtOnce()
    {
        Assert.True(h.BootToStart());
        int before = h.Messages.Count(m => m.Contains("MessageConfig", StringComparison.Ordinal));
        Languages.ChangeLanguage(Language.Chinese, false, false);
        // The Chinese table has to arrive before switching back, or its own request would still be
        // pending at the end.
        Assert.True(h.Runner.StepUntil(() => Messages.mAllMessage.ContainsKey("Chinese"), 30));

        bool called = false;
        Languages.ChangeLanguage(Language.English, false, false);
        // English was loaded during the boot, so the callback runs inside this call and no request
        // is left pending.
        Messages.ChangeLanguage(() => called = true);
        Assert.True(called);
        Assert.Equal(["English", "Chinese"], Messages.mAllMessage.Keys);
        Assert.Equal(0, h.Runtime.Requests.PendingCount);
    }

    [Fact]
    public void SameLanguage_DoesNothing_UnlessDoneAnyway_AndRegistrationsFollowTheirRules()
    {
        Assert.True(h.BootToStart());
        var canvas = h.Runtime.Find("Canvas")!;
        var text = new SceneNode("T", canvas).AddScript<MyText>();
        text.textID = "Start";
        var image = new SceneNode("I", canvas).AddScript<MyImage>();
        Languages.AddLabel(text);
        // Registering a label twice keeps one entry, but an image is listed as often as it is
        // added. RemoveSprite takes out one entry at a time, so one of the two remains.
        Languages.AddLabel(text);
        Languages.AddSprite(image);
        Languages.AddSprite(image);
        Assert.Single(Languages.myLabelArray, text);
        Assert.Equal(2, Languages.mySpriteArray.Count(i => i == image));
        Languages.RemoveSprite(image);
        Assert.Single(Languages.mySpriteArray, image);

        // English is already the current language, so the label is not filled. With true as the
        // last argument the work is done anyway, and the label gets the message for its textID.
        Languages.ChangeLanguage(Language.English, false, false);
        Assert.Equal("", text.Content);
        Languages.ChangeLanguage(Language.English, false, true);
        Assert.Equal("Start", text.Content);
    }

    [Fact]
    public void ConfiguredLanguage_ThatNamesNoLanguage_IsReported_AndEnglishIsKept()
    {
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", "GameConfig.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"English\"", "\"Klingon\"", StringComparison.Ordinal));
        using var p = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        Assert.True(p.BootToStart(), string.Join("\n", p.Messages));
        Assert.Contains(p.Errors, e => e.Contains("\"Klingon\", which names no language", StringComparison.Ordinal));
        // English texts still answer, so a bad setting costs an error line and not the start.
        Assert.Equal("Start", SC.GetC<MessageManager>()!.GetMessage("Start", null));
    }
}
