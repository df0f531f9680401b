/*
 * Covers CHelper's side names, its writing and reading of JSON members, and its lookup of rows by
 * ID. The naming methods are static, while the JSON and ID methods go through the helper field,
 * which xUnit builds anew for each test case. The JSON comes from literals or is built in memory,
 * so the tests touch no files.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Utils;

public sealed class NameAndJsonTests
{
    private readonly CHelper helper = new();

    [Theory]
    [InlineData(true, "Progress", "RoleProgress")]
    [InlineData(false, "Progress", "EnemyProgress")]
    [InlineData(false, "", "Enemy")]
    public void GetName_PrefixesSide(bool isRole, string plus, string expected) =>
        Assert.Equal(expected, CHelper.GetName(isRole, plus));

    [Fact]
    public void GetNumber_EachSide_NamesItsNumber()
    {
        Assert.Equal("RoleNumber", CHelper.GetNumber(true));
        Assert.Equal("EnemyNumber", CHelper.GetNumber(false));
    }

    [Fact]
    public void AddJsonValue_MissingObject_MakesOneAndNullRemoves()
    {
        var obj = helper.AddJsonValue(null, "gold", JsonValue.Create(5));
        Assert.Equal(5, (int)obj["gold"]!);

        helper.AddJsonValue(obj, "gold", JsonValue.Create(7));
        Assert.Equal(7, (int)obj["gold"]!);

        // ContainsKey is asserted because obj["gold"] reads as null both for a removed member and
        // for one that holds JSON null.
        helper.AddJsonValue(obj, "gold", null);
        Assert.False(obj.AsObject().ContainsKey("gold"));
    }

    [Fact]
    public void AddJsonValue_ValueNotAJsonNode_RaisesInvalidCast() =>
        Assert.Throws<InvalidCastException>(() => helper.AddJsonValue(null, "gold", 5));

    [Fact]
    public void GetJsonValue_MissingOrNullMember_GivesDefault()
    {
        var fallback = JsonValue.Create("d");
        var obj = JsonNode.Parse("""{"a":1,"n":null}""");
        Assert.Equal(1, (int)helper.GetJsonValue(obj, "a", fallback)!);
        Assert.Same(fallback, helper.GetJsonValue(obj, "n", fallback));
        Assert.Same(fallback, helper.GetJsonValue(obj, "b", fallback));
        Assert.Same(fallback, helper.GetJsonValue(null, "a", fallback));
    }

    [Fact]
    public void IdLookups_TakeFirstMatchingRow()
    {
        // One ID is text and the others are numbers, so each lookup has to match across kinds: "2"
        // finds the number 2, and 1 finds the text "1". Two rows share ID 2, and "b" shows that
        // the earlier one wins.
        var rows = JsonNode.Parse("""[{"ID":"1","v":"a"},{"ID":2,"v":"b"},{"ID":2,"v":"c"},{"v":"no id"}]""")!.AsArray();

        Assert.Equal("a", (string)helper.GetDataByID(rows, "1")!["v"]!);
        Assert.Equal("b", (string)helper.GetDataByID(rows, "2")!["v"]!);
        Assert.Null(helper.GetDataByID(rows, "3"));
        Assert.Equal("b", (string)helper.GetConfigDataFromID(2, rows)!["v"]!);
        Assert.Equal("a", (string)helper.GetConfigDataFromID(1, rows)!["v"]!);
        Assert.Null(helper.GetConfigDataFromID(2, null));
    }
}
