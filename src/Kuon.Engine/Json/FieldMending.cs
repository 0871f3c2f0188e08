using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuon.Engine.Json;

/// <summary>
/// Reads one field of a record so that a value the field cannot take is skipped (the field keeps what the
/// constructor made) and noted, instead of failing the whole record. JSON that does not parse still fails.
/// </summary>
internal sealed class FieldMending<T>(string name) : JsonConverter<T>
{
    // inside a list the place of a field is written "list[].field"
    private readonly (string, string) step = (name, typeof(T) != typeof(string) && typeof(IEnumerable).IsAssignableFrom(typeof(T)) ? name + "[]" : name);

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var attempt = reader;
        FieldMending.Enter(step);
        try
        {
            var value = JsonSerializer.Deserialize<T>(ref attempt, options);
            reader = attempt;
            return value;
        }
        catch (JsonException)
        {
            // parsing the value again from its start fails only when it is not JSON at all
            var raw = JsonElement.ParseValue(ref reader).GetRawText();
            FieldMending.Note(raw);
            return default;
        }
        finally { FieldMending.Leave(); }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, options);
}

/// <summary>The state of one mending read, per thread: where in the record it is and what it mended.</summary>
internal static class FieldMending
{
    private const int MaxValueLength = 40;

    [ThreadStatic] private static List<(string Bare, string Inside)>? path;
    [ThreadStatic] private static List<FieldMend>? mends;
    [ThreadStatic] private static bool skipSet;

    public static void Begin()
    {
        (path ??= new()).Clear();
        mends = new();
        skipSet = false;
    }

    public static List<FieldMend> End()
    {
        var result = mends ?? new();
        mends = null;
        path?.Clear();
        skipSet = false;
        return result;
    }

    internal static void Enter((string, string) step) => (path ??= new()).Add(step);
    internal static void Leave() => path!.RemoveAt(path.Count - 1);

    internal static void Note(string raw)
    {
        var value = raw.Length > MaxValueLength ? raw[..MaxValueLength] + "…" : raw;
        var here = path!;
        var steps = here.Select((s, i) => i == here.Count - 1 ? s.Bare : s.Inside);
        mends?.Add(new FieldMend(string.Join('.', steps), value));
        skipSet = true;
    }

    /// <summary>True (once) when the value just read was skipped: its field keeps what it holds.</summary>
    internal static bool TakeSkip()
    {
        if (!skipSet) return false;
        skipSet = false;
        return true;
    }
}
