using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// An encrypted configuration file (".aka") as the loader reads it: decrypted, judged (wrong key,
/// damaged text, text), parsed as the one JSON value at its start, and every value's text taken as
/// the getters take it. Half the inputs are damaged JSON encrypted with the right key (what a bad
/// source or a bad edit makes), the rest damaged cipher text (a cut or corrupted download).
/// Documented outcomes: no decryption, a wrong key, text that is not UTF-8, a
/// <see cref="JsonException"/>; nothing else may escape.
/// </summary>
public sealed class ConfigTarget : FuzzTarget
{
    private readonly List<byte[]> plain = [.. RealFiles.ConfigFiles().Select(f => f.Bytes)];

    public override string Name => "config";

    public override IReadOnlyList<byte[]> Corpus => plain;

    public override byte[] Mutate(Mutator mutator) => MutateEncrypted(mutator);

    /// <summary>A damaged ".aka" file made from a real configuration text.</summary>
    public static byte[] MutateEncrypted(Mutator mutator)
    {
        byte[] seed = mutator.PickSeed();
        return mutator.Random.Next(10) switch
        {
            < 6 => CHelper.AESEncrypt(mutator.Json(seed), SmallManager.sStrKey),
            < 9 => mutator.Bytes(CHelper.AESEncrypt(seed, SmallManager.sStrKey)),
            // Not encrypted at all: a plain file put where the packed one belongs.
            _ => mutator.Json(seed),
        };
    }

    public override string Run(byte[] input)
    {
        var decrypted = CHelper.AESDecrypt(input, SmallManager.sStrKey);
        if (decrypted is null)
        {
            return "does not decrypt";
        }

        switch (DecryptedText.Check(decrypted, out string text, out string problem))
        {
            case DecryptedText.Verdict.WrongKey:
                return Named(problem, "wrong key");
            case DecryptedText.Verdict.NotUtf8:
                return Named(problem, "not UTF-8");
        }

        JsonNode? value;
        try
        {
            value = ConfigJson.Parse(text);
        }
        catch (JsonException)
        {
            return "not JSON";
        }

        _ = ConfigJson.ToText(value);
        Texts(value);
        return "read";
    }

    /// <summary>The problem text a loader shows must say something, and never anything of the key.</summary>
    private static string Named(string problem, string outcome) =>
        problem.Length > 0 ? outcome : throw new InvalidOperationException($"an outcome '{outcome}' without a problem text");

    /// <summary>Each value's text as written, as the getters (GetVS, GetVI, ...) read it.</summary>
    private static void Texts(JsonNode? value)
    {
        _ = ConfigJson.RawText(value);
        switch (value)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    Texts(v);
                }

                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    Texts(v);
                }

                break;
        }
    }
}
