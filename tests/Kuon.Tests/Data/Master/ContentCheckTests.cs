/*
 * Runs ContentCheck over the shipped pack and over copies broken on purpose, and compares the
 * problems it returns with the expected messages. The shipped pack has to be free of problems,
 * because the exact lists and counts assume that whatever is reported comes from the test's own
 * change. A test makes a TempContent copy, alters it through Edit, EditText, Drop or by deleting
 * files, and then runs the check on the copy's root. Row numbers in the messages are positions
 * counted from 0, not ids.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Master;

public class ContentCheckTests
{
    [Fact]
    public void The_shipped_pack_has_no_problem() => Assert.Empty(ContentCheck.Run(TempContent.PackRoot));

    /// <summary>
    /// The type's name doubles as the file name, so T must be called like its table. The problems
    /// collected while parsing become the exception's text when no table comes back.
    /// </summary>
    private static T Pack<T>() where T : MasterDataTable
    {
        var problems = new List<string>();
        var file = Path.Combine(TempContent.PackRoot, "Assets", typeof(T).Name + ".json");
        return MasterDataLoader.Parse<T>(File.ReadAllText(file), file, problems) ?? throw new InvalidDataException(string.Join("\n", problems));
    }

    [Fact]
    public void The_shipped_pack_gives_every_feature_candidates()
    {
        var shelves = Pack<ProductInfo>().TableSheet.Param.Select(r => r.type).ToHashSet();
        // Num is left out because it is not a shelf that products are put on.
        Assert.All(Enum.GetValues<ProductInfo.Types.Category>().Where(c => c != ProductInfo.Types.Category.Num), c => Assert.Contains(c, shelves));

        var clothes = Pack<ClothesInfo>().TableSheet.Param;
        // Walks the types by their numbers, so a type added between Clothes and other is checked
        // without a change here. Two items are the least that leaves a choice, and each needs a
        // season, a genre and a colour to be matched by.
        for (var slot = ClothesInfo.Types.Type.Clothes; slot <= ClothesInfo.Types.Type.other; slot++)
        {
            var inSlot = clothes.Where(r => r.type == slot).ToList();
            Assert.True(inSlot.Count >= 2, $"{slot}: {inSlot.Count} items");
            Assert.All(inSlot, r => { Assert.NotEmpty(r.season); Assert.NotEmpty(r.genre); Assert.NotEmpty(r.precolor); });
        }
        Assert.True(Pack<CityNumberInfo>().APICityNumberSheet.Param.Count >= 3);
        Assert.True(Pack<CookingGacha>().GachaSheet.Param.Count >= 5);
        Assert.Equal(4, Pack<StampInfo>().StampListInfo.Count);
    }

    /// <summary>
    /// Parses the table, lets the caller change the tree and writes it all back. The result is
    /// compact JSON without the file's spacing, so an EditText that searches for spaced text must
    /// work on a table Edit has not touched.
    /// </summary>
    private static void Edit(TempContent copy, string table, Action<JsonNode> change)
    {
        var file = copy.FileOf("Assets/" + table);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        change(root);
        File.WriteAllText(file, root.ToJsonString());
    }

    [Fact]
    public void A_broken_copy_reports_every_fault_with_file_sheet_and_row()
    {
        // The faults sit in different tables and are checked in a single run, which shows that one
        // fault does not stop the check from reaching the others.
        using var copy = new TempContent(TempContent.PackRoot);
        // a short position sheet
        Edit(copy, "TransferInfo", j => j["Text"]!.AsArray().RemoveAt(45));
        // a dangling reference
        Edit(copy, "ProductInfo", j =>
        {
            var row = j["Table"]!.AsArray().First(r => (int)r!["id"]! == 41010)!;
            row["containsId"]!.AsArray()[1] = 19999;
        });
        // a misspelled field
        Edit(copy, "ItemInfo", j =>
        {
            var row = j["Item"]![2]!.AsObject();
            // A JsonNode may have just one parent, so a detached clone is taken before it is added
            // under the new name. The misspelling then yields two problems, an unknown field and a
            // missing one.
            var v = row["name"]!.DeepClone();
            row.Remove("name");
            row["nmae"] = v;
        });
        // a fixed id gone
        Edit(copy, "SkinInfo", j => j["Data"]!.AsArray().RemoveAt(0));
        // a misspelled field in the table the dangling reference points into: the rest of it is still checked
        Edit(copy, "ClothesInfo", j =>
        {
            var row = j["Table"]![0]!.AsObject();
            var v = row["description"]!.DeepClone();
            row.Remove("description");
            row["descripton"] = v;
        });

        var problems = ContentCheck.Run(copy.Root);
        // Looked up in the edited copy, so the expected message follows the product when rows are
        // added before it.
        int productRow = ProductRow(copy, 41010);

        Assert.Contains("Assets/TransferInfo.json: sheet Text: 45 rows, expected 46 (one per Text.Label)", problems);
        Assert.Contains($"Assets/ProductInfo.json: sheet Table, row {productRow}, field containsId[1]: no Clothes 19999 in Assets/ClothesInfo.json", problems);
        Assert.Contains("Assets/ItemInfo.json: sheet Item, row 2, field nmae: unknown field", problems);
        Assert.Contains("Assets/ItemInfo.json: sheet Item, row 2, field name: missing", problems);
        Assert.Contains("Assets/SkinInfo.json: sheet Data: no row for the default skin 20000", problems);
        Assert.Contains("Assets/ClothesInfo.json: sheet Table, row 0, field descripton: unknown field", problems);
        Assert.Contains("Assets/ClothesInfo.json: sheet Table, row 0, field description: missing", problems);
        // the broken rows keep their places and ids: no count, fixed-id or reference problem follows from them
        Assert.Equal(7, problems.Count);
    }

    /// <summary>
    /// Works on the raw text, since a JSON object tree cannot be used to write the same field
    /// twice. It replaces the first match and fails when there is none, so a reformatted pack
    /// cannot turn the edit into a no-op.
    /// </summary>
    private static void EditText(TempContent copy, string table, string from, string to)
    {
        var file = copy.FileOf("Assets/" + table);
        var text = File.ReadAllText(file);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{from} not in {table}");
        File.WriteAllText(file, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>
    /// Remove returns false for a field that is not there, and the assertion then stops the test.
    /// Without it, a renamed field would leave the copy intact and the cases expecting no problem
    /// would pass for nothing.
    /// </summary>
    private static void Drop(TempContent copy, string table, string sheet, int row, params string[] fields) =>
        Edit(copy, table, j => { foreach (var f in fields) Assert.True(j[sheet]![row]!.AsObject().Remove(f), f); });

    /// <summary>
    /// RowFaults refers to these edits by key, so each key there must exist here. The repeated max
    /// goes in right after the first one; the repeated sheet is put behind the file's first brace,
    /// ahead of the real Lottery sheet.
    /// </summary>
    private static readonly Dictionary<string, Action<TempContent>> RowEdits = new()
    {
        ["coin without max"] = c => Drop(c, "ItemInfo", "Item", 0, "max"),
        ["coin without max and value"] = c => Drop(c, "ItemInfo", "Item", 0, "max", "value"),
        ["nested stamp without its texture"] = c => Edit(c, "StampInfo", j => j["StampListInfo"]![1]!["StampItemInfo"]![3]!.AsObject().Remove("texture")),
        ["max twice in one row"] = c => EditText(c, "ItemInfo", "\"max\": 9999999,", "\"max\": 9999999, \"max\": 0,"),
        ["a sheet twice"] = c => EditText(c, "LotteryInfo", "{", "{ \"Lottery\": [],"),
        ["a line without its voices, motion and statement"] = c => Edit(c, "TalkInfo(kuon-1)", j =>
        {
            foreach (var f in new[] { "voiceId", "voiceId2", "motionNo", "statement" }) j["Serif"]![2]!.AsObject().Remove(f);
        }),
        ["transfer texts without their links"] = c => Drop(c, "TransferInfo", "Text", 0, "LinkText", "LinkUrl"),
        ["clothes without a texture"] = c => Drop(c, "ClothesInfo", "Table", 0, "texture"),
    };

    /// <summary>
    /// Each case lists the complete result in the order reported. A field inside a nested list is
    /// named by its path, as in StampListInfo[1].StampItemInfo[3].texture, instead of by sheet and
    /// row.
    /// </summary>
    public static TheoryData<string, string[]> RowFaults => new()
    {
        { "coin without max", ["Assets/ItemInfo.json: sheet Item, row 0, field max: missing"] },
        { "coin without max and value", ["Assets/ItemInfo.json: sheet Item, row 0, field max: missing", "Assets/ItemInfo.json: sheet Item, row 0, field value: missing"] },
        { "nested stamp without its texture", ["Assets/StampInfo.json: field StampListInfo[1].StampItemInfo[3].texture: missing"] },
        { "max twice in one row", ["Assets/ItemInfo.json: sheet Item, row 0, field max: occurs twice"] },
        { "a sheet twice", ["Assets/LotteryInfo.json: sheet \"Lottery\" occurs twice"] },
        // fields whose default is what the readers take for "none" may be left out
        { "a line without its voices, motion and statement", [] },
        { "transfer texts without their links", [] },
        { "clothes without a texture", [] },
    };

    [Theory]
    [MemberData(nameof(RowFaults))]
    public void Every_missing_or_repeated_field_of_a_row_is_reported(string edit, string[] expected)
    {
        using var copy = new TempContent(TempContent.PackRoot);
        RowEdits[edit](copy);
        // Comparing whole lists also catches extra problems, which matters for the cases that
        // expect none.
        Assert.Equal(expected, ContentCheck.Run(copy.Root));
    }

    /// <summary>
    /// Gives the position in the sheet, as the messages count it, or -1 when the id is absent.
    /// </summary>
    private static int ProductRow(TempContent copy, int id)
    {
        var rows = JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/ProductInfo")))!["Table"]!.AsArray();
        for (int i = 0; i < rows.Count; i++) if ((int)rows[i]!["id"]! == id) return i;
        return -1;
    }

    [Fact]
    public void Missing_tables_and_talk_files_are_named()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        File.Delete(copy.FileOf("Assets/CookingGacha"));
        // With all talk files gone a single problem stands for the whole group. The characters'
        // references to them add nothing, unlike when one file of several is lost.
        foreach (var f in Directory.GetFiles(Path.Combine(copy.Root, "Assets"), "TalkInfo(*).json")) File.Delete(f);
        var problems = ContentCheck.Run(copy.Root);
        Assert.Equal(["Assets/CookingGacha.json: missing", "Assets/TalkInfo(…).json: no talk file"], problems);
    }

    [Fact]
    public void Position_sheets_must_follow_their_enumeration_order()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, "ClothesInfo", j =>
        {
            var types = j["InnerTypes"]!.AsArray();
            // Both rows are cloned because a node that still sits in the array cannot be placed in
            // it a second time. Swapping the first two keeps the row count right, so the order is
            // the sole fault.
            var first = types[0]!.DeepClone();
            types[0] = types[1]!.DeepClone();
            types[1] = first;
        });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Equal([
            "Assets/ClothesInfo.json: sheet InnerTypes, row 0, field InnerType: is HairStyle, expected the inner slot numbered 0",
            "Assets/ClothesInfo.json: sheet InnerTypes, row 1, field InnerType: is Clothes, expected the inner slot numbered 1",
        ], problems);
    }

    [Fact]
    public void Talk_files_report_a_missing_line_a_missing_clip_and_a_statement_that_cannot_run()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, "TalkInfo(kuon-diet)", j =>
        {
            var serif = j["Serif"]!.AsArray();
            // The later rows move up by one, so the statement set next belongs to the former row 1
            // and is reported as row 0.
            serif.RemoveAt(0); // DIETMODE_0_0, the line of the first talk
            // Three statements divided by slashes, each wrong in its own way: if has one field
            // where pairs are needed, nx points to a line that does not exist, and jump is
            // unknown. Each gets its own problem, so the first does not end the check of the rest.
            serif[0]!["statement"] = "if:はい/nx:NOWHERE_0/jump:1";
            j["Voice"]![1]!["fileName"] = "kuon_never_recorded";
        });
        File.Delete(copy.FileOf("Assets/TalkInfo(kuon-0)"));

        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Assets/TalkInfo(kuon-diet).json: sheet Talk, row 0, field keyFront[0]: no line \"DIETMODE_0_0\" in sheet Serif", problems);
        Assert.Contains("Assets/TalkInfo(kuon-diet).json: sheet Voice, row 1, field fileName: no clip \"Sound/Voice/kuon_never_recorded\" (.ogg, .wav or .mp3)", problems);
        Assert.Contains("Assets/TalkInfo(kuon-diet).json: sheet Serif, row 0, field statement: if: 1 fields, expected text and value pairs", problems);
        Assert.Contains("Assets/TalkInfo(kuon-diet).json: sheet Serif, row 0, field statement: nx: no line \"NOWHERE_0\"", problems);
        Assert.Contains("Assets/TalkInfo(kuon-diet).json: sheet Serif, row 0, field statement: unknown statement \"jump\"", problems);
        Assert.Contains("Assets/CharaInfo.json: sheet Table, row 0, field talk[0]: none of the talk files \"kuon-0\" exists", problems);
        // The 5 are the missing first line, the missing clip and the three faulty statements.
        Assert.Equal(5 + 9, problems.Count); // the lost level file is named for each of the nine characters
    }

    [Fact]
    public void A_pack_without_its_voice_clips_names_each_missing_one()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Directory.Delete(Path.Combine(copy.Root, "Sound", "Voice"), recursive: true);
        var problems = ContentCheck.Run(copy.Root);
        Assert.NotEmpty(problems);
        // The clips are the one thing removed, so a problem of any other kind would be a false
        // alarm; the number of clips is left open.
        Assert.All(problems, p => Assert.Contains("field fileName: no clip \"Sound/Voice/", p));
    }

    [Fact]
    public void A_pack_without_its_other_files_names_each_and_the_file_that_refers_to_it()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        // Eight files go here and one picture name is changed below, which makes the nine problems
        // expected. They cover models, skins, the tutorial and the three sound sheets.
        foreach (var f in new[] { "Character/kuon/kuon_0.png", "Character/cloth_12010_0.png", "UI/SkinPictures/sakura/Header_base.png",
                     "UI/SkinPictures/default/Dialog_base.png", "Tutorial/Alarm_2.png", "Sound/Bgm/Breath.ogg", "Sound/Se/Decision.wav",
                     "StreamingAssets/Alarm/alarm_bell.wav" })
            File.Delete(Path.Combine(copy.Root, f));
        var clothesInfo = JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/ClothesInfo")))!;
        var clothes = clothesInfo["Table"]!.AsArray();
        int garment = clothes.Select((r, i) => (r, i)).First(x => (int)x.r!["id"]! == 12000).i;
        // Points the garment at a picture the pack does not have. Leaving texture out is allowed,
        // but a name that is given must lead to a file.
        clothes[garment]!["texture"] = "cloth_12000_pattern";
        File.WriteAllText(copy.FileOf("Assets/ClothesInfo"), clothesInfo.ToJsonString());
        var problems = ContentCheck.Run(copy.Root);
        // Finds the row by its path value in the copy, so the expected messages do not depend on
        // where the sounds stand in their sheets.
        int Row(string sheet, string path) => JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/SoundInfo")))![sheet]!.AsArray()
            .Select((r, i) => (r, i)).First(x => (string)x.r!["path"]! == path).i;
        int tip = JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/TutorialInfo")))!["TipPages"]!.AsArray()
            .Select((r, i) => (r, i)).First(x => (string?)x.r!["image"] == "Alarm_2").i;
        // Both sides are sorted, so the order of reporting is left free while the set must match
        // exactly. Each message starts with the file that holds the reference, not with the one
        // that is missing.
        Assert.Equal(new[]
        {
            "Character/kuon/kuon.model.json: no texture Character/kuon/kuon_0.png",
            "Character/cloth_12010.model.json: no texture Character/cloth_12010_0.png",
            $"Assets/ClothesInfo.json: sheet Table, row {garment}, field texture: no picture Character/cloth_12000_pattern",
            "UI/Skin.skin.json: no picture UI/SkinPictures/default/Dialog_base",
            "UI/Skin/sakura.skin.json: no picture UI/SkinPictures/sakura/Header_base",
            $"Assets/TutorialInfo.json: sheet TipPages, row {tip}, field image: no picture Tutorial/Alarm_2",
            $"Assets/SoundInfo.json: sheet BgmData, row {Row("BgmData", "Breath")}, field path: no sound Sound/Bgm/Breath",
            $"Assets/SoundInfo.json: sheet SeData, row {Row("SeData", "Decision")}, field path: no sound Sound/Se/Decision",
            $"Assets/SoundInfo.json: sheet Alarm, row {Row("Alarm", "Alarm/alarm_bell.wav")}, field path: no sound StreamingAssets/Alarm/alarm_bell.wav",
        }.Order(), problems.Order());
    }

    [Fact]
    public void Every_dish_carries_kind_cuisine_role_and_season_in_that_order()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, "CookingGacha", j =>
        {
            var rows = j["Gacha"]!.AsArray();
            // Three keys give one problem about the count and no second one about the absent
            // season.
            rows[0]!["key"] = new JsonArray("sikkari", "wasyoku", "syusai");
            // Both nenju and sikkari are known keys, but they have changed places. Each position
            // is checked against its own group, so this yields two problems, for key[0] and
            // key[3].
            rows[1]!["key"] = new JsonArray("nenju", "wasyoku", "syusai", "sikkari");
            rows[2]!["name"] = "";
        });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Equal([
            "Assets/CookingGacha.json: sheet Gacha, row 0, field key: 3 keys, expected at least 4 (kind of meal, cuisine, role, season)",
            "Assets/CookingGacha.json: sheet Gacha, row 1, field key[0]: is nenju, expected a kind of meal (sikkari, teical, otegaru)",
            "Assets/CookingGacha.json: sheet Gacha, row 1, field key[3]: is sikkari, expected a season (nenju, atsui, samui)",
            "Assets/CookingGacha.json: sheet Gacha, row 2, field name: is empty",
        ], problems);

        // The same copy is used again; replacing all rows also removes the faults made above, so
        // the empty sheet is the one problem left.
        Edit(copy, "CookingGacha", j => j["Gacha"] = new JsonArray());
        Assert.Equal(["Assets/CookingGacha.json: sheet Gacha: no dish (the menu suggestion stays off)"], ContentCheck.Run(copy.Root));
    }
}
