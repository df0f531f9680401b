namespace Tarvo.Game.Tests.Files;

public sealed class CipherSettingsTests : IDisposable
{
    /// <summary>
    /// These meet the required form: a key of 32 printable ASCII characters and a vector of 32 hex
    /// digits, which make 16 bytes.
    /// </summary>
    private const string FileKey = "FILEKEYfilekeyFILEKEYfilekey0123";
    private const string FileIv = "00112233445566778899aabbccddeeff";
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvo-cipher-" + Guid.NewGuid().ToString("N"));

    public CipherSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Null stands for a variable that is not set, so Env() with no arguments leaves the file as
    /// the only source.
    /// </summary>
    private static Func<string, string?> Env(string? key = null, string? iv = null) =>
        name => name == CipherSettings.KeyVariable ? key : name == CipherSettings.VectorVariable ? iv : null;

    private string WriteSettings(string text)
    {
        string path = Path.Combine(folder, CipherSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Settings_BesideTheExecutable_GiveA32CharacterKeyAnd16ByteVector()
    {
        var (key, vector) = CipherSettings.Read(CipherSettings.DefaultFile, Env());

        Assert.Equal(32, key.Length);
        Assert.Equal(16, vector.Length);
        // These are the values the game itself has loaded, which must have the same sizes as those
        // just read.
        Assert.Equal(32, SmallManager.sStrKey.Length);
        Assert.Equal(16, CHelper._key1.Length);
    }

    [Fact]
    public void Read_FileWithComments_GivesItsValues()
    {
        string path = WriteSettings($"{{\n  // the pair\n  \"key\": \"{FileKey}\",\n  \"iv\": \"{FileIv}\"\n}}");

        var (key, vector) = CipherSettings.Read(path, Env());

        Assert.Equal(FileKey, key);
        Assert.Equal(Convert.FromHexString(FileIv), vector);
    }

    [Fact]
    public void Read_EnvironmentVariables_OverrideTheFileOneByOne()
    {
        string path = WriteSettings($"{{\"key\": \"{FileKey}\", \"iv\": \"{FileIv}\"}}");
        string envKey = new('e', 32);

        // Only the key is overridden, so the vector must still come from the file.
        var (key, vector) = CipherSettings.Read(path, Env(key: envKey));

        Assert.Equal(envKey, key);
        Assert.Equal(Convert.FromHexString(FileIv), vector);
    }

    [Fact]
    public void Read_BothVariablesSet_NeedsNoFile()
    {
        // The path leads to no file, so this passes only if the file is not needed once both
        // values are known.
        var (key, vector) = CipherSettings.Read(Path.Combine(folder, "absent.json"), Env(new string('e', 32), "FFEEDDCCBBAA99887766554433221100"));

        Assert.Equal(new string('e', 32), key);
        Assert.Equal(0xFF, vector[0]);
    }

    /// <summary>
    /// A null text means that no file is written at all. Some cases isolate one fault: the key with
    /// two accented letters has the right length of 32 and fails on the characters alone, and the
    /// first bad vector has 32 characters but not all are hex digits, while the last is simply too
    /// short. The lone surrogates are valid JSON escapes that do not form text.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not json {", "cannot be read")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("{\"iv\": \"00112233445566778899aabbccddeeff\"}", "is missing")]
    [InlineData("{\"key\": \"SECRET-short-SECRET\", \"iv\": \"00112233445566778899aabbccddeeff\"}", "printable ASCII")]
    [InlineData("{\"key\": \"SECRETSECRETSECRETSECRETSECRET\u00e9\u00e9\", \"iv\": \"00112233445566778899aabbccddeeff\"}", "printable ASCII")]
    [InlineData("{\"key\": 12345, \"iv\": \"00112233445566778899aabbccddeeff\"}", "must be a text")]
    [InlineData("{\"key\": \"SECRET\\ud800SECRETSECRETSECRETSECRET\", \"iv\": \"00112233445566778899aabbccddeeff\"}", "must be a text")]
    [InlineData("{\"key\": \"FILEKEYfilekeyFILEKEYfilekey0123\", \"iv\": \"SECRETzz445566778899aabbccddeeff\"}", "hex digits")]
    [InlineData("{\"key\": \"FILEKEYfilekeyFILEKEYfilekey0123\", \"iv\": \"00112233445566778899aabbccddeeff\", \"\\ud800key\": 1}", "a member name")]
    [InlineData("{\"key\": \"FILEKEYfilekeyFILEKEYfilekey0123\", \"iv\": \"SECRET\"}", "hex digits")]
    public void Read_DamagedSettings_FailNamingTheFileAndFaultButNotTheValue(string? text, string fault)
    {
        string path = text is null ? Path.Combine(folder, CipherSettings.FileName) : WriteSettings(text);

        var error = Assert.Throws<InvalidDataException>(() => CipherSettings.Read(path, Env()));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        // Several of the bad values contain this word, so finding it would mean that the message
        // repeats the value.
        Assert.DoesNotContain("SECRET", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Read_BadVariable_FailsNamingTheVariable()
    {
        string path = WriteSettings($"{{\"key\": \"{FileKey}\", \"iv\": \"{FileIv}\"}}");

        // The file is valid, so the error shows that a bad variable is reported and not quietly
        // replaced by the file's key.
        var error = Assert.Throws<InvalidDataException>(() => CipherSettings.Read(path, Env(key: "SECRET")));

        Assert.Contains(CipherSettings.KeyVariable, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", error.Message, StringComparison.Ordinal);
    }
}
