using System.Text.Json;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The window's place and size remembered between runs: a small JSON file
/// (<c>{ "x": 120, "y": 40, "width": 540, "height": 960 }</c>) in the data folder. A missing file
/// means the first run; a damaged one (not JSON, missing or impossible values) is reported once,
/// naming the file, and the defaults are used. Saving never throws either: the window is not worth
/// stopping the game for.
/// </summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height)
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "window.json";

    /// <summary>Sides outside this range are not a window anyone left behind.</summary>
    public const int MinSide = 100;

    public const int MaxSide = 16384;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>The settings in <paramref name="path"/>; null when there is no file or it cannot be used
    /// (then with a warning naming the file).</summary>
    public static WindowSettings? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, e.Message);
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Damaged(path, "not a JSON object");
            }

            int x = Int(root, "x"), y = Int(root, "y"), w = Int(root, "width"), h = Int(root, "height");
            if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
            {
                return Damaged(path, $"a window of {w} x {h} pixels");
            }

            return new WindowSettings(x, y, w, h);
        }
        catch (JsonException e)
        {
            return Damaged(path, "not JSON: " + e.Message);
        }
        catch (FormatException e)
        {
            return Damaged(path, e.Message);
        }
    }

    /// <summary>Writes the settings; a failure (a read-only folder, a full disk) is a warning.</summary>
    public void Save(string path)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir)
            {
                PrivateFiles.CreateFolder(dir);
            }

            PrivateFiles.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings could not be saved to {path} ({e.Message})");
        }
    }

    private static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new FormatException($"\"{name}\" is missing or not a whole number");

    private static WindowSettings? Damaged(string path, string why)
    {
        Log.Warning($"Window settings {path} cannot be used ({why}); the window opens at its default size and place");
        return null;
    }
}
