using System.Text.Json;

namespace Kuon.Engine.Json;

/// <summary>The field-name JSON serializer of saved records (first cut; the records' rules come with them).</summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Compact JSON of a record.</summary>
    public static string Serialize(object record)
    {
        (record as ISerializationCallbackReceiver)?.OnBeforeSerialize();
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    public static T? Deserialize<T>(string json) where T : class => Deserialize(json, typeof(T)) as T;

    public static object? Deserialize(string json, Type type)
    {
        var obj = JsonSerializer.Deserialize(json, type, Options);
        (obj as ISerializationCallbackReceiver)?.OnAfterDeserialize();
        return obj;
    }
}
