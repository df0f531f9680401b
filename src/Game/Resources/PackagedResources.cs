using Tarvo.Engine;

/// <summary>
/// Text resources that ship with the game and are read at once, without a request: the file
/// path + ".txt" below the project's Sources folder on the development desktop, below StreamingAssets
/// when packaged (the packer copies them there).
/// </summary>
public static class PackagedResources
{
    /// <summary>The text of the resource at <paramref name="path"/> ("Levels/1"); none when there is no
    /// such file or it cannot be read.</summary>
    public static string? LoadText(string path)
    {
        var device = SC.GameManager?.Runtime.Device;
        if (device is null || path.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        string root = device.IsEditor ? ResourceManager.SourcesFolder(device) : device.StreamingAssetsPath;
        string file = Path.Combine(root, path + ".txt");
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Packaged resource {file} cannot be read: {e.Message}");
            return null;
        }
    }
}
