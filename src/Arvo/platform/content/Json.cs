/*
 * Parses JSON text and reads it strictly, turning each mismatch into a SceneFileException that
 * names the file and the place in it. Parse gives the root, whose path is "$"; callers then go
 * down with Properties, Array and String, building the path of each step with Child and Index. The
 * path is only used for messages, so a wrong one misleads the reader but does not change what is
 * read.
 */
using System.Text.Json;

namespace Arvo.Platform.Content;

/// <summary>Small helpers for reading scene files: parsing with file-and-path errors, and strict object walking.</summary>
internal static class Json
{
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The parsed root, detached from the document so it can be kept (templates are instantiated many times).</summary>
    public static JsonElement Parse(string text, string file)
    {
        try
        {
            // Clone must run before the using disposes the document, since elements of a disposed
            // document can no longer be read.
            using var document = JsonDocument.Parse(text, options);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            var message = e.Message;
            // The library can append its own zero-based position to the message; it is cut off
            // because the corrected one is already given.
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut < 0)
                cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            throw new SceneFileException(file, "$", $"invalid JSON{where}: {(cut > 0 ? message[..cut] : message)}", e);
        }
    }

    /// <summary>The properties of an object; fails on a non-object, on a duplicated key and on keys outside <paramref name="allowed"/> (when given).</summary>
    public static List<JsonProperty> Properties(JsonElement element, string file, string path, string what, IReadOnlySet<string>? allowed = null)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(file, path, $"expected {what} (a JSON object), got {Kind(element)}");
        // EnumerateObject returns repeated keys as they stand, so duplicates have to be caught
        // here; names differing only in case count as different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var properties = new List<JsonProperty>();
        foreach (var p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                throw new SceneFileException(file, Child(path, p.Name), $"duplicate key '{p.Name}'");
            if (allowed != null && !allowed.Contains(p.Name))
                throw new SceneFileException(file, Child(path, p.Name), $"unknown key '{p.Name}' in {what}; expected one of: {string.Join(", ", allowed)}");
            properties.Add(p);
        }
        return properties;
    }

    /// <summary>
    /// Null means the key is absent; a key written with the value null gives an element of kind
    /// Null instead.
    /// </summary>
    public static JsonElement? Get(List<JsonProperty> properties, string name)
    {
        foreach (var p in properties)
            if (p.Name == name)
                return p.Value;
        return null;
    }

    public static string String(JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.String)
            throw new SceneFileException(file, path, $"expected a string, got {Kind(element)}");
        return element.GetString()!;
    }

    /// <summary>
    /// The kind is checked at the call, not when the caller starts to enumerate.
    /// </summary>
    public static JsonElement.ArrayEnumerator Array(JsonElement element, string file, string path, string what)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(file, path, $"expected {what} (a JSON array), got {Kind(element)}");
        return element.EnumerateArray();
    }

    /// <summary>
    /// Under "$", the name "mass" gives $.mass, while "my key" gives $['my key']; quotes inside a
    /// name are escaped.
    /// </summary>
    public static string Child(string path, string name) =>
        IsIdentifier(name) ? $"{path}.{name}" : $"{path}['{name.Replace("'", "\\'")}']";

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{element.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Decides between dot and bracket form: an empty name, a leading digit or anything but ASCII
    /// letters, digits and underscores needs brackets.
    /// </summary>
    private static bool IsIdentifier(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0]))
            return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        return true;
    }
}
