using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Kuon.Engine.Json;

/// <summary>
/// Writes records straight into a <see cref="Utf8JsonWriter"/> through writers compiled once per type from the
/// contracts the options give, reading each field typed (no boxing), so a large record costs no text and
/// little garbage. The bytes are the serializer's own for the same options: names and order from the contract,
/// the serialize callbacks, an extension-data bag after the other members; any member the contract gives a
/// converter, a condition or an accessor of its own, and any type without a record contract, goes through
/// the serializer itself.
/// </summary>
internal sealed class FieldJsonWriter(JsonSerializerOptions options)
{
    /// <summary>A type's compiled writer, reached through this box so that types holding each other can refer to
    /// a writer still being built.</summary>
    private sealed class Box<T>
    {
        public Action<Utf8JsonWriter, T> Write = null!;
    }

    private readonly ConcurrentDictionary<Type, object> boxes = new();
    private readonly ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>> roots = new();
    private readonly object building = new();

    public JsonSerializerOptions Options => options;

    /// <summary>Writes a record (as its own type, as the serializer does for <c>record.GetType()</c>).</summary>
    public void Write(Utf8JsonWriter writer, object record)
    {
        if (!roots.TryGetValue(record.GetType(), out var root))
        {
            var method = typeof(FieldJsonWriter).GetMethod(nameof(Root), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(record.GetType());
            root = roots.GetOrAdd(record.GetType(), (Action<Utf8JsonWriter, object>)method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null)!);
        }
        root(writer, record);
    }

    private Action<Utf8JsonWriter, object> Root<T>()
    {
        var box = BoxOf<T>();
        return (w, o) => box.Write(w, (T)o);
    }

    private Box<T> BoxOf<T>()
    {
        if (boxes.TryGetValue(typeof(T), out var found)) return (Box<T>)found;
        lock (building)
        {
            if (boxes.TryGetValue(typeof(T), out found)) return (Box<T>)found;
            var box = new Box<T>();
            boxes[typeof(T)] = box; // before building, so a type that holds itself finds it
            try { box.Write = Create<T>(); }
            catch
            {
                boxes.TryRemove(typeof(T), out _);
                throw;
            }
            return box;
        }
    }

    private Action<Utf8JsonWriter, T> Create<T>()
    {
        var t = typeof(T);
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var v = Expression.Parameter(t, "v");
        if (Direct(w, v) is { } direct) return Expression.Lambda<Action<Utf8JsonWriter, T>>(direct, w, v).Compile();
        if (t.IsArray && t.GetArrayRank() == 1)
            return Generic<T>(nameof(WriteArray), t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Generic<T>(nameof(WriteList), t.GetGenericArguments()[0]);
        var info = options.GetTypeInfo(t);
        if (info.Kind == JsonTypeInfoKind.Object && !t.IsValueType && IsPlain(t))
            return Record<T>(info);
        var typed = (JsonTypeInfo<T>)info;
        return (writer, value) => JsonSerializer.Serialize(writer, value, typed);
    }

    // the serializer's own object contract: not one a converter of the options takes over
    private bool IsPlain(Type t) =>
        !options.Converters.Any(c => c.CanConvert(t)) && t.GetCustomAttribute<System.Text.Json.Serialization.JsonConverterAttribute>() == null;

    private Action<Utf8JsonWriter, T> Generic<T>(string name, Type element)
    {
        var m = typeof(FieldJsonWriter).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(element);
        return (Action<Utf8JsonWriter, T>)m.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null)!;
    }

    private Action<Utf8JsonWriter, E[]?> WriteArray<E>()
    {
        var item = BoxOf<E>();
        return (w, a) =>
        {
            if (a == null) { w.WriteNullValue(); return; }
            w.WriteStartArray();
            foreach (var e in a) item.Write(w, e);
            w.WriteEndArray();
        };
    }

    private Action<Utf8JsonWriter, List<E>?> WriteList<E>()
    {
        var item = BoxOf<E>();
        return (w, list) =>
        {
            if (list == null) { w.WriteNullValue(); return; }
            w.WriteStartArray();
            foreach (var e in CollectionsMarshal.AsSpan(list)) item.Write(w, e);
            w.WriteEndArray();
        };
    }

