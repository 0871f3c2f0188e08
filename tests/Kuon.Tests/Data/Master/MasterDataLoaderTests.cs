/*
 * Covers the parser from JSON text to typed tables and the loading calls above it. Parse returns a
 * table only if the text has no fault; otherwise it returns null and adds to a list of problems
 * that name the place of each fault. ParseReadable keeps the table and reports which rows failed.
 * Load and LoadAsync go through the asset layer, write problems to the log, and hand out a table
 * registered by code as the same object. Many broken inputs are a complete row with one field
 * changed, so that the expected problem is the only one.
 */
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Master;

public class MasterDataLoaderTests
{
    /// <summary>
    /// The note and the comma after the last row are not strict JSON, so a clean parse shows that
    /// both are accepted. The second row changes the id and types and empties the season list, to
    /// show that values are read per row. InnerTypes is left out on purpose.
    /// </summary>
    private static readonly string Clothes = $$"""
    {
      // authors may leave notes
      "Table": [
        {{FullRows.Clothes}},
        {{FullRows.With(FullRows.Clothes, ("id", "12000"), ("type", "\"HairStyle\""), ("innerType", "\"HairStyle\""), ("season", "[]"))}},
      ],
      "Types": [ { "Type": "Clothes", "InnerType": "Clothes", "name": "服", "Category": "Base", "Importance": 1, "InnerName": "服" } ]
    }
    """;

    [Fact]
    public void Rows_come_in_authored_order_with_enumerations_read_by_name()
    {
        var problems = new List<string>();
        var t = MasterDataLoader.Parse<ClothesInfo>(Clothes, "Assets/ClothesInfo.json", problems);
        Assert.Empty(problems);
        Assert.NotNull(t);
        Assert.Equal([11000, 12000], t.TableSheet.Param.Select(r => r.id));
        var first = t.TableSheet.Param[0];
        Assert.Equal(ClothesInfo.Types.Type.Clothes, first.type);
        // 0.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(0.5f, first.g);
        Assert.True(first.colorChange);
        Assert.Equal([ClothesInfo.Parameter.Season.Spring, ClothesInfo.Parameter.Season.Summer], first.season);
        Assert.Equal(ClothesInfo.Types.Type.HairStyle, t.TableSheet.Param[1].type);
        Assert.Empty(t.TableSheet.Param[1].season);
        // a sheet the file leaves out is there and empty
        Assert.Empty(t.InnerTypesSheet.Param);
    }

    /// <summary>
    /// Wraps one changed clothes row in a file, so its faults are reported for row 0. The changes
    /// are raw JSON: "\"11000\"" is a text value and "1.5" a number.
    /// </summary>
    private static string Table(params (string Field, string? Json)[] changes) => $$"""{ "Table": [ {{FullRows.With(FullRows.Clothes, changes)}} ] }""";

    /// <summary>
    /// Pairs a file text with its full list of problems in order. Unknown fields are reported
    /// before missing ones: with name misspelt, nmae comes first and name second. Enumerations
    /// accept names only, so type 0 is a fault although Clothes has the value 0. A fault inside an
    /// array carries its position, as in season[1]. The row with two ids is built by cutting the
    /// closing brace off the text and appending, because a JSON object node cannot hold the same
    /// key twice.
    /// </summary>
    public static TheoryData<string, string[]> BrokenRows => new()
    {
        { $$"""{ "Table": [ {{FullRows.Clothes}}, {{FullRows.With(FullRows.Clothes, ("name", null), ("nmae", "\"x\""))}} ] }""",
          ["Assets/ClothesInfo.json: sheet Table, row 1, field nmae: unknown field", "Assets/ClothesInfo.json: sheet Table, row 1, field name: missing"] },
        { Table(("id", "\"11000\"")), ["Assets/ClothesInfo.json: sheet Table, row 0, field id: expected a whole number, found \"11000\""] },
        { Table(("id", "1.5")), ["Assets/ClothesInfo.json: sheet Table, row 0, field id: expected a whole number, found 1.5"] },
        { Table(("type", "\"Cloths\"")), ["Assets/ClothesInfo.json: sheet Table, row 0, field type: expected a name of Types.Type, found \"Cloths\""] },
        { Table(("type", "0")), ["Assets/ClothesInfo.json: sheet Table, row 0, field type: expected a name of Types.Type, found 0"] },
        { Table(("season", """["Spring", "Autumn"]""")), ["Assets/ClothesInfo.json: sheet Table, row 0, field season[1]: expected a name of Parameter.Season, found \"Autumn\""] },
        { Table(("isLock", "1")), ["Assets/ClothesInfo.json: sheet Table, row 0, field isLock: expected true or false, found 1"] },
        { Table(("season", "\"Spring\"")), ["Assets/ClothesInfo.json: sheet Table, row 0, field season: expected an array, found \"Spring\""] },
        { Table(("model", null), ("r", null)), ["Assets/ClothesInfo.json: sheet Table, row 0, field model: missing", "Assets/ClothesInfo.json: sheet Table, row 0, field r: missing"] },
        { $$"""{ "Table": [ {{FullRows.Clothes.TrimEnd()[..^1]}}, "id": 2 } ] }""",
          ["Assets/ClothesInfo.json: sheet Table, row 0, field id: occurs twice"] },
        { """{ "Table": [ 5 ] }""", ["Assets/ClothesInfo.json: sheet Table, row 0: expected a row object, found 5"] },
        { """{ "Table": {} }""", ["Assets/ClothesInfo.json: sheet Table: expected an array of rows, found an object"] },
        { """{ "Tabel": [] }""", ["Assets/ClothesInfo.json: unknown sheet \"Tabel\""] },
        { """{ "Table": [], "Table": [] }""", ["Assets/ClothesInfo.json: sheet \"Table\" occurs twice"] },
        { """[]""", ["Assets/ClothesInfo.json: expected an object of sheets, found an array"] },
    };

