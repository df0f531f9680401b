using System.Text.Json.Nodes;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The cipher settings file beside the executable, read as the game and the packer read it (no
/// environment variables set). Documented: the key and vector, or an
/// <see cref="InvalidDataException"/> naming the file, whose message never quotes the file's
/// secrets: no eight characters in a row of the key or vector it held.
/// </summary>
public sealed class CipherSettingsTarget : FuzzTarget
{
    private readonly List<byte[]> corpus = [File.ReadAllBytes(Path.Combine(RealFiles.Root, "settings", CipherSettings.FileName))];
    private readonly string folder = Scratch.NewFolder("tarvo-fuzz-cipher");
    private readonly string[] secrets;

    public CipherSettingsTarget()
    {
        var settings = JsonNode.Parse(corpus[0], documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        secrets = [settings["key"]!.GetValue<string>(), settings["iv"]!.GetValue<string>()];
    }

    public override string Name => "cipher-settings";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator) => mutator.Json(mutator.PickSeed());

    public override string Run(byte[] input)
    {
        string file = Path.Combine(folder, CipherSettings.FileName);
        File.WriteAllBytes(file, input);
        try
        {
            _ = CipherSettings.Read(file, _ => null);
            return "read";
        }
        catch (InvalidDataException e)
        {
            if (!e.Message.Contains(file, StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the refusal does not name the settings file: " + e.Message, e);
            }

            foreach (string secret in secrets)
            {
                for (int i = 0; i + 8 <= secret.Length; i++)
                {
                    if (e.Message.Contains(secret.AsSpan(i, 8), StringComparison.OrdinalIgnoreCase))
                    {
                        throw new InvalidOperationException("the refusal quotes a secret of the settings file: " + e.Message, e);
                    }
                }
            }

            return "refused";
        }
    }

    protected override void Dispose(bool disposing) => Scratch.Delete(folder);
}
