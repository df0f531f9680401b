using System.Text.Json;
using Tarvo.Engine;

namespace Tarvo.Packer;

/// <summary>
/// The cipher settings of a players' build. The game decrypts its packed files and the player's
/// data on the player's machine, so a release ships its key and vector beside the executable, as
/// "cipher.settings.json"; they are the release's own, given by the environment
/// (<c>TARVO_CIPHER_KEY</c> and <c>TARVO_CIPHER_IV</c>) or by a file, and never the development
/// pair committed in the repository, which would let anyone read and forge a player's saves with
/// the source at hand. Errors name the source and the fault, never a value.
/// </summary>
public static class ReleaseCipher
{
    /// <summary>
    /// Reads the release's pair from <paramref name="fromFile"/> (a file in the form of the
    /// development one) or, when none is given, from the two environment variables, refuses it when
    /// the key or the vector is the development one in <paramref name="developmentFile"/>, and writes
    /// it as the settings file <paramref name="output"/> (readable by its owner only, where the
    /// system has such rights).
    /// </summary>
    /// <exception cref="InvalidDataException">No pair given, a malformed one, or the development one.</exception>
    public static void Write(string developmentFile, string? fromFile, Func<string, string?> environment, string output)
    {
        (string Key, byte[] Vector) release;
        if (fromFile is not null)
        {
            if (!File.Exists(fromFile))
            {
                throw new InvalidDataException($"the release's cipher settings file {fromFile} does not exist");
            }

            release = CipherSettings.Read(fromFile, _ => null);
        }
        else
        {
            if (string.IsNullOrEmpty(environment(CipherSettings.KeyVariable)) || string.IsNullOrEmpty(environment(CipherSettings.VectorVariable)))
            {
                throw new InvalidDataException(
                    $"a release needs its own cipher key and vector: set {CipherSettings.KeyVariable} and {CipherSettings.VectorVariable}, or give --cipher FILE (a file like settings/{CipherSettings.FileName})");
            }

            release = CipherSettings.Read(developmentFile, environment);
        }

        var development = CipherSettings.Read(developmentFile, _ => null);
        string? same = release.Key == development.Key ? "key" : release.Vector.AsSpan().SequenceEqual(development.Vector) ? "vector" : null;
        if (same is not null)
        {
            throw new InvalidDataException(
                $"the release's cipher {same} is the development one from {developmentFile}; a release must use its own key and vector (set {CipherSettings.KeyVariable} and {CipherSettings.VectorVariable}, or give --cipher FILE)");
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(output));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = PrivateFiles.OpenWrite(output);
        using var writer = new StreamWriter(stream);
        writer.WriteLine("// The cipher of this build's encrypted files (its packed configuration and the player's data).");
        writer.WriteLine(JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["key"] = release.Key,
            ["iv"] = Convert.ToHexStringLower(release.Vector),
        }));
    }
}
