/*
 * Reads strings.json once, on first use, into nested dictionaries that the content tests look
 * texts up in.
 */
using System.Text.Json;
using Conquest.Content;

namespace Conquest.Game.Tests.Content;

/// <summary>The string tables as shipped in strings.json: table, then locale code, then key to text.</summary>
internal static class ShippedStrings
{
    private static readonly Lazy<Dictionary<string, Dictionary<string, Dictionary<string, string>>>> _tables = new(Read);

    public static IReadOnlyDictionary<string, Dictionary<string, Dictionary<string, string>>> Tables => _tables.Value;

    private static Dictionary<string, Dictionary<string, Dictionary<string, string>>> Read()
    {
        // The document can be disposed on return because ToDictionary runs at once and GetString
        // makes separate strings.
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameAssets.DefaultDirectory, "strings.json")));
        // A name given twice at one level makes ToDictionary throw, as a number in place of a text
        // does GetString.
        return json.RootElement.EnumerateObject().ToDictionary(
            table => table.Name,
            table => table.Value.EnumerateObject().ToDictionary(
                locale => locale.Name,
                locale => locale.Value.EnumerateObject().ToDictionary(entry => entry.Name, entry => entry.Value.GetString()!)));
    }
}
