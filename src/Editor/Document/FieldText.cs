/*
 * Turns a field's JSON value into editable text with Show, and typed text back into JSON with
 * Read, both choosing by FieldKind. Read returns a pair with one half null: a new node on success,
 * or a message that quotes the offending text. Numbers are rounded to four decimals in both
 * directions, so a shown number matches the one Read would store. Object and Actions have no typed
 * form: Show prints their raw JSON and Read refuses them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Digtown.Editor.Document;

/// <summary>
/// A field's value as typed in the side panel and back: numbers plain, points "x, y", lists
/// "0, 1, 2", point lists "x y / x y", colours "#8B5A3C" (the # may be left out), and text as
/// it stands. Reading says what is wrong rather than guessing.
/// </summary>
public static class FieldText
{
    /// <summary>
    /// The comma separates numbers here, so the decimal mark must stay "." whatever the machine's
    /// language: "1,5" is two numbers.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A missing value shows as empty text. One whose JSON does not fit its kind falls back to raw
    /// JSON, so the mismatch stays visible instead of looking empty.
    /// </summary>
    public static string Show(JsonNode? value, FieldKind kind)
    {
        if (value == null) return "";
        switch (kind)
        {
            case FieldKind.Vec2:
                return StageDocument.ReadPoint(value) is { } p ? $"{Num(p.X)}, {Num(p.Y)}" : value.ToJsonString();
            case FieldKind.Ints:
                return value is JsonArray ints ? string.Join(", ", ints.Select(i => i?.ToJsonString())) : value.ToJsonString();
            case FieldKind.Points:
                // An entry that is not two numbers becomes "?", keeping its place: [[0,1],5] shows
                // as "0 1 / ?". Read rejects the "?", so it cannot turn into a point.
                return value is JsonArray pts
                    ? string.Join(" / ", pts.Select(StageDocument.ReadPoint).Select(q => q is { } v ? $"{Num(v.X)} {Num(v.Y)}" : "?"))
                    : value.ToJsonString();
            case FieldKind.Number:
                return StageDocument.Number(value) is float f ? Num(f) : value.ToJsonString();
            case FieldKind.Text:
            case FieldKind.Color:
                return StageDocument.Text(value) ?? value.ToJsonString();
            default:
                return value.ToJsonString();
        }
    }

    static string Num(float v) => StageJson.Number(v);

    /// <summary>The value of typed text, or the reason it is not one.</summary>
    public static (JsonNode? Value, string? Error) Read(string text, FieldKind kind)
    {
        text = text.Trim();
        switch (kind)
        {
            case FieldKind.Number:
                // TryParse also accepts "NaN" and "Infinity", which JSON numbers cannot express,
                // hence the finite test.
                return float.TryParse(text, NumberStyles.Float, Inv, out float f) && float.IsFinite(f)
                    ? (StageDocument.Num(f), null) : (null, $"'{text}' is not a number");
            case FieldKind.Int:
                // Only a leading sign is allowed, so "5.0", "1e3" and values beyond the int range
                // are refused.
                return int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out int i) ? (JsonValue.Create(i), null) : (null, $"'{text}' is not a whole number");
            case FieldKind.Bool:
                return text.ToLowerInvariant() switch
                {
                    "true" or "1" or "on" or "yes" => (JsonValue.Create(true), null),
                    "false" or "0" or "off" or "no" => (JsonValue.Create(false), null),
                    _ => (null, $"'{text}' is not true or false"),
                };
            case FieldKind.Text:
                return (JsonValue.Create(text), null);
            case FieldKind.Vec2:
            {
                var n = Numbers(text);
                // Empty text yields an array of length 0, so it fails here too.
                return n is { Length: 2 } ? (StageDocument.Point(new Vector2(n[0], n[1])), null) : (null, $"'{text}' is not a point \"x, y\"");
            }
            case FieldKind.Ints:
            {
                // Empty text leaves no parts and gives an empty list, not an error.
                var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
                var list = new JsonArray();
                foreach (var part in parts)
                {
                    if (!int.TryParse(part, NumberStyles.AllowLeadingSign, Inv, out int v)) return (null, $"'{part}' is not a whole number");
                    list.Add(v);
                }
                return (list, null);
            }
            case FieldKind.Points:
            {
                var list = new JsonArray();
                // Slashes part the points, and blanks or commas part the coordinates: "0 1 / 2 3"
                // gives [[0,1],[2,3]].
                foreach (var part in text.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var n = Numbers(part);
                    if (n is not { Length: 2 }) return (null, $"'{part}' is not a point \"x y\"");
                    list.Add(StageDocument.Point(new Vector2(n[0], n[1])));
                }
                return (list, null);
            }
            case FieldKind.Color:
            {
                string hex = text.StartsWith('#') ? text[1..] : text;
                // The parse only checks the digits; the text itself is stored, so "8b5a3c" becomes
                // "#8B5A3C".
                return hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, Inv, out _)
                    ? (JsonValue.Create("#" + hex.ToUpperInvariant()), null) : (null, $"'{text}' is not a colour like 8B5A3C");
            }
            default:
                return (null, "this field is edited by its own rows");
        }
    }

    /// <summary>
    /// Gives null as soon as one part is unreadable or not finite. The count is left to the
    /// callers, which need exactly two.
    /// </summary>
    static float[]? Numbers(string text)
    {
        var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, Inv, out result[i]) || !float.IsFinite(result[i])) return null;
        return result;
    }
}
