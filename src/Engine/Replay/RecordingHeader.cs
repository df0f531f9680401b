namespace Tarvo.Engine;

/// <summary>Which game made a recording: its version text and a build id that changes whenever the
/// code that plays does. A recording is only played by the very game that made it.</summary>
public readonly record struct RecordingIdentity(string Version, string Build)
{
    public override string ToString() => $"Tarvo {Version} (build {Build})";
}

/// <summary>A file of the persistent data folder as it was when a recording began.</summary>
public sealed record RecordedFile(string Name, byte[] Content);

/// <summary>
/// Everything a recorded run depended on besides its frames: the game that made it, the seed of the
/// shared generator, the settings that change play (named by the host that made them; the engine only
/// carries them) and the persistent data folder's files as they were before the game read them.
/// </summary>
public sealed class RecordingHeader
{
    public required RecordingIdentity Identity { get; init; }

    public int Seed { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];

    public IReadOnlyList<RecordedFile> DataFiles { get; init; } = [];

    /// <summary>The value of a setting, or null when the recording has none by that name.</summary>
    public string? Setting(string name)
    {
        foreach (var (key, value) in Settings)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>The plain files directly in <paramref name="folder"/> (none when it does not exist), in
    /// name order, so the same folder always gives the same header; <paramref name="include"/> (given
    /// the file name) leaves out files the game only writes, such as logs.</summary>
    public static IReadOnlyList<RecordedFile> SnapshotFolder(string folder, Func<string, bool>? include = null)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var names = Directory.GetFiles(folder);
        Array.Sort(names, StringComparer.Ordinal);
        var files = new List<RecordedFile>(names.Length);
        foreach (var path in names)
        {
            if (include is not null && !include(Path.GetFileName(path)))
            {
                continue;
            }

            files.Add(new RecordedFile(Path.GetFileName(path), File.ReadAllBytes(path)));
        }

        return files;
    }

    /// <summary>Writes the recorded data files into <paramref name="folder"/> (made if missing).</summary>
    public void RestoreFiles(string folder)
    {
        PrivateFiles.CreateFolder(folder);
        foreach (var f in DataFiles)
        {
            PrivateFiles.WriteAllBytes(Path.Combine(folder, f.Name), f.Content);
        }
    }
}
