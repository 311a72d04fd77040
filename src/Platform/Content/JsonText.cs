/*
 * Holds the parser options for content files and the wording that problem messages use for syntax
 * errors and unexpected values.
 */
using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>How content JSON is read: comments and trailing commas are allowed, as authors write them.</summary>
internal static class JsonText
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// The exception counts lines and bytes from zero, so both get one added. The column counts
    /// bytes, so it runs ahead of the visible column after non-ASCII text.
    /// </summary>
    public static string Describe(JsonException ex)
        => ex.LineNumber is { } line
            ? $"not valid JSON at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}"
            : $"not valid JSON: {FirstSentence(ex.Message)}";

    private static string FirstSentence(string message)
    {
        // The exception message can end with its own position details, which would repeat the line
        // and column already given, so the text is cut there.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Short(e.GetRawText())}",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The input is raw JSON with its quotes, so cutting it loses the closing one, which is put
    /// back: 50 characters become 37 plus four.
    /// </summary>
    private static string Short(string s) => s.Length > 40 ? s[..37] + "...\"" : s;
}
