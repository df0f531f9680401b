/*
 * Checks how SdkSettings.Read merges a JSON settings file with environment variables, and what it
 * reports when either the file or a key is wrong. Each test writes its file into a temporary
 * folder and passes the environment as a lookup function, so the machine's own variables play no
 * part. The constructor hooks a sink into Log before the read, and Dispose unhooks it and deletes
 * the folder.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Files;

public sealed class SdkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder
    /// and they cannot meet each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvo-sdk-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];
    /// <summary>
    /// Kept in a field because Dispose must pass RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public SdkSettingsTests()
    {
        Directory.CreateDirectory(folder);
        sink = (level, message) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Directory.Delete(folder, recursive: true);
    }

    private static Func<string, string?> NoEnv => _ => null;

    private string WriteSettings(string text)
    {
        string path = Path.Combine(folder, SdkSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void CommittedSettings_BesideTheExecutable_HoldEveryKey_WithAnalyticsLogOff()
    {
        string text = File.ReadAllText(SdkSettings.DefaultFile);
        var settings = SdkSettings.Read(SdkSettings.DefaultFile, NoEnv);

        // Searches the raw text, because Get returns an empty string for an absent key and could
        // not tell it from one that is present but empty.
        Assert.All(SdkSettings.Keys, key => Assert.Contains($"\"{key}\"", text, StringComparison.Ordinal));
        Assert.Empty(warnings);
        Assert.Equal(16, settings.Get("appKey").Length);
        Assert.False(settings.AnalyticsLog);
    }

    [Fact]
    public void Environment_OverridesTheFileKeyByKey()
    {
        // The file holds a // comment, which the reader must accept. appKey and analyticsLog come
        // from the environment, mediaId from the file, and youAppID, set in neither, is empty.
        string path = WriteSettings("{ // accounts\n \"appKey\": \"from-file\", \"mediaId\": \"1\", \"analyticsLog\": false }");
        var env = new Dictionary<string, string> { ["TARVO_SDK_APPKEY"] = "from-env", ["TARVO_SDK_ANALYTICSLOG"] = "true" };

        var settings = SdkSettings.Read(path, name => env.GetValueOrDefault(name));

        Assert.Equal(("from-env", "1", "", true), (settings.Get("appKey"), settings.Get("mediaId"), settings.Get("youAppID"), settings.AnalyticsLog));
    }

    [Fact]
    public void MissingFile_LeavesEveryValueEmpty_WithAWarningNamingIt()
    {
        string path = Path.Combine(folder, "absent.json");

        var settings = SdkSettings.Read(path, NoEnv);

        Assert.Equal("", settings.Get("appKey"));
        Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// One case for each stage: text that is not JSON, a root that is no object, and a value of the
    /// wrong type. The marker SECRET stands in the input so its absence from the message can be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("{\"appKey\": \"SECRET\" \"x\"}", "cannot be read")]
    [InlineData("[\"SECRET\"]", "must hold a JSON object")]
    [InlineData("{\"appKey\": [\"SECRET\"]}", "\"appKey\"")]
    public void DamagedSettings_FailNamingTheFileAndFaultButNotTheValue(string text, string fault)
    {
        string path = WriteSettings(text);

        var error = Assert.Throws<InvalidDataException>(() => SdkSettings.Read(path, NoEnv));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownKey_IsWarnedAboutByName_AndIgnored()
    {
        // The key is misspelt on purpose: appKey must stay empty, and the warning names the key
        // without repeating its value.
        string path = WriteSettings("{\"appKye\": \"SECRET\"}");

        var settings = SdkSettings.Read(path, NoEnv);

        Assert.Equal("", settings.Get("appKey"));
        var warning = Assert.Single(warnings);
        Assert.Contains("appKye", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", warning, StringComparison.Ordinal);
    }
}
