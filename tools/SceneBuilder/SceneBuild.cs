using System.Text;
using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>
/// Builds the registered files and compares them with the committed ones. The text of a file depends
/// only on the code that builds it: nodes, scripts and fields in the order they are made, numbers in
/// the writer's invariant shortest form, references as paths (the format has no generated ids), the
/// layout of <see cref="JsonLayout"/> with "\n" line ends and a final newline, UTF-8 without a
/// byte-order mark.
/// </summary>
public static class SceneBuild
{
    /// <summary>The command, run from the repository root, that rewrites every built file.</summary>
    public const string Command = "dotnet run --project tools/SceneBuilder";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text.</summary>
    /// <exception cref="BuildException">Writing warned (a reference out of the written tree, a value
    /// no file can hold) or failed; a built file is never written with a known fault.</exception>
    public static string Build(BuiltFile file)
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level != LogLevel.Info)
            {
                warnings.Add(message);
            }
        }

        Log.AddSink(Sink);
        try
        {
            using var draft = new Draft();
            string json = file.Write(draft);
            if (warnings.Count > 0)
            {
                throw new BuildException(file.Path, string.Join("; ", warnings));
            }

            return JsonLayout.Format(json);
        }
        catch (AssetFormatException e)
        {
            throw new BuildException(file.Path, e.Message);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    /// <summary>Builds every file and writes it at its path below <paramref name="root"/> (the
    /// repository, or a scratch folder to compare against it).</summary>
    public static void WriteAll(string root, IReadOnlyList<BuiltFile> files)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in files)
        {
            if (!seen.Add(f.Path))
            {
                throw new BuildException(f.Path, "is built by two builders");
            }
        }

        foreach (var f in files)
        {
            string text = Build(f);
            string target = Path.Combine(root, f.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, text, Utf8);
        }
    }

    /// <summary>The first difference between the files below <paramref name="builtRoot"/> and those
    /// below <paramref name="committedRoot"/> ("path:line: …"), or null when every file matches.</summary>
    public static string? FirstDifference(string committedRoot, string builtRoot, IReadOnlyList<BuiltFile> files)
    {
        foreach (var f in files)
        {
            string committed = Path.Combine(committedRoot, f.Path);
            if (!File.Exists(committed))
            {
                return $"{f.Path}: the builder makes this file but it is not committed";
            }

            string[] want = File.ReadAllText(Path.Combine(builtRoot, f.Path)).Split('\n');
            string[] have = File.ReadAllText(committed).Split('\n');
            for (int i = 0; i < Math.Max(want.Length, have.Length); i++)
            {
                string? w = i < want.Length ? want[i] : null;
                string? h = i < have.Length ? have[i] : null;
                if (w != h)
                {
                    return $"{f.Path}:{i + 1}: the committed line is {Quote(h)}, the builder writes {Quote(w)}";
                }
            }
        }

        return null;
    }

    /// <summary>The folder holding "Tarvo.slnx" at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                return d.FullName;
            }
        }

        return null;
    }

    private static string Quote(string? line) => line is null ? "(end of file)" : $"`{line.Replace("\r", "\\r", StringComparison.Ordinal)}`";
}