    /// <summary>
    /// The whole list is compared, so an extra, lost or reordered message fails the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void A_fault_names_file_sheet_row_and_field(string json, string[] expected)
    {
        var problems = new List<string>();
        Assert.Null(MasterDataLoader.Parse<ClothesInfo>(json, "Assets/ClothesInfo.json", problems));
        Assert.Equal(expected, problems);
    }

    /// <summary>
    /// Row 1 lacks its name and row 2 is no object. Row 1 keeps the id that could be read, 11001,
    /// and row 2 becomes a default row with id 0, so 11003 still stands at index 3. Dropping broken
    /// rows would shift the later ones and make the reported row numbers point at the wrong
    /// entries. Text that is not JSON at all gives null even here.
    /// </summary>
    [Fact]
    public void A_readable_parse_keeps_the_broken_rows_in_place_and_names_them()
    {
        var problems = new List<string>();
        var failed = new HashSet<(string, int)>();
        var json = $$"""{ "Table": [ {{FullRows.Clothes}}, {{FullRows.With(FullRows.Clothes, ("id", "11001"), ("name", null))}}, 5, {{FullRows.With(FullRows.Clothes, ("id", "11003"))}} ] }""";
        var t = (ClothesInfo?)MasterDataLoader.ParseReadable(typeof(ClothesInfo), json, "f", problems, failed);
        Assert.NotNull(t);
        Assert.Equal([11000, 11001, 0, 11003], t.TableSheet.Param.Select(r => r.id));
        // A hash set promises no order, so the pairs are sorted by sheet and row before the
        // comparison.
        Assert.Equal([("Table", 1), ("Table", 2)], failed.Order());
        Assert.Equal(2, problems.Count);
        Assert.Null(MasterDataLoader.ParseReadable(typeof(ClothesInfo), "[", "f", problems, failed));
    }

    /// <summary>
    /// The value of name is missing on the third line of the text, so the reported line counts from
    /// one. Only this one problem is expected, without follow-up messages about sheets or fields.
    /// </summary>
    [Fact]
    public void Malformed_json_names_the_line()
    {
        var problems = new List<string>();
        Assert.Null(MasterDataLoader.Parse<ItemInfo>("{\n \"Item\": [\n { \"name\": } ] }", "Assets/ItemInfo.json", problems));
        var p = Assert.Single(problems);
        Assert.StartsWith("Assets/ItemInfo.json: not valid JSON (line 3)", p);
    }

