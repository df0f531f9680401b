/*
 * Exercises ReleaseCipher.Write, which produces the cipher settings file of a release. One test
 * writes from variables, feeds that file into a second write, and reads both back through
 * CipherSettings.Read. The other expects a refusal, with no file left behind, when the key or
 * vector is the development one or the key is absent. Variables are passed in as a lookup
 * function, so the process environment is never touched.
 */
using Tarvo.Packer;

namespace Tarvo.Game.Tests.Boot;

/// <summary>The release's cipher settings file: its own pair, from the variables or a file, and
/// never the development one.</summary>
public sealed class ReleaseCipherTests : IDisposable
{
    /// <summary>
    /// The quote and backslash are deliberate: the value survives the round trip only if the
    /// settings file escapes them properly.
    /// </summary>
    private const string Key = "ReleaseKey\"with\\quotes-01234567x";
    private const string Vector = "00112233445566778899AABBCCDDEEFF";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one writes into its own folder,
    /// deleted by Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-release-cipher").FullName;
    private readonly string development = CipherSettings.DefaultFile;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Write_FromTheVariablesOrAFile_GivesASettingsFileTheGameReadsBack()
    {
        string fromEnv = Path.Combine(dir, "env", CipherSettings.FileName);
        // The "env" subfolder does not exist yet, so Write has to create it.
        ReleaseCipher.Write(development, null, Env(Key, Vector), fromEnv);
        string fromFile = Path.Combine(dir, "file", CipherSettings.FileName);
        // Both variables are absent here, so the pair can only come from the file written just
        // before.
        ReleaseCipher.Write(development, fromEnv, Env(null, null), fromFile);

        foreach (var written in new[] { fromEnv, fromFile })
        {
            // The lookup returns null for every name, so the values read must come from the file
            // itself.
            var (key, vector) = CipherSettings.Read(written, _ => null);
            Assert.Equal(Key, key);
            Assert.Equal(Convert.FromHexString(Vector), vector);
            // Unix file modes are not supported on Windows; elsewhere only the owner may read or
            // write the file.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(written));
            }
        }
    }

    [Theory]
    [InlineData(true, false, "the release's cipher key is the development one")]
    [InlineData(false, true, "the release's cipher vector is the development one")]
    [InlineData(null, false, "a release needs its own cipher key and vector: set TARVO_CIPHER_KEY and TARVO_CIPHER_IV")]
    public void Write_WithTheDevelopmentKeyOrVectorOrWithoutAVariable_IsRefusedAndWritesNothing(bool? developmentKey, bool developmentVector, string message)
    {
        var (devKey, devVector) = CipherSettings.Read(development, _ => null);
        // Three cases in one nullable flag: true uses the development key, false the release's
        // own, and null leaves the key variable unset.
        string? key = developmentKey switch { true => devKey, false => Key, null => null };
        string output = Path.Combine(dir, CipherSettings.FileName);

        var e = Assert.Throws<InvalidDataException>(() =>
            ReleaseCipher.Write(development, null, Env(key, developmentVector ? Convert.ToHexString(devVector) : Vector), output));

        Assert.StartsWith(message, e.Message);
        // The refusal may say which value is wrong but must not print the key, since messages end
        // up in build logs.
        Assert.DoesNotContain(devKey, e.Message);
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// Answers just the two cipher variables; any other name gets null, as an unset variable would.
    /// </summary>
    private static Func<string, string?> Env(string? key, string? vector) => name =>
        name == CipherSettings.KeyVariable ? key : name == CipherSettings.VectorVariable ? vector : null;
}
