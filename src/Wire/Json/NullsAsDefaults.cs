using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Brigade.Wire.Json;

/// <summary>
/// Rewrites the nulls of a document so that each reads as its field's default: a null member of a
/// record is left out (the record keeps its own default), a null entry of a list or map becomes the
/// default of its element type (0, false, "", an empty record or list). Guided by the record types, so
/// a null where a record allows one is left alone.
/// </summary>
internal static class NullsAsDefaults
{
    const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    public static JsonNode? Rewrite(JsonNode? node, Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (node)
        {
            case JsonObject obj when DictionaryValueType(type) is { } valueType:
                foreach (var (key, value) in obj.ToList())
                    obj[key] = value is null ? DefaultOf(valueType) : Rewrite(value.DeepClone(), valueType);
                return obj;
            case JsonObject obj when IsRecord(type):
                foreach (var (key, value) in obj.ToList())
                {
                    if (MemberType(type, key) is not { } memberType)
                        continue;
                    if (value is null)
                        obj.Remove(key);
                    else
                        obj[key] = Rewrite(value.DeepClone(), memberType);
                }
                return obj;
            case JsonArray array when ElementType(type) is { } elementType:
                for (var i = 0; i < array.Count; i++)
                    array[i] = array[i] is { } item ? Rewrite(item.DeepClone(), elementType) : DefaultOf(elementType);
                return array;
            default:
                return node;
        }
    }

    static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(object);

    static Type? MemberType(Type type, string name) =>
        type.GetField(name, Members)?.FieldType ?? type.GetProperty(name, Members)?.PropertyType;

    static Type? ElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return t.GetGenericArguments()[0];
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(IList<>) || d == typeof(IReadOnlyList<>) || d == typeof(IEnumerable<>))
            ? type.GetGenericArguments()[0]
            : null;
    }

    static Type? DictionaryValueType(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                return t.GetGenericArguments()[1];
        }
        return null;
    }

    static JsonNode? DefaultOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
            return JsonValue.Create(false);
        if (type.IsPrimitive || type == typeof(decimal) || type.IsEnum)
            return JsonValue.Create(0);
        if (type == typeof(string))
            return JsonValue.Create("");
        if (ElementType(type) is not null)
            return new JsonArray();
        if (DictionaryValueType(type) is not null || IsRecord(type))
            return new JsonObject();
        return null;
    }
}