    private Action<Utf8JsonWriter, T> Record<T>(JsonTypeInfo info)
    {
        var t = typeof(T);
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var r = Expression.Parameter(t, "r");
        var body = new List<Expression>();
        if (info.OnSerializing is { } before) body.Add(Expression.Invoke(Expression.Constant(before), Expression.Convert(r, typeof(object))));
        body.Add(Expression.Call(w, nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes));
        JsonPropertyInfo? bag = null;
        foreach (var p in info.Properties)
        {
            if (p.IsExtensionData) { bag = p; continue; }
            if (p.Get == null) continue;
            if (p.AttributeProvider is FieldInfo f && f.DeclaringType!.IsAssignableFrom(t) && f.FieldType == p.PropertyType
                && p.CustomConverter == null && p.ShouldSerialize == null)
            {
                var name = JsonEncodedText.Encode(p.Name, options.Encoder);
                body.Add(Expression.Call(w, nameof(Utf8JsonWriter.WritePropertyName), Type.EmptyTypes, Expression.Constant(name)));
                body.Add(Value(w, Expression.Field(r, f)));
            }
            else body.Add(Expression.Call(Expression.Constant(this), typeof(FieldJsonWriter).GetMethod(nameof(WriteMember), BindingFlags.NonPublic | BindingFlags.Instance)!,
                w, Expression.Constant(p), Expression.Convert(r, typeof(object))));
        }
        if (bag != null)
            body.Add(Expression.Call(Expression.Constant(this), typeof(FieldJsonWriter).GetMethod(nameof(WriteBag), BindingFlags.NonPublic | BindingFlags.Instance)!,
                w, Expression.Invoke(Expression.Constant(bag.Get!), Expression.Convert(r, typeof(object)))));
        body.Add(Expression.Call(w, nameof(Utf8JsonWriter.WriteEndObject), Type.EmptyTypes));
        var whole = Expression.IfThenElse(Expression.Equal(r, Expression.Constant(null, t)),
            Expression.Call(w, nameof(Utf8JsonWriter.WriteNullValue), Type.EmptyTypes), Expression.Block(body));
        return Expression.Lambda<Action<Utf8JsonWriter, T>>(whole, w, r).Compile();
    }

    // a member the contract reads its own way
    private void WriteMember(Utf8JsonWriter w, JsonPropertyInfo p, object owner)
    {
        var value = p.Get!(owner);
        if (p.ShouldSerialize != null && !p.ShouldSerialize(owner, value)) return;
        w.WritePropertyName(p.Name);
        JsonSerializer.Serialize(w, value, p.PropertyType, options);
    }

    // the members a record kept without knowing them, written after its own as the serializer does
    private void WriteBag(Utf8JsonWriter w, object? bag)
    {
        switch (bag)
        {
            case null: return;
            case JsonObject node:
                foreach (var (key, value) in node)
                {
                    w.WritePropertyName(key);
                    if (value == null) w.WriteNullValue();
                    else value.WriteTo(w, options);
                }
                return;
            case IEnumerable<KeyValuePair<string, JsonElement>> elements:
                foreach (var (key, value) in elements)
                {
                    w.WritePropertyName(key);
                    value.WriteTo(w);
                }
                return;
            case IEnumerable<KeyValuePair<string, object?>> objects:
                foreach (var (key, value) in objects)
                {
                    w.WritePropertyName(key);
                    JsonSerializer.Serialize(w, value, options);
                }
                return;
            default:
                throw new InvalidOperationException($"an extension-data bag of type {bag.GetType()} cannot be written");
        }
    }

    // one value: the common kinds written in place, others through their type's writer
    private Expression Value(ParameterExpression w, Expression value)
    {
        if (Direct(w, value) is { } direct) return direct;
        var box = typeof(FieldJsonWriter).GetMethod(nameof(BoxOf), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(value.Type).Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null)!;
        var write = Expression.Field(Expression.Constant(box), "Write");
        return Expression.Invoke(write, w, value);
    }

