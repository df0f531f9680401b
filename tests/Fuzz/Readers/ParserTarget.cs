using System.Text;
using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// The string parsers of configuration values (vectors, colours, numbers, random ranges) on texts
/// made from every value the real files hold. Their contract: the vector and number parsers never
/// fail; the colour parsers and the range parser fail only with <see cref="FormatException"/>.
/// </summary>
public sealed class ParserTarget : FuzzTarget
{
    private static readonly string[] Typical =
    [
        "1,2,3", "(1.5, 2, -3)", "\"4,5\"", "1,2;3,4;5,6", "(1,2);(3,4)", "255,128,0", "0.5,0.5,0.5,1", "3-5", "7", "1~6", "10,-2",
        "#FF8800", "#FF880080", "-1.5e3,2E-2", " 1 , 2 ", ";", ",", "", "1,2,3,4,5",
    ];

    private readonly List<byte[]> corpus = [.. RealFiles.Values().Concat(Typical).Distinct(StringComparer.Ordinal).Select(Encoding.Unicode.GetBytes)];

    public override string Name => "parsers";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator) => Encoding.Unicode.GetBytes(mutator.Text(Encoding.Unicode.GetString(mutator.PickSeed())));

    public override string Run(byte[] input)
    {
        string text = Encoding.Unicode.GetString(input);
        _ = CHelper.GetVecFromStr(text);
        _ = CHelper.GetVec2FromStr(text);
        _ = CHelper.GetVec3FromStr(text);
        _ = CHelper.GetVecListFromStr(text);
        _ = CHelper.StrToArray(text);
        _ = CHelper.StrToArrayOpposite(text);
        _ = CHelper.GetValueFT(text);
        _ = CHelper.GetInt(text);
        int refused = 0;
        refused += Refused(() => CHelper.GetColorFromStr(text));
        refused += Refused(() => CHelper.GetColorFromStr(text, RGBA01: true));
        refused += Refused(() => Color.FromHex(text));
        refused += Refused(() => CHelper.GetRandomCountByStr(text, ','));
        refused += Refused(() => CHelper.GetRandomCountByStr(text, '-'));
        return $"refused by {refused} of 5 strict parsers";
    }

    private static int Refused<T>(Func<T> parse)
    {
        try
        {
            _ = parse();
            return 0;
        }
        catch (FormatException)
        {
            return 1;
        }
    }
}