    /// <summary>
    /// Five faults in one text: row 0 has a number as name; row 1 has text as max, an unknown valu
    /// and no value; and Extra is no sheet of this table. Reading has to continue past each of them
    /// for the count to reach 5.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var problems = new List<string>();
        MasterDataLoader.Parse<ItemInfo>("""{ "Item": [ { "name": 1, "max": 1, "value": 1 }, { "name": "b", "max": "a", "valu": 2 } ], "Extra": [] }""", "f", problems);
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, p => p.Contains("row 1, field valu: unknown field"));
        Assert.Contains(problems, p => p.Contains("row 1, field value: missing"));
        Assert.Contains(problems, p => p.Contains("unknown sheet \"Extra\""));
    }

    /// <summary>
    /// Stamps are numbered through both lists of 24: number 25 is list 25 / 24 = 1 at position 25 %
    /// 24 = 1, which is s1-1. The last valid number is 47, so 48 and -1 give null.
    /// </summary>
    [Fact]
    public void Stamp_lists_are_nested_objects_and_a_number_addresses_list_and_position()
    {
        var lists = Enumerable.Range(0, 2).Select(l =>
            $$"""{ "ColorTag": "{{(l == 0 ? "Yes_main" : "Warn_sub")}}", "StampItemInfo": [{{string.Join(",", Enumerable.Range(0, 24).Select(i => $$"""{ "name": "s{{l}}-{{i}}", "texture": "t" }"""))}}] }""");
        var problems = new List<string>();
        var t = MasterDataLoader.Parse<StampInfo>($$"""{ "StampListInfo": [{{string.Join(",", lists)}}] }""", "f", problems);
        Assert.Empty(problems);
        Assert.Equal(SkinInfo.Types.Color.Warn_sub, t!.StampListInfo[1].ColorTag);
        Assert.Equal("s1-1", t.GetStamp(25)!.name);
        Assert.Null(t.GetStamp(48));
        Assert.Null(t.GetStamp(-1));

        // The list of problems is still empty here, so it can be reused. The inner object is
        // finished before the outer one, which puts the missing name and texture ahead of the
        // missing ColorTag.
        MasterDataLoader.Parse<StampInfo>("""{ "StampListInfo": [ { "StampItemInfo": [ { "nam": "x" } ] } ] }""", "f", problems);
        Assert.Equal([
            "f: field StampListInfo[0].StampItemInfo[0].nam: unknown field",
            "f: field StampListInfo[0].StampItemInfo[0].name: missing",
            "f: field StampListInfo[0].StampItemInfo[0].texture: missing",
            "f: field StampListInfo[0].ColorTag: missing",
        ], problems);
    }

    /// <summary>
    /// The background request is polled by stepping the session, with 120 steps as the limit. A
    /// missing file also ends with IsDone set, so a caller has to check Table for null as well.
    /// </summary>
    [Fact]
    public void Tables_load_through_the_asset_layer_synchronously_and_in_the_background()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write("Assets/ItemInfo", """{ "Item": [ { "name": "コイン", "max": 999999, "value": 1 } ] }""");

        Assert.Equal(999999, MasterDataLoader.Load<ItemInfo>("Assets/ItemInfo")!.ItemSheet.Param[0].max);
        Assert.Null(MasterDataLoader.Load<ItemInfo>("Assets/Nothing"));

        var req = MasterDataLoader.LoadAsync<ItemInfo>("Assets/ItemInfo");
        Assert.True(s.StepUntil(() => req.IsDone, 120));
        Assert.Equal("コイン", req.Table!.ItemSheet.Param[0].name);

        var missing = MasterDataLoader.LoadAsync<ItemInfo>("Assets/Nothing");
        Assert.True(s.StepUntil(() => missing.IsDone, 120));
        Assert.Null(missing.Table);
    }

    /// <summary>
    /// The caller gets only null; the place of the fault goes to the log. The handler is therefore
    /// attached before the load, and detached in finally because the event is static.
    /// </summary>
    [Fact]
    public void A_broken_file_loads_as_nothing_and_logs_where_it_is_broken()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write("Assets/ItemInfo", """{ "Item": [ { "name": "コイン", "max": "many" } ] }""");
        var lines = new List<string>();
        void Seen(LogLevel level, string line) => lines.Add(line);
        Debug.Produced += Seen;
        try { Assert.Null(MasterDataLoader.Load<ItemInfo>("Assets/ItemInfo")); }
        finally { Debug.Produced -= Seen; }
        Assert.Contains(lines, l => l.Contains("Assets/ItemInfo.json: sheet Item, row 0, field max: expected a whole number, found \"many\""));
    }

    /// <summary>
    /// Both ways of loading must return the very object the factory gave. Asking for it as another
    /// table type gives null, not a cast error. The reset in finally keeps the registration from
    /// answering for this path in later tests.
    /// </summary>
    [Fact]
    public void A_table_registered_by_code_is_handed_out_as_it_is()
    {
        using var s = new HeadlessSession();
        var made = new MotionInfo();
        Assets.Register("Assets/MotionInfo", () => made);
        try
        {
            Assert.Same(made, MasterDataLoader.Load<MotionInfo>("Assets/MotionInfo"));
            Assert.Null(MasterDataLoader.Load<ItemInfo>("Assets/MotionInfo"));
            var req = MasterDataLoader.LoadAsync<MotionInfo>("Assets/MotionInfo");
            Assert.True(s.StepUntil(() => req.IsDone, 10));
            Assert.Same(made, req.Table);
        }
        finally { Assets.ResetRegistrations(); }
    }

    /// <summary>
    /// A suffix in parentheses is left out of the match, so TalkInfo(kuon-11-3) maps to TalkInfo.
    /// The rest must equal a table name in exact case: charainfo gives null.
    /// </summary>
    [Theory]
    [InlineData("Assets/CharaInfo", typeof(CharaInfo))]
    [InlineData("Assets/TalkInfo(kuon-1)", typeof(TalkInfo))]
    [InlineData("Assets/TalkInfo(kuon-11-3)", typeof(TalkInfo))]
    [InlineData("Assets/charainfo", null)]
    [InlineData("Assets/Unknown", null)]
    public void The_table_type_of_a_path_is_its_name(string path, Type? expected) =>
        Assert.Equal(expected, MasterDataTables.ForPath(path));
}
