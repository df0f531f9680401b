/*
 * Pins how ConfigManager's getters turn JSON values into text, numbers and booleans, and when they
 * fall back to the caller's default. The tests skip file loading: Loaded parses a fixed text and
 * assigns it to the config field. The typed getters work on a value's compact JSON text, so quotes
 * and escapes in the file affect the result. The last test covers SmallManager.ReadsTrue, which
 * follows different rules.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Config;

public sealed class ConfigGetterTests
{
    // Each value is written in the file as shown; the getters read its compact JSON text.
    private const string GameConfig = """
        {
          "Num5": 5,
          "Text5": "5",
          "Half": 2.5,
          "One": 1,
          "True": true,
          "TextTrue": "true",
          "TextOne": "1",
          "Quoted": "say \"hi\"",
          "Backslash": "a\\b",
          "Chinese": "开始",
          "Escaped": "\u0041",
          "Slash": "a\/b",
          "Nested": { "p": "\u0041\/" },
          "Nothing": null,
          "Obj": { "a": [1, 2] }
        }
        """;

    private static ConfigManager Loaded()
    {
        var c = new ConfigManager();
        c.Init();
        c.config = ConfigJson.Parse(GameConfig);
        return c;
    }

    [Theory]
    [InlineData("Num5", "5", 5, false)]
    [InlineData("Text5", "5", 0, false)]
    [InlineData("Half", "2.5", 0, false)]
    [InlineData("One", "1", 1, true)]
    [InlineData("True", "true", 0, true)]
    [InlineData("TextTrue", "true", 0, false)]
    [InlineData("TextOne", "1", 0, false)]
    [InlineData("Quoted", "say \\\"hi\\\"", 0, false)]
    [InlineData("Backslash", "a\\\\b", 0, false)]
    [InlineData("Chinese", "开始", 0, false)]
    [InlineData("Escaped", "\\u0041", 0, false)]
    [InlineData("Slash", "a\\/b", 0, false)]
    [InlineData("Nested", "{\"p\":\"\\u0041\\/\"}", 0, false)]
    [InlineData("Obj", "{\"a\":[1,2]}", 0, false)]
    [InlineData("Nothing", "dflt", 7, true)]
    [InlineData("Absent", "dflt", 7, true)]
    public void TypedGetters_ReadTheValuesCompactJsonText(string key, string text, int integer, bool boolean)
    {
        var c = Loaded();
        Assert.Equal(text, c.GetVS(key, "dflt"));
        Assert.Equal(integer, c.GetVI(key, 7));
        Assert.Equal(boolean, c.GetVB(key, true));
    }

    [Fact]
    public void GetVF_ParsesNumbersAndGivesZeroForText()
    {
        var c = Loaded();
        Assert.Equal(2.5f, c.GetVF("Half", 9f));
        // The text "5" is present but quoted, so the result is 0 and not the default 9.
        Assert.Equal(0f, c.GetVF("Text5", 9f));
        Assert.Equal(9f, c.GetVF("Absent", 9f));
    }

    [Fact]
    public void Getters_BeforeGameConfigHasArrived_ReturnTheirDefaults()
    {
        // Init alone leaves no configuration to read, so each getter has to cope with that and
        // return its default.
        var c = new ConfigManager();
        c.Init();
        Assert.Equal("NormalMode", c.GetVS("ModeSetting", "NormalMode"));
        Assert.Equal(3, c.GetVI("X", 3));
        Assert.True(c.GetVB("X", true));
        Assert.Null(c.GetV("X", null));
    }

    [Fact]
    public void GetV_ForAnAbsentKey_ReturnsTheDefaultNode()
    {
        var c = Loaded();
        JsonNode fallback = false;
        // The very node passed in comes back, not an equal copy.
        Assert.Same(fallback, c.GetV("Absent", fallback));
        Assert.Equal(5, c.GetV("Num5", fallback)!.GetValue<int>());
    }

    [Fact]
    public void GetV_KeyWrittenTwice_GivesTheFirstValue_AtAnyDepth()
    {
        // A hand-edited file may repeat a key; the first one counts, as a walk of the keys finds it.
        var c = new ConfigManager();
        c.Init();
        c.config = ConfigJson.Parse("""{ "Language": "English", "Obj": { "a": 1, "a": 2 }, "Language": "Chinese" }""");

        Assert.Equal("English", c.GetVS("Language", ""));
        Assert.Equal(1, c.GetV("Obj", null)!["a"]!.GetValue<int>());
        // Three entries are written at the top level, but the repeated "Language" is dropped,
        // leaving "Language" and "Obj".
        Assert.Equal(2, ((JsonObject)c.config!).Count);
    }

    /// <summary>
    /// Unlike GetVB, this reading accepts the quoted text "TRUE" in any letter case, and it takes
    /// other values as true, even the number 0 and the text "yes".
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"false\"", false)]
    [InlineData("false", false)]
    [InlineData("\"\"", false)]
    [InlineData("\"yes\"", true)]
    [InlineData("0", true)]
    public void GMFlag_ReadsBooleansTextsAndOtherValues(string json, bool expected) =>
        Assert.Equal(expected, SmallManager.ReadsTrue(JsonNode.Parse(json)));
}
