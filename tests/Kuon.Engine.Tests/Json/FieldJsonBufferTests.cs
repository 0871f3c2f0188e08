/*
 * Holds the writer that fills a pooled buffer to the exact bytes of the serializer, which serves
 * as the reference. The record types declared here gather field kinds and awkward values, and the
 * theory writes each sample record both ways and compares. Further tests cover float digits,
 * callbacks, pooling, refused types and extension data. A buffer is rented, written to and read
 * through Written before it goes back to the pool, since renting it again empties it.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Json;

/// <summary>The compiled writer into a buffer: the serializer's bytes, field for field.</summary>
public class FieldJsonBufferTests
{
    /// <summary>
    /// The values lie outside the signed byte and the int range, so a writer that narrows an enum's
    /// number would show.
    /// </summary>
    public enum Small : byte { A = 1, B = 200 }
    public enum Wide : long { Far = long.MaxValue }

    /// <summary>
    /// Refers to itself both directly and through a list, to exercise recursion.
    /// </summary>
    public class Node : ISerializationCallbackReceiver
    {
        public int depth;
        public Node? next;
        public List<Node> children = [];
        public long[] stamps = [];
        /// <summary>
        /// The comparison writes the same record twice, raising this count each time; were it
        /// saved, the two outputs would differ.
        /// </summary>
        [MemoryOnly] public int before;
        public void OnBeforeSerialize() => before++;
        public void OnAfterDeserialize() { }
    }

    public class Kinds : FieldJsonTests.BaseRecord
    {
        public bool yes = true;
        public short s = -3;
        public byte b = 250;
        public ulong big = ulong.MaxValue;
        public double d = 1.0 / 3;
        public float nan = float.NaN, up = float.PositiveInfinity, down = float.NegativeInfinity, tiny = 1e-7f;
        public double dnan = double.NaN;
        public decimal money = 12.50m;
        public string? none;
        /// <summary>
        /// Mixes what an encoder may escape or must keep: a newline, quotes, markup characters, a
        /// backslash, a control character, a surrogate pair and a line separator.
        /// </summary>
        public string text = "改行\n\"引用\" <tag> & \\ \u0001 😀 \u2028";
        public Small small = Small.B;
        public Wide wide = Wide.Far;
        /// <summary>
        /// 7 is no declared member of the enum, so only its number can be written.
        /// </summary>
        public FieldJsonTests.Mood mood = (FieldJsonTests.Mood)7;
        public Vector2 at = new(float.NaN, -0f);
        public int? maybe = 3, nothing;
        public List<string?> names = ["a", null, "ク"];
        public string[]? gone;
        public bool[] flags = [true, false];
        public uint[] packed = [0, uint.MaxValue];
        public List<Vector2> points = [new(1.5f, 2)];
        /// <summary>
        /// Declared as object but holding a record, so the field's declared type does not tell the
        /// writer what is inside.
        /// </summary>
        public object boxed = new FieldJsonTests.Inner();
        public Node tree = new() { depth = 1, next = new Node { depth = 2 }, children = [new Node { depth = 3, stamps = [long.MinValue] }] };
        public FieldJsonTests.Sample sample = new();
        public List<FieldJsonTests.Inner?> inners = [null, new FieldJsonTests.Inner()];
    }

    private static string Buffered(object record, JsonBuffer? buffer = null)
    {
        buffer ??= JsonBuffer.Rent();
        FieldJson.Serialize(record, buffer);
        return Encoding.UTF8.GetString(buffer.Written);
    }

    public static TheoryData<object> Records => new()
    {
        new Kinds(),
        new Kinds { text = "", names = [], tree = new Node(), sample = null!, boxed = null!, flags = null! },
        new FieldJsonTests.Sample(),
        new Node(),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_buffer_holds_the_serializers_bytes(object record)
    {
        var expected = FieldJson.SerializeToUtf8Bytes(record);
        var buffer = JsonBuffer.Rent();
        FieldJson.Serialize(record, buffer);
        // Compared as text first, so that a failure is readable. The byte check that follows is
        // stricter, because decoding turns different invalid sequences into the same replacement
        // character.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(buffer.Written));
        Assert.True(expected.AsSpan().SequenceEqual(buffer.Written));
        JsonBuffer.Return(buffer);
    }

    /// <summary>
    /// The same type as array, list and single field, as each may be written by its own path.
    /// </summary>
    public class Floats { public float[] values = []; public List<float> more = []; public float one; }

    [Fact]
    public void Floats_are_written_digit_for_digit_as_the_serializer_writes_them()
    {
        var rnd = new Random(45);
        var values = new List<float> { 0f, -0f, 1f, -1f, 0.1f, 54.99f, 1e-4f, 9.9999e-5f, 999999.94f, 1e6f, 16777216f, 0.5f, 2f, 1024f, float.Epsilon, float.MaxValue, -3.4028235e38f };
        for (int i = 0; i < 20000; i++)
        {
            // Decimal-looking values: up to ten million either way, divided by 10^0 to 10^8.
            values.Add((float)(rnd.Next(-10_000_000, 10_000_000) / Math.Pow(10, rnd.Next(0, 9))));
            // Arbitrary bit patterns, with the sign bit clear because Next is never negative. Some
            // are NaN or infinity, which the filter below keeps out of the array.
            values.Add(BitConverter.Int32BitsToSingle(rnd.Next()));
            // Runs in hundredths from 55 down to -144.99.
            values.Add(55f - i * 0.01f);
        }
        var record = new Floats { values = values.Where(float.IsFinite).ToArray(), more = [.. values.Take(100)], one = 0.87f };
        Assert.Equal(Encoding.UTF8.GetString(FieldJson.SerializeToUtf8Bytes(record)), Buffered(record));
    }

    [Fact]
    public void Callbacks_run_once_per_record_written_nested_ones_included()
    {
        var tree = new Node { next = new Node(), children = [new Node()] };
        Buffered(tree);
        Assert.Equal([1, 1, 1], new[] { tree.before, tree.next.before, tree.children[0].before });
    }

    [Fact]
    public void A_buffer_appends_and_is_reused_from_the_pool()
    {
        var buffer = JsonBuffer.Rent();
        FieldJson.Serialize(new Node(), buffer);
        int one = buffer.Length;
        FieldJson.Serialize(new Node(), buffer);
        // Two equal records take the same number of bytes, so a doubled length shows that the
        // second write was appended and did not overwrite the first.
        Assert.Equal(2 * one, buffer.Length);
        JsonBuffer.Return(buffer);
        var again = JsonBuffer.Rent();
        Assert.Same(buffer, again);
        Assert.Equal(0, again.Length);
        JsonBuffer.Return(again);
    }

    [Fact]
    public void A_type_that_breaks_the_saving_rules_is_refused_as_by_the_serializer()
    {
        var e = Assert.Throws<InvalidOperationException>(() => FieldJson.Serialize(new FieldJsonTests.WithDate(), JsonBuffer.Rent()));
        Assert.Contains("tick-count companion", e.Message);
    }

    public class WithBag
    {
        public int kept = 1;
        /// <summary>
        /// Declared between two ordinary fields, so output in plain declaration order would put it
        /// before "last" and fail the test.
        /// </summary>
        [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, JsonElement>? unknown;
        public string last = "z";
    }

    [Fact]
    public void An_extension_data_bag_is_written_after_the_members_as_the_serializer_writes_it()
    {
        // the standard contract of fields, which keeps the keys it does not know in the bag
        var options = new JsonSerializerOptions(FieldJson.SerializerOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver(), IncludeFields = true };
        // The second entry is a JSON null, which has to be written as a key with null and not left
        // out.
        var record = new WithBag { unknown = new() { ["later"] = JsonDocument.Parse("""{"a":[1,"ク"]}""").RootElement, ["n"] = JsonDocument.Parse("null").RootElement } };
        var writer = new FieldJsonWriter(options);
        var buffer = JsonBuffer.Rent();
        // Disposing the writer flushes it, which must happen before Written is read. It needs the
        // encoder of the options too, as the default one would escape the Japanese letter.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = options.Encoder })) writer.Write(w, record);
        var expected = JsonSerializer.Serialize(record, options);
        // Pins the reference itself, so the two outputs cannot agree on a wrong order.
        Assert.Equal("""{"kept":1,"last":"z","later":{"a":[1,"ク"]},"n":null}""", expected);
        Assert.Equal(expected, Encoding.UTF8.GetString(buffer.Written));
    }
}
