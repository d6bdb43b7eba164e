using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a record; text that does not describe one raises <see cref="JsonException"/>.</summary>
    public static T Deserialize<T>(string text)
    {
        var value = JsonSerializer.Deserialize<T>(text, Options);
        return value ?? throw new JsonException("The text holds no record (null).");
    }

    /// <summary>Reflection lists properties before fields; a record's text keeps the order its members were written in.</summary>
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }

        var sorted = info.Properties.OrderBy(p => DeclarationRank(p.AttributeProvider as MemberInfo)).ToList();
        info.Properties.Clear();
        foreach (var property in sorted)
        {
            info.Properties.Add(property);
        }
    }

    /// <summary>Base types first, then the member's place among its type's fields (an auto-property by its hidden field).</summary>
    private static (int Depth, int Token) DeclarationRank(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } type)
        {
            return (int.MaxValue, int.MaxValue);
        }

        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }

        if (member is PropertyInfo property)
        {
            var backing = type.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
            return (depth, backing?.MetadataToken ?? int.MaxValue);
        }

        return (depth, member.MetadataToken);
    }
}
