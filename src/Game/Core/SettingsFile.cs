using System.Text.Json;

/// <summary>Reads the settings files beside the executable (the cipher's, the outside services'). They
/// hold secrets, so an error names the file and where it went wrong but never quotes its text.</summary>
internal static class SettingsFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's JSON object; <see cref="InvalidDataException"/> naming <paramref name="what"/>
    /// and the file when it cannot be read, is not JSON, or its root is no object (then
    /// <paramref name="expected"/> says what it must hold).</summary>
    public static JsonDocument ReadObject(string settingsFile, string what, string expected)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(settingsFile), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The parser's message may quote the file's text, so only its kind and position are passed on.
            string where = e is JsonException je ? $" at line {(je.LineNumber ?? 0) + 1}" : string.Empty;
            throw new InvalidDataException($"{what} {settingsFile} cannot be read: {e.GetType().Name}{where}");
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new InvalidDataException($"{what} {settingsFile} must hold {expected}");
        }

        return doc;
    }
}
