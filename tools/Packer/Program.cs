using Tarvo.Packer;

// Tarvo.Packer <Sources folder> <StreamingAssets folder>
// Tarvo.Packer --release-cipher <development settings file> <output settings file> [--cipher FILE]
if (args is ["--release-cipher", string development, string output, .. var rest] && rest is [] or ["--cipher", _])
{
    try
    {
        ReleaseCipher.Write(development, rest is [_, string from] ? from : null, Environment.GetEnvironmentVariable, output);
        return 0;
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"Tarvo.Packer: {e.Message}");
        return 1;
    }
}

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Tarvo.Packer <assets/Sources folder> <output StreamingAssets folder>");
    Console.Error.WriteLine("       Tarvo.Packer --release-cipher <development cipher settings> <output cipher settings> [--cipher FILE]");
    return 2;
}

try
{
    var result = AssetPacker.Pack(args[0], args[1]);
    Console.WriteLine($"Tarvo.Packer: {result.ConfigFiles} configuration files, {result.Archives} archives, {result.Sounds} sounds, {result.Pictures} pictures -> {args[1]}");
    return 0;
}
catch (PackException e)
{
    // MSBuild shows "file: error ..." lines as errors that name the file.
    Console.Error.WriteLine($"{e.File}: error TARVOPACK: {e.Message[(e.File.Length + 2)..]}");
    return 1;
}
