using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Doubledeck.Engine;

/// <summary>
/// Plain records as compact JSON through generated metadata, so no reflection reads or writes them.
/// The caller's context fixes the form: members by name, properties then fields, each in declaration
/// order, enumerations as their numbers, no spaces or line breaks. A list field that is missing keeps its initial (empty) value.
/// </summary>
public static class JsonRecord
{
    public static string Serialize<T>(T record, JsonTypeInfo<T> info) => JsonSerializer.Serialize(record, info);

    /// <summary>Reads a record; text that does not describe one raises <see cref="JsonException"/>.</summary>
    public static T Deserialize<T>(string text, JsonTypeInfo<T> info)
    {
        var value = JsonSerializer.Deserialize(text, info);
        return value ?? throw new JsonException("The text holds no record (null).");
    }
}
