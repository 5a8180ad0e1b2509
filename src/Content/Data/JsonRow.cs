using System.Text.Json;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// One object of a content file, read field by field with its place kept, so that every problem is reported
/// as "file: row: field: what is wrong" and start-up stops on the first one. A bad value is quoted at most
/// <see cref="LogText.MaxQuoted"/> characters long.
/// </summary>
internal readonly struct JsonRow
{
    private readonly JsonElement _element;

    public JsonRow(string file, string row, JsonElement element)
    {
        File = file;
        Row = row;
        _element = element;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Problem("(the row itself)", $"expected an object, found {Describe(element)}");
        }
    }

    public string File { get; }

    public string Row { get; }

    public string Text(string field)
    {
        var value = Required(field);
        return value.ValueKind == JsonValueKind.String
            ? TextOf(value, field)
            : throw Problem(field, $"expected a text, found {Describe(value)}");
    }

    public int Int(string field)
    {
        var value = Required(field);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)
            ? number
            : throw Problem(field, $"expected a whole number, found {Describe(value)}");
    }

    public float Float(string field)
    {
        var value = Required(field);
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number)
            ? number
            : throw Problem(field, $"expected a number, found {Describe(value)}");
    }

    public bool Bool(string field)
    {
        var value = Required(field);
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw Problem(field, $"expected true or false, found {Describe(value)}");
    }

    /// <summary>A non-empty table of rows; each row is labelled with its index.</summary>
    public List<JsonRow> Table(string field)
    {
        var value = Required(field);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Problem(field, $"expected a table (a list of rows), found {Describe(value)}");
        }

        if (value.GetArrayLength() == 0)
        {
            throw Problem(field, "the table is empty; it needs at least one row");
        }

        var rows = new List<JsonRow>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            rows.Add(new JsonRow(File, Row.Length == 0 ? $"{field} row {index}" : $"{Row}, {field} row {index}", item));
            index++;
        }

        return rows;
    }

    public ContentException Problem(string field, string what) =>
        new(Row.Length == 0 ? $"{File}: field '{field}': {what}." : $"{File}: {Row}: field '{field}': {what}.");

    public bool Has(string field) => _element.TryGetProperty(field, out _);

    private JsonElement Required(string field) =>
        _element.TryGetProperty(field, out var value) ? value : throw Problem(field, "missing");

    /// <summary>
    /// The text of a string value. JSON may escape half of a surrogate pair ("\ud800"), which no .NET string
    /// can hold; that is reported like any other bad value instead of escaping as an exception.
    /// </summary>
    private string TextOf(JsonElement value, string field) =>
        TryText(value, out string? text)
            ? text
            : throw Problem(field, $"the text {LogText.Quote(value.GetRawText(), "")} is not valid Unicode (a lone surrogate escape)");

    private static bool TryText(JsonElement value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "the text " + (TryText(value, out string? text) ? LogText.Quote(text, "\"") : LogText.Quote(value.GetRawText(), "")),
        JsonValueKind.Number => $"the number {LogText.Quote(value.GetRawText(), "")}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
