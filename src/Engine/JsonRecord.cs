using System.Text.Json;
using System.Text.Json.Serialization;

namespace Doubledeck.Engine;

/// <summary>
/// Plain records as compact JSON: fields by name in declaration order, enumerations as their
/// numbers, no spaces or line breaks. A list field that is missing keeps its initial (empty) value.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 16,
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a record; text that does not describe one raises <see cref="JsonException"/>.</summary>
    public static T Deserialize<T>(string text)
    {
        var value = JsonSerializer.Deserialize<T>(text, Options);
        return value ?? throw new JsonException("The text holds no record (null).");
    }
}
