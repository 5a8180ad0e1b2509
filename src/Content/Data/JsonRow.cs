using System.Text.Json;

namespace Conquest.Content;

/// <summary>
/// One object of a content file, read field by field with its place kept, so that every problem is reported
/// as "file: row: field: what is wrong" and start-up stops on the first one.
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
            ? value.GetString()!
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

    public float Float(string field, float fallback) => Has(field) ? Float(field) : fallback;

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

    /// <summary>A non-empty list of texts.</summary>
    public List<string> Texts(string field)
    {
        var value = Required(field);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
        {
            throw Problem(field, $"expected a non-empty list of texts, found {Describe(value)}");
        }

        var texts = new List<string>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            texts.Add(item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw Problem($"{field}[{index}]", $"expected a text, found {Describe(item)}"));
            index++;
        }

        return texts;
    }

    public ContentException Problem(string field, string what) =>
        new(Row.Length == 0 ? $"{File}: field '{field}': {what}." : $"{File}: {Row}: field '{field}': {what}.");

    private bool Has(string field) => _element.TryGetProperty(field, out _);

    private JsonElement Required(string field) =>
        _element.TryGetProperty(field, out var value) ? value : throw Problem(field, "missing");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
