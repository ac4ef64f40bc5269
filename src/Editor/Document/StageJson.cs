/*
 * Reads a stage's JSON and writes it back in one fixed layout. Format calls Write, which tries
 * each node on one line through Inline and recurses into its members only when it is too long.
 * StageDocument compares and restores these texts for undo and unsaved changes, so equal content
 * must format equally. A difference lost in the rounding to four decimals therefore counts as no
 * change.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Digtown.Editor.Document;

/// <summary>
/// Writes stage files the way people read them: anything that fits on a line stays on one line
/// (a piece, a point list), longer objects put a member a line, long lists of numbers or points
/// wrap. Numbers keep at most four decimals, so a value nudged by float arithmetic does not
/// grow a tail of digits.
/// </summary>
public static class StageJson
{
    const int Width = 100;

    /// <summary>
    /// Comments are skipped while reading, so they are gone once the stage is written again. An
    /// array, a plain value or null at the root ends in the exception, as malformed text does.
    /// </summary>
    public static JsonObject Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
        ?? throw new JsonException("a stage file holds one JSON object");

    public static string Format(JsonNode node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        return text.Append('\n').ToString();
    }

    static void Write(StringBuilder text, JsonNode? node, int indent)
    {
        string inline = Inline(node);
        // Scalars and null are written inline whatever their length, as they cannot be broken up.
        if (indent + inline.Length <= Width || node is not (JsonObject or JsonArray))
        {
            text.Append(inline);
            return;
        }
        string pad = new(' ', indent + 2);
        if (node is JsonObject obj)
        {
            text.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                text.Append(pad).Append(JsonSerializer.Serialize(key)).Append(": ");
                Write(text, value, indent + 2);
                text.Append(++i < obj.Count ? ",\n" : "\n");
            }
            text.Append(' ', indent).Append('}');
            return;
        }
        var array = (JsonArray)node!;
        text.Append("[\n");
        // An array wraps as flat when it holds no objects and each element is under 33 characters
        // (100 / 3 in whole numbers). Otherwise each element starts its own line.
        bool flat = array.All(e => e is not JsonObject && Inline(e).Length < Width / 3);
        int line = 0;
        for (int i = 0; i < array.Count; i++)
        {
            string element = Inline(array[i]);
            bool last = i == array.Count - 1;
            if (flat)
            {
                // wrap flat elements greedily
                if (line == 0) text.Append(pad);
                else if (line + element.Length + 2 > Width - indent) { text.Append('\n').Append(pad); line = 0; }
                else text.Append(' ');
                text.Append(element).Append(last ? "" : ",");
                // Counts the comma and blank too: at indent 2, "[1.5, 2.25]" takes 13 of 98, so
                // seven fit on a line.
                line += element.Length + 2;
                if (last) text.Append('\n');
                continue;
            }
            text.Append(pad);
            Write(text, array[i], indent + 2);
            text.Append(last ? "\n" : ",\n");
        }
        text.Append(' ', indent).Append(']');
    }

    static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject obj => obj.Count == 0 ? "{}" : "{ " + string.Join(", ", obj.Select(m => JsonSerializer.Serialize(m.Key) + ": " + Inline(m.Value))) + " }",
        JsonArray array => "[" + string.Join(", ", array.Select(Inline)) + "]",
        JsonValue value => Scalar(value),
        _ => node.ToJsonString(),
    };

    static string Scalar(JsonValue value)
    {
        if (value.GetValueKind() == JsonValueKind.Number)
            return Number(double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture));
        return value.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static string Number(double d)
    {
        // A float widened to double carries noise: 0.1f arrives as 0.10000000149 and leaves as
        // "0.1".
        double r = Math.Round(d, 4);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
