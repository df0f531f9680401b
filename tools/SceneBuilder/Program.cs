/*
 * Turns the command line into one SceneBuild run over BuiltFiles.All, either writing the files or
 * comparing a scratch build with the repository's copies. Arguments are parsed first, then the
 * root is located, then the run starts. The exit code is 0 on success, 1 for a difference or a
 * BuildException, and 2 for bad arguments or a missing root.
 */
using Tarvo.SceneBuilder;

// Tarvo.SceneBuilder [--check] [--out DIR]
//   (no option)  rewrites every built file below the repository root
//   --out DIR    writes them below DIR instead
//   --check      builds them into a scratch folder and reports the first difference from the committed files
bool check = false;
string? output = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check":
            check = true;
            break;
        // A trailing --out without a folder fails this guard and gets the usage error; ++i
        // consumes the folder so it is not parsed as an option.
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Tarvo.SceneBuilder [--check] [--out DIR]");
            return 2;
    }
}

string? root = SceneBuild.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? SceneBuild.FindRepositoryRoot(AppContext.BaseDirectory);
// A check compares against the root, so --out cannot stand in for it.
if (root is null && (check || output is null))
{
    Console.Error.WriteLine("Tarvo.SceneBuilder: the repository root (Tarvo.slnx) is not at or above the current folder; run it from the repository or give --out");
    return 2;
}

try
{
    if (check)
    {
        string scratch = Directory.CreateTempSubdirectory("tarvo-scenes").FullName;
        try
        {
            SceneBuild.WriteAll(scratch, BuiltFiles.All);
            if (SceneBuild.FirstDifference(root!, scratch, BuiltFiles.All) is { } difference)
            {
                Console.Error.WriteLine($"Tarvo.SceneBuilder: {difference}");
                Console.Error.WriteLine($"regenerate the built files with `{SceneBuild.Command}` and commit them");
                return 1;
            }
        }
        finally
        {
            // Also runs on the return 1 above and when WriteAll throws.
            Directory.Delete(scratch, recursive: true);
        }

        Console.WriteLine($"Tarvo.SceneBuilder: {BuiltFiles.All.Count} files match the builder");
        return 0;
    }

    string target = output ?? root!;
    SceneBuild.WriteAll(target, BuiltFiles.All);
    foreach (var f in BuiltFiles.All)
    {
        Console.WriteLine($"Tarvo.SceneBuilder: wrote {f.Path}");
    }

    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine($"Tarvo.SceneBuilder: {e.Message}");
    return 1;
}
