/*
 * Pins down how CHelper reads vectors, colours and numbers from text and writes them back, using
 * plain values with no runtime or scene. The vector parsers choose their result by the number of
 * comma-separated parts and give zero for a count they do not take. Colours with too few parts
 * become white, yet a colour part that is no number raises FormatException, where GetValueFT and
 * GetInt give zero.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class ParserTests
{
    /// <summary>
    /// Two parts fill X and Z, so "(1,2)" gives (1, 0, 2). Brackets and quotes are dropped, and a
    /// part that is no number counts as 0 without spoiling the others.
    /// </summary>
    [Theory]
    [InlineData("(1,2)", 1f, 0f, 2f)]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("\"4.5\",x,-6", 4.5f, 0f, -6f)]
    [InlineData("1,2,3,4", 0f, 0f, 0f)]
    [InlineData("7", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void GetVecFromStr_ByPartCount_GivesXzForTwoAndZeroForOthers(string text, float x, float y, float z) =>
        Assert.Equal(new Vec3(x, y, z), CHelper.GetVecFromStr(text));

    [Theory]
    [InlineData("1,2,3,4", 1f, 2f, 3f)]
    [InlineData("(1.5, 2, 3)", 1.5f, 2f, 3f)]
    [InlineData("1,2", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void GetVec3FromStr_ThreeOrMoreParts_TakesTheFirstThree(string text, float x, float y, float z) =>
        Assert.Equal(new Vec3(x, y, z), CHelper.GetVec3FromStr(text));

    [Theory]
    [InlineData("(5,6)", 5f, 6f)]
    [InlineData("5", 0f, 0f)]
    [InlineData("5,6,7", 0f, 0f)]
    [InlineData("", 0f, 0f)]
    public void GetVec2FromStr_OnlyExactlyTwoParts_Parse(string text, float x, float y) =>
        Assert.Equal(new Vec2(x, y), CHelper.GetVec2FromStr(text));

    [Fact]
    public void GetVecListFromStr_TwoAndThreeNumberPieces_KeepXAndLast()
    {
        // The piece "3,4,5" loses its middle number and gives (3, 5).
        Assert.Equal([new Vec2(1, 2), new Vec2(3, 5)], CHelper.GetVecListFromStr("1,2;3,4,5"));
        // The empty piece after the last semicolon becomes a zero vector here, whereas StrToArray
        // skips it.
        Assert.Equal([new Vec2(1, 2), Vec2.Zero], CHelper.GetVecListFromStr("(1,2);"));
    }

    [Fact]
    public void StrToArray_AndOpposite_ReadPairsSkippingEmptyPieces()
    {
        Assert.Equal([new Vec2(1, 2), new Vec2(3, 4)], CHelper.StrToArray("(1,2);;(3,4);"));
        Assert.Empty(CHelper.StrToArray(""));
        Assert.Equal([new Vec2(2, 1), new Vec2(4, 3)], CHelper.StrToArrayOpposite("1,2;3,4"));
    }

    /// <summary>
    /// With the flag false, parts run from 0 to 255 and are scaled down, so 51 gives 51 / 255 =
    /// 0.2; with true they are taken as they stand. In "255,0,0" the absent fourth part gives alpha
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("255,0,0", false, 1f, 0f, 0f, 1f)]
    [InlineData("1,0,0,0.5", true, 1f, 0f, 0f, 0.5f)]
    [InlineData("0,51,255,255", false, 0f, 0.2f, 1f, 1f)]
    [InlineData("255", false, 1f, 1f, 1f, 1f)]
    [InlineData("1,2", true, 1f, 1f, 1f, 1f)]
    [InlineData("", false, 1f, 1f, 1f, 1f)]
    public void GetColorFromStr_Cases_GiveColourOrWhite(string text, bool rgba01, float r, float g, float b, float a)
    {
        var c = CHelper.GetColorFromStr(text, rgba01);
        // Rounding to four places keeps small float errors from the scaling out of the exact
        // comparison.
        Assert.Equal(new Color(r, g, b, a), new Color(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }

    [Fact]
    public void GetColorFromStr_PartNotANumber_RaisesFormatError() =>
        Assert.Throws<FormatException>(() => CHelper.GetColorFromStr("255,red,0", false));

    /// <summary>
    /// GetInt does not cut "2.5" down to 2: text that is not a whole number gives 0.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, 0)]
    [InlineData("42", 42f, 42)]
    [InlineData("-7", -7f, -7)]
    [InlineData("abc", 0f, 0)]
    [InlineData("", 0f, 0)]
    public void GetValueFtAndGetInt_UnparsableText_GivesZero(string text, float asFloat, int asInt)
    {
        Assert.Equal(asFloat, CHelper.GetValueFT(text));
        Assert.Equal(asInt, CHelper.GetInt(text));
    }

    [Fact]
    public void Formatters_WriteInvariantTexts()
    {
        Assert.Equal("1,2.5,-3", CHelper.GetVec3Str(new Vec3(1f, 2.5f, -3f)));
        // Rounding would turn 3.7 into 4 and flooring would turn -2.2 into -3, so this result
        // shows the fraction cut toward zero.
        Assert.Equal("3,-2", CHelper.GetStringFromVec2(new Vec2(3.7f, -2.2f)));
        Assert.Equal("(1.0, 2.5);(-3.0, 0.0)", CHelper.GetStrFromListVec([new Vec2(1f, 2.5f), new Vec2(-3f, 0f)]));
        Assert.Equal("a,b,", CHelper.GetStringForListString(["a", "b"], ","));
        Assert.Equal("12\r\n34\r\n", CHelper.GetStringForIntZu(new[,] { { 1, 2 }, { 3, 4 } }));
    }

    [Theory]
    [InlineData(@"Config\Sound\click.mp3", "click.mp3")]
    [InlineData("a/b/c.txt", "c.txt")]
    [InlineData("a/b/", "")]
    [InlineData("file.txt", "")]
    public void GetFileName_TakesTextAfterLastSeparator(string path, string expected) =>
        Assert.Equal(expected, CHelper.GetFileName(path));

    [Fact]
    public void StringBuilder_SecondCall_StartsEmpty()
    {
        // One instance serves both calls, so text left over from the first would appear in the
        // second result.
        var helper = new CHelper();
        Assert.Equal("x1.5", helper.StringBuilder("x", 1.5f));
        Assert.Equal("/data/error.txt", helper.StringBuilder("/data", "/error.txt"));
    }

    [Fact]
    public void FlipAndRotateArray_MapCellsThroughLargestCoordinate()
    {
        Vec2[] cells = [new Vec2(0, 0), new Vec2(2, 1)];
        Assert.Equal([new Vec2(0, 0), new Vec2(2, -1)], CHelper.FlipArray(cells));
        // Rotation fits (x, y) to (2 - y, x), where 2 is the largest coordinate: (2, 1) becomes
        // (1, 2).
        Assert.Equal([new Vec2(2, 0), new Vec2(1, 2)], CHelper.RotateArray(cells));
    }
}
