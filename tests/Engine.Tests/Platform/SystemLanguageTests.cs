/*
 * Checks how the system language is chosen: from a lookup of the Unix locale variables with the UI
 * culture behind them, and from a runtime option that wins over detection.
 */
namespace Tarvo.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    /// <summary>The locale variables as the C library reads them: the first one set decides.</summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "", "zh_CN.UTF-8")]
    [InlineData("en_GB.UTF-8", null, "zh_CN.UTF-8", "", "en_GB.UTF-8")]
    [InlineData(null, "zh_TW", "en_US", "", "zh_TW")]
    [InlineData(null, null, "C.UTF-8", "zh-CN", "")]
    [InlineData("POSIX", null, "zh_CN", "", "")]
    [InlineData("", null, "", "zh-Hans", "zh-Hans")]
    [InlineData(null, null, null, "", "")]
    public void Unix_ReadsLcAllThenLcMessagesThenLang_ThenTheUiCulture(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // An empty variable counts as unset, so "", null, "" falls through to the culture zh-Hans.
        // C and POSIX count as set: with LANG at C.UTF-8 the result is empty although the culture
        // is zh-CN.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.Read(name => env.GetValueOrDefault(name), culture));
    }

    [Fact]
    public void Runtime_TakesTheGivenLanguage_OverTheSystems()
    {
        using var runtime = new Runtime(new RuntimeOptions { SystemLanguage = "zh_CN" });
        Assert.Equal("zh_CN", runtime.Device.SystemLanguage);
    }
}
