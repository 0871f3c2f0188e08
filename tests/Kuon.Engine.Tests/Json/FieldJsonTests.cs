/*
 * Checks how records are saved as JSON by their fields and read back, strictly or with mending.
 * The sample records mix field visibilities, defaults and nested types, and most tests serialize
 * or parse them and compare text, values or errors. A strict read throws on a value that a field
 * cannot take, while a mending read gives that field its default and reports it. Both refuse
 * broken JSON and both keep unknown keys for the next write. Types that cannot be saved are
 * refused by their shape alone.
 */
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

    /// <summary>
    /// Private, protected and public fields are saved, while the property and the memory-only field
    /// are not. Most defaults differ from zero, so a test can tell a kept default from a cleared
    /// field. The order of the fields is part of the expected JSON, so adding or moving one changes
    /// the pinned text.
    /// </summary>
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
        /// <summary>
        /// Written as 0.87; widened to a double it would come out as 0.8700000047683716.
        /// </summary>
        public float level = 0.87f;
        public Inner inner = new();
        public int AutoProperty { get; set; } = 4;
        public string? optional;

        /// <summary>
        /// These properties only let the tests reach the private fields; they add no keys of their
        /// own.
        /// </summary>
        public int Zeta { get => zeta; set => zeta = value; }
        public long Ticks { get => ticks; set => ticks = value; }
        public Mood CurrentMood => mood;
    }

    /// <summary>
    /// Shows the companion pattern for a type that cannot be saved itself: the set is copied to an
    /// array before writing and rebuilt from it after reading. Sorting makes the text independent
    /// of the set's own order, so {30, 10, 20} is stored as [10,20,30]. A missing array gives an
    /// empty set.
    /// </summary>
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
        // The text is checked as well as the value read back, to tell a loss in writing from one
        // in reading. Passed through a double, 9007199254740993 would become 9007199254740992.
        Assert.Contains($"\"ticks\":{ticks}", json);
        Assert.Equal(ticks, FieldJson.Deserialize<Sample>(json)!.Ticks);
    }

    [Fact]
    public void Missing_keys_keep_constructor_defaults_and_unknown_keys_do_not_disturb_the_known_ones()
    {
        // The unknown object stands between two known keys, so it must be passed over whole for
        // "name" to be read after it.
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
        // These are reference fields, where null is taken quietly. For an int field a null counts
        // as a value that does not fit, as the mending cases show.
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
        // 9 and 4 are the constructed values, so neither key in the text was applied.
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
        // The record read back holds a new nested object, so its count starts at zero and shows
        // this read alone.
        Assert.Equal(1, back.inner.afterCalls);
        Assert.Equal([10, 20, 30], back.inner.set.Order());
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        // The empty list matters: it must replace the constructed [1, 2], not be added to it or
        // ignored.
        var s = new Sample { Zeta = -3, name = "\"引用\"と\\改行\n", scale = new Vector2(-0.5f, 2.25f), items = [], packed = 255, level = 1e-7f, optional = "x" };
        var back = FieldJson.Deserialize<Sample>(FieldJson.Serialize(s))!;
        // Comparing the two texts covers the fields not checked one by one. It would miss a value
        // the writer drops both times, hence the direct checks after it.
        Assert.Equal(FieldJson.Serialize(s), FieldJson.Serialize(back));
        Assert.Equal(s.name, back.name);
        Assert.Equal(s.scale, back.scale);
        Assert.Equal(1e-7f, back.level);
    }

    [Fact]
    public void Non_finite_floats_do_not_break_saving()
    {
        // JSON has no number for NaN or infinity. Only the round trip is checked, not the form
        // they take in the text.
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
        // An empty object carries no values, so the refusal can only come from the type.
        var e = Assert.Throws<InvalidOperationException>(() => FieldJson.Deserialize("{}", type));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Covers cut-off text, a string for an int, a fraction for a long, an array for the whole
    /// record and an array for a vector. The last four are well-formed JSON that does not fit the
    /// type.
    /// </summary>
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

    public class Shelf
    {
        public List<Inner> rows = [];
        public Inner? single;
    }

    /// <summary>
    /// The innermost field that fails is the one mended: a bad "stored" leaves the rest of "inner"
    /// alone, but one bad element sends the whole list back to its default. Reported values are the
    /// raw JSON text, cut after 40 characters: in the last case 9 characters of opening plus 31 of
    /// the 60 x's, then an ellipsis.
    /// </summary>
    public static TheoryData<string, string, string[]> Mendable => new()
    {
        // json, what the record then holds, the fields mended with their stored values
        { """{"zeta":"seven","name":"ゆう"}""", "zeta=5 name=ゆう", ["zeta=\"seven\""] },
        { """{"ticks":1.5,"level":0.5}""", "ticks=0 level=0.5", ["ticks=1.5"] },
        { """{"zeta":null,"packed":-1}""", "zeta=5 packed=4294967295", ["zeta=null", "packed=-1"] },
        { """{"scale":[1,2],"baseValue":3}""", "scale=1,1 baseValue=3", ["scale=[1,2]"] },
        { """{"items":[1,"a"],"zeta":8}""", "items=1,2 zeta=8", ["items=[1,\"a\"]"] },
        { """{"inner":{"stored":"x"},"zeta":9}""", "inner=set zeta=9", ["inner.stored=\"x\""] },
        { """{"inner":5}""", "inner=set", ["inner=5"] },
        { "{\"name\":{\"deep\":\"" + new string('x', 60) + "\"}}", "name=既定", ["name={\"deep\":\"" + new string('x', 31) + "…"] },
    };

    [Theory, MemberData(nameof(Mendable))]
    public void A_mending_read_gives_a_field_that_cannot_take_its_value_its_default_and_keeps_the_rest(string json, string holds, string[] mended)
    {
        var s = (Sample)FieldJson.DeserializeMending(json, typeof(Sample), out var mends)!;
        Assert.Equal(mended, mends.Select(m => m.Field + "=" + m.Value));
        // The expected state is a list of field=value pairs parted by spaces, so a value in the
        // table must not contain a space.
        foreach (var pair in holds.Split(' '))
        {
            var (field, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // A new case that names another field needs an arm here, or the switch throws.
            string actual = field switch
            {
                "zeta" => s.Zeta.ToString(), "name" => s.name, "ticks" => s.Ticks.ToString(),
                "level" => s.level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "packed" => s.packed.ToString(), "scale" => $"{s.scale.X},{s.scale.Y}", "baseValue" => s.baseValue.ToString(),
                "items" => string.Join(",", s.items), "inner" => s.inner != null ? "set" : "null",
                _ => throw new ArgumentException(field),
            };
            Assert.Equal(value, actual);
        }
        // the strict read refuses the same text
        Assert.ThrowsAny<JsonException>(() => FieldJson.Deserialize<Sample>(json));
    }

    [Fact]
    public void A_mending_read_names_the_place_of_a_field_inside_a_list_and_starts_afresh_each_read()
    {
        // List places are reported as "rows[]", without an index. The second row's array was
        // mended to null, from which its callback makes an empty set.
        var shelf = (Shelf)FieldJson.DeserializeMending("""{"rows":[{"stored":[1]},{"stored":true}],"single":{"stored":{}}}""", typeof(Shelf), out var mends)!;
        Assert.Equal(["rows[].stored=true", "single.stored={}"], mends.Select(m => m.Field + "=" + m.Value));
        Assert.Equal([1], shelf.rows[0].set);
        Assert.Empty(shelf.rows[1].set);
        // A second, sound read reports nothing, so mends do not carry over from the one before.
        FieldJson.DeserializeMending("""{"rows":[]}""", typeof(Shelf), out var none);
        Assert.Empty(none);
    }

    /// <summary>
    /// Mending covers values that do not fit a field, not broken syntax. The third case is valid
    /// JSON, but its root is an array, so there is no record to mend.
    /// </summary>
    [Theory]
    [InlineData("{\"zeta\":")]
    [InlineData("{\"zeta\":\"seven}")]
    [InlineData("[1,2]")]
    [InlineData("{\"items\":[1,}")]
    public void A_mending_read_still_refuses_text_that_is_not_json_of_a_record(string json) =>
        Assert.ThrowsAny<JsonException>(() => FieldJson.DeserializeMending(json, typeof(Sample), out _));

    /// <summary>
    /// Unknown keys stay with the record they were found in, nested ones and list elements
    /// included. The closing bracket in each kept part proves that they come last. The row with
    /// only a "tag" gains "stored":[] because the callback fills the array from an empty set before
    /// writing.
    /// </summary>
    public static TheoryData<string, string, string> Unknown => new()
    {
        // json with keys no field has, a known part written back, the kept part written back
        { """{"zeta":7,"future":{"deep":[1,{"x":2}]},"name":"ゆう","later":"новое"}""", "\"zeta\":7", "\"future\":{\"deep\":[1,{\"x\":2}]},\"later\":\"новое\"}" },
        { """{"inner":{"stored":[3],"grade":"A","notes":[true,null]}}""", "\"inner\":{\"stored\":[3]", "\"inner\":{\"stored\":[3],\"grade\":\"A\",\"notes\":[true,null]}" },
        { """{"rows":[{"stored":[1],"tag":1},{"stored":[2]},{"tag":3}]}""", "\"rows\":[{\"stored\":[1],\"tag\":1}", "{\"stored\":[2]},{\"stored\":[],\"tag\":3}]" },
    };

    [Theory, MemberData(nameof(Unknown))]
    public void Keys_no_field_has_are_written_back_with_their_record_after_its_fields(string json, string known, string kept)
    {
        // The type is chosen by the text itself: a case mentioning "rows" is read as a shelf, any
        // other as a sample.
        var type = json.Contains("rows") ? typeof(Shelf) : typeof(Sample);
        // Both ways of reading must keep the unknown keys, so each case runs through the two of
        // them.
        foreach (var read in new Func<string, object?>[] { j => FieldJson.Deserialize(j, type), j => FieldJson.DeserializeMending(j, type, out _) })
        {
            var written = FieldJson.Serialize(read(json)!);
            Assert.Contains(known, written);
            Assert.Contains(kept, written);
            // and again, unchanged
            Assert.Equal(written, FieldJson.Serialize(read(written)!));
        }
    }

    [Fact]
    public void A_new_record_and_one_read_without_unknown_keys_write_only_their_fields()
    {
        var fresh = FieldJson.Serialize(new Sample());
        // Guards against a trace of the holder for unknown keys, such as an empty object,
        // appearing in records that have none.
        Assert.Equal(fresh, FieldJson.Serialize(FieldJson.Deserialize<Sample>(fresh)!));
        Assert.DoesNotContain("unknown", fresh);
    }

    [Fact]
    public void A_null_literal_reads_as_null()
    {
        // At the root a null gives no record at all, unlike a null inside one, which leaves the
        // field's constructed value.
        Assert.Null(FieldJson.Deserialize<Sample>("null"));
    }
}