    private static Expression? Direct(ParameterExpression w, Expression value)
    {
        var t = value.Type;
        if (t.IsEnum)
        {
            var under = Enum.GetUnderlyingType(t);
            bool unsigned = under == typeof(byte) || under == typeof(ushort) || under == typeof(uint) || under == typeof(ulong);
            return Number(w, Expression.Convert(value, unsigned ? typeof(ulong) : typeof(long)));
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal)) return Number(w, value);
        if (t == typeof(short) || t == typeof(sbyte)) return Number(w, Expression.Convert(value, typeof(int)));
        if (t == typeof(ushort) || t == typeof(byte)) return Number(w, Expression.Convert(value, typeof(uint)));
        if (t == typeof(bool)) return Expression.Call(w, nameof(Utf8JsonWriter.WriteBooleanValue), Type.EmptyTypes, value);
        if (t == typeof(float) || t == typeof(double) || t == typeof(string))
            return Expression.Call(typeof(FieldJsonWriter).GetMethod(nameof(WriteScalar), BindingFlags.NonPublic | BindingFlags.Static, [typeof(Utf8JsonWriter), t])!, w, value);
        return null;
    }

    private static MethodCallExpression Number(ParameterExpression w, Expression value) =>
        Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [value.Type])!, value);

    // floats as the serializer writes them with named literals allowed: NaN and the infinities as strings
    private static void WriteScalar(Utf8JsonWriter w, float f)
    {
        Span<byte> digits = stackalloc byte[24];
        if (ShortFloat(f, digits) is int n and > 0) w.WriteRawValue(digits[..n], skipInputValidation: true);
        else if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static readonly double[] Tens = [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8];

    /// <summary>
    /// The shortest decimal that reads back as <paramref name="f"/>, as the standard formatting gives it, for the
    /// plain values records hold (a weight, a level: 1e-4 to 1e6, a few decimals), found by trying 0, 1, 2 …
    /// decimals; 0 when the value is not of that kind and the standard formatting must write it. The standard
    /// formatting of a float costs about as much as all the rest of a record's numbers.
    /// </summary>
    internal static int ShortFloat(float f, Span<byte> into)
    {
        float a = MathF.Abs(f);
        if (!(a >= 1e-4f && a < 1e6f)) return 0;
        int bits = BitConverter.SingleToInt32Bits(a);
        if ((bits & 0x7FFFFF) == 0) return 0; // a power of two reads back over an uneven interval
        int exponent = ((bits >> 23) & 0xFF) - 127;
        double halfUlp = BitConverter.Int64BitsToDouble((long)(exponent - 24 + 1023) << 52);
        for (int k = 0; k < Tens.Length; k++)
        {
            double d = a * Tens[k]; // exact: 24 bits of the float times at most 27 of the power
            double v = Math.Round(d);
            double off = Math.Abs(v - d);
            if (off == 0.5) return 0; // half-way between two candidates
            double limit = halfUlp * Tens[k];
            if (off == limit) return 0; // on the edge: the reading's tie rule decides
            if (off > limit) continue;
            if (v == 0) return 0;
            return WriteFixed(f < 0, (long)v, k, into);
        }
        return 0;
    }

    private static int WriteFixed(bool negative, long v, int decimals, Span<byte> into)
    {
        Span<byte> tmp = stackalloc byte[20];
        int n = 0;
        do { tmp[n++] = (byte)('0' + v % 10); v /= 10; } while (v > 0);
        while (n <= decimals) tmp[n++] = (byte)'0'; // a leading zero before the point
        int o = 0;
        if (negative) into[o++] = (byte)'-';
        for (int i = n - 1; i >= 0; i--)
        {
            into[o++] = tmp[i];
            if (i == decimals && decimals > 0) into[o++] = (byte)'.';
        }
        return o;
    }

    private static void WriteScalar(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteScalar(Utf8JsonWriter w, string? s)
    {
        if (s == null) w.WriteNullValue();
        else w.WriteStringValue(s);
    }
}
