/*
 * Checks ImageManager's path lookup on small JSON tables passed straight to ReadConfig, with no
 * game booted: which entry wins, when the caller's default comes back, and what is logged.
 */
namespace Tarvo.Game.Tests.Resources;

public sealed class ImageTableTests
{
    private static ImageManager Table()
    {
        var m = new ImageManager();
        // The ID is there twice on purpose: if the last entry won, the lookups would give
        // "second".
        Assert.True(m.ReadConfig("""{ "all": [ { "ID": "Dice", "Path": "UI/Dice{0}.png" }, { "ID": "Dice", "Path": "second" } ] }"""));
        return m;
    }

    [Fact]
    public void GetImagePath_TakesTheFirstMatchingEntry_OrTheDefault()
    {
        var m = Table();
        Assert.Equal("UI/Dice{0}.png", m.GetImagePath("Dice", "d"));
        Assert.Equal("d", m.GetImagePath("Nope", "d"));
        // Only the overload with a list fills placeholders, so {0} becomes 6 here but stays as
        // written above.
        Assert.Equal("UI/Dice6.png", m.GetImagePath("Dice", "d", ["6"]));
        Assert.Equal("d", m.GetImagePath("Nope", "d", ["6"]));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("[\"UI/Logo.png\"]")]
    [InlineData("{\"p\":\"UI/Logo.png\"}")]
    [InlineData("\"UI/Dice{x}.png\"")]
    public void PathThatIsNoUsableText_GivesTheDefault_WithOneWarning(string path)
    {
        var m = new ImageManager();
        // The path goes in as raw JSON, so 5 arrives as a number and not as text.
        Assert.True(m.ReadConfig($$"""{ "all": [ { "ID": "Bad", "Path": {{path}} } ] }"""));
        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            Assert.Equal("d", m.GetImagePath("Bad", "d", ["6"]));
            // Asked twice, because a repeated lookup must not log a second warning.
            Assert.Equal("d", m.GetImagePath("Bad", "d", ["6"]));
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
        }

        Assert.Contains("\"Bad\"", Assert.Single(warnings));
    }

    [Fact]
    public void ReadConfig_OfTextThatIsNotAnObject_IsRefused() =>
        Assert.False(new ImageManager().ReadConfig("[1, 2]"));
}
