using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Json;

public class FieldJsonTests
{
    public enum Mood { Calm = 0, Happy = 3 }

    public class BaseRecord
    {
        public int baseValue = 1;
    }

    public class Sample : BaseRecord
    {
        private int zeta = 5;
        public string name = "既定";
        private long ticks;
        protected Mood mood = Mood.Happy;
        [MemoryOnly] public int scratch = 9;
        public Vector2 scale = new(1, 1);
        public List<int> items = [1, 2];
        public uint packed = uint.MaxValue;
        public float level = 0.87f;
        public Inner inner = new();
        public int AutoProperty { get; set; } = 4;
        public string? optional;

        public int Zeta { get => zeta; set => zeta = value; }
        public long Ticks { get => ticks; set => ticks = value; }
        public Mood CurrentMood => mood;
    }

    public class Inner : ISerializationCallbackReceiver
    {
        public int[]? stored;
        [MemoryOnly] public HashSet<int> set = [];
        [MemoryOnly] public int beforeCalls, afterCalls;

        public void OnBeforeSerialize() { beforeCalls++; stored = set.Order().ToArray(); }
        public void OnAfterDeserialize() { afterCalls++; set = stored == null ? [] : [.. stored]; }
    }

    [Fact]
    public void Keys_are_the_saved_fields_in_declaration_order_base_first()
    {
        var json = FieldJson.Serialize(new Sample());
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["baseValue", "zeta", "name", "ticks", "mood", "scale", "items", "packed", "level", "inner", "optional"], keys);
        Assert.Equal("""{"baseValue":1,"zeta":5,"name":"既定","ticks":0,"mood":3,"scale":{"x":1,"y":1},"items":[1,2],"packed":4294967295,"level":0.87,"inner":{"stored":[]},"optional":null}""", json);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(638497506000000001L)]
    [InlineData(9007199254740993L)] // first integer a double cannot hold
    public void TickCountsSurviveExactly(long ticks)
    {
        var json = FieldJson.Serialize(new Sample { Ticks = ticks });
        Assert.Contains($"\"ticks\":{ticks}", json);
        Assert.Equal(ticks, FieldJson.Deserialize<Sample>(json)!.Ticks);
    }

    [Fact]
    public void Missing_keys_keep_constructor_defaults_and_unknown_keys_are_ignored()
    {
        var s = FieldJson.Deserialize<Sample>("""{"zeta":7,"future":{"deep":[1,{"x":2}]},"name":"ゆう","other":null}""")!;
        Assert.Equal(7, s.Zeta);
        Assert.Equal("ゆう", s.name);
        Assert.Equal(1, s.baseValue);
        Assert.Equal(new Vector2(1, 1), s.scale);
        Assert.Equal([1, 2], s.items);
        Assert.Equal(Mood.Happy, s.CurrentMood);
        Assert.Equal(0.87f, s.level);
        Assert.NotNull(s.inner);
    }

    [Fact]
    public void A_stored_null_keeps_the_constructed_value()
    {
        var s = FieldJson.Deserialize<Sample>("""{"name":null,"items":null,"inner":null}""")!;
        Assert.Equal("既定", s.name);
        Assert.Equal([1, 2], s.items);
        Assert.NotNull(s.inner);
    }

    [Fact]
    public void Memory_only_and_auto_properties_are_not_written_nor_read()
    {
        var s = new Sample { scratch = 100, AutoProperty = 50 };
        var json = FieldJson.Serialize(s);
        Assert.DoesNotContain("scratch", json);
        Assert.DoesNotContain("AutoProperty", json);
        var back = FieldJson.Deserialize<Sample>("""{"scratch":1,"AutoProperty":2}""")!;
        Assert.Equal(9, back.scratch);
        Assert.Equal(4, back.AutoProperty);
    }

    [Fact]
    public void Nested_records_get_their_callbacks_once_per_write_and_read()
    {
        var s = new Sample();
        s.inner.set.UnionWith([30, 10, 20]);
        var json = FieldJson.Serialize(s);
        Assert.Equal(1, s.inner.beforeCalls);
        Assert.Contains("\"inner\":{\"stored\":[10,20,30]}", json);

        var back = FieldJson.Deserialize<Sample>(json)!;
        Assert.Equal(1, back.inner.afterCalls);
        Assert.Equal([10, 20, 30], back.inner.set.Order());
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        var s = new Sample { Zeta = -3, name = "\"引用\"と\\改行\n", scale = new Vector2(-0.5f, 2.25f), items = [], packed = 255, level = 1e-7f, optional = "x" };
        var back = FieldJson.Deserialize<Sample>(FieldJson.Serialize(s))!;
        Assert.Equal(FieldJson.Serialize(s), FieldJson.Serialize(back));
        Assert.Equal(s.name, back.name);
        Assert.Equal(s.scale, back.scale);
        Assert.Equal(1e-7f, back.level);
    }

    [Fact]
    public void Non_finite_floats_do_not_break_saving()
    {
        var s = new Sample { level = float.NaN, scale = new Vector2(float.PositiveInfinity, 0) };
        var back = FieldJson.Deserialize<Sample>(FieldJson.Serialize(s))!;
        Assert.True(float.IsNaN(back.level));
        Assert.Equal(float.PositiveInfinity, back.scale.X);
    }

    public class WithDate { public DateTime when; }
    public class WithSet { public HashSet<int> ids = []; }
    public class WithMap { public Dictionary<int, int> map = []; }
    public class WithReadOnly { public readonly List<int> list = []; }
    public class WithoutDefaultConstructor(int v) { public int value = v; }

    [Theory]
    [InlineData(typeof(WithDate), "tick-count companion")]
    [InlineData(typeof(WithSet), "array companions")]
    [InlineData(typeof(WithMap), "array companions")]
    [InlineData(typeof(WithReadOnly), "writable")]
    [InlineData(typeof(WithoutDefaultConstructor), "parameterless constructor")]
    public void Types_that_break_the_saving_rules_are_refused_clearly(Type type, string reason)
    {
        var e = Assert.Throws<InvalidOperationException>(() => FieldJson.Deserialize("{}", type));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("{\"zeta\":")]
    [InlineData("{\"zeta\":\"seven\"}")]
    [InlineData("{\"ticks\":1.5}")]
    [InlineData("[1,2]")]
    [InlineData("{\"scale\":[1,2]}")]
    public void MalformedTextIsAJsonError(string json)
    {
        Assert.ThrowsAny<JsonException>(() => FieldJson.Deserialize<Sample>(json));
    }

    [Fact]
    public void A_null_literal_reads_as_null()
    {
        Assert.Null(FieldJson.Deserialize<Sample>("null"));
    }
}
