using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Engine.UI;

namespace Kuon.Engine.Json;

/// <summary>
/// The field-name JSON serializer of saved records and other field-shaped data.
/// A record class is written as one object whose keys are its instance fields, public or not,
/// in declaration order (base class first), except fields marked <see cref="MemoryOnlyAttribute"/>
/// and the hidden fields behind auto-properties. Nested records are nested objects, enumerations
/// are integers, 64-bit integers are exact, and <see cref="System.Numerics.Vector2"/> is {"x":..,"y":..}.
/// Reading starts from the record's parameterless constructor: keys that are missing, or hold null,
/// leave the constructed value; keys no field has are kept with the record object and written back after
/// its fields when that object is written again (a newer version's fields survive). Records that implement
/// <see cref="ISerializationCallbackReceiver"/> are called before each write and after each read,
/// nested records included, so they can fill and rebuild their stored companions
/// (date-times as tick counts, sets as arrays, maps as parallel lists).
/// </summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions(mending: false);
    private static readonly JsonSerializerOptions MendingOptions = CreateOptions(mending: true);
    private static readonly FieldJsonWriter Writer = new(Options);
    [ThreadStatic] private static Utf8JsonWriter? utf8;

    /// <summary>The options every record goes through; read-only.</summary>
    public static JsonSerializerOptions SerializerOptions => Options;

    /// <summary>Compact JSON of a record.</summary>
    /// <exception cref="InvalidOperationException">The record's type breaks the saving rules (for example a saved date-time).</exception>
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Compact JSON of a record as UTF-8 bytes (no byte-order mark).</summary>
    public static byte[] SerializeToUtf8Bytes(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Options);
    }

    /// <summary>
    /// The same bytes as <see cref="SerializeToUtf8Bytes"/>, appended to <paramref name="output"/> through writers
    /// compiled for the record's types: no text is made and the fields are read without boxing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The record's type breaks the saving rules.</exception>
    public static void Serialize(object record, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(output);
        var w = utf8;
        if (w == null) utf8 = w = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = Options.Encoder, Indented = false, SkipValidation = true });
        else w.Reset(output);
        try
        {
            Writer.Write(w, record);
            w.Flush();
        }
        finally { w.Reset(); }
    }

    /// <summary>A record read from JSON; null when the text is the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not JSON of the record's shape.</exception>
    public static T? Deserialize<T>(string json) where T : class => Deserialize(json, typeof(T)) as T;

    /// <inheritdoc cref="Deserialize{T}(string)"/>
    public static object? Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, Options);
    }

    /// <summary>
    /// A record read from JSON in which a field holding a value it cannot take (another type, a number out of
    /// its range, null for a number) keeps what the record's constructor gives it, and is listed in
    /// <paramref name="mends"/>; everything else is read as <see cref="Deserialize(string, Type)"/> reads it.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not a JSON object where the record starts.</exception>
    public static object? DeserializeMending(string json, Type type, out IReadOnlyList<FieldMend> mends)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        FieldMending.Begin();
        try
        {
            var record = JsonSerializer.Deserialize(json, type, MendingOptions);
            mends = FieldMending.End();
            return record;
        }
        catch
        {
            FieldMending.End();
            throw;
        }
    }

    private static JsonSerializerOptions CreateOptions(bool mending)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new FieldContractResolver(mending),
            // saved files are not HTML: keep Japanese text readable instead of \u escapes
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // a stray NaN in one float must not make the whole record unsavable
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = false,
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.MakeReadOnly();
        return options;
    }
}
