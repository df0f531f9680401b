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

    /// <summary>More than any window's settings take; a longer file is not one.</summary>
    private const int MaxBytes = 64 * 1024;

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The settings in <paramref name="path"/>; null when there is no file or it cannot be used
    /// (then with a warning naming the file). Anything in its place is read without waiting and
    /// without trusting it: a FIFO or a device, bytes that are not UTF-8, names or texts that are not
    /// whole UTF-16 (a lone surrogate escape), all end in the warning and the default window.</summary>
    public static WindowSettings? Load(string path)
    {
        var read = KeptFiles.ReadOutside(path, MaxBytes);
        if (read.Fault is { } fault)
        {
            return fault.Problem == FileProblem.Missing ? null : Damaged(path, fault.Why);
        }

        byte[] bytes = read.Value!;

        try
        {
            using var doc = JsonDocument.Parse(StrictUtf8.GetString(bytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Damaged(path, "not a JSON object");
            }

            CheckText(root);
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
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The parser takes escapes such as a lone "\ud800" and refuses them only when the text is read.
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
        if (KeptFiles.Replace(path, JsonSerializer.SerializeToUtf8Bytes(this, Json)).Fault is { } fault)
        {
            Log.Warning($"Window settings could not be saved to {path} ({fault.Why})");
        }
    }

    /// <summary>Reads every name and text in the value, so one the parser let through unchecked throws here.</summary>
    private static void CheckText(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    _ = member.Name;
                    CheckText(member.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    CheckText(item);
                }

                break;
            case JsonValueKind.String:
                _ = value.GetString();
                break;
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
