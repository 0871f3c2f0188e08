/*
 * Checks that ContentCheck finds no outfit problem in the content pack and names each fault
 * planted in a copy of it. A test makes a TempContent copy, breaks single JSON entries through
 * Edit, runs the check on the copy's root and compares the messages. Where the number of problems
 * is asserted too, it proves that one fault does not set off further messages. The presets are
 * also loaded through their own classes, to test the reading itself.
 */
using System.Text.Json.Nodes;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Closet.Outfit;

public class OutfitContentCheckTests
{
    /// <summary>
    /// The callback changes the parsed tree in place and the whole file is then written back. A
    /// path that does not exist in the JSON makes the callback throw, so a renamed field breaks the
    /// test instead of passing unnoticed.
    /// </summary>
    private static void Edit(TempContent copy, string asset, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(copy.FileOf(asset)))!;
        change(node);
        copy.Write(asset, node.ToJsonString());
    }

    /// <summary>
    /// The filter keeps problems of the outfit tables and files, so faults elsewhere in the pack do
    /// not fail this test.
    /// </summary>
    [Fact]
    public void The_outfit_tables_and_files_of_the_pack_have_no_problem() =>
        Assert.DoesNotContain(ContentCheck.Run(TempContent.PackRoot), p => p.Contains("CoordinateInfo") || p.Contains("Data/Pre") || p.Contains("Data/Memorial") || p.Contains("InnerTypes"));

    [Fact]
    public void Each_fault_of_the_levels_the_seasons_and_the_slots_is_named_with_its_sheet_and_row()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, "Assets/CoordinateInfo", j =>
        {
            j["CoordLevel"]![0]!["Exp"] = 10;
            // Index 8 is the ninth line, so eight remain for nine personalities.
            j["CoordLevel"]![3]!["LevelUpSerif"]!.AsArray().RemoveAt(8);
            j["Season"]!.AsArray().RemoveAt(4); // May
        });
        // The check looks at the sum over all slots, so every row has to be zeroed to trigger it,
        // and it yields one message for the sheet.
        Edit(copy, "Assets/ClothesInfo", j => { foreach (var row in j["InnerTypes"]!.AsArray()) row!["Importance"] = 0; });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Assets/CoordinateInfo.json: sheet CoordLevel, row 0, field Exp: the first level must start at 0 points", problems);
        Assert.Contains("Assets/CoordinateInfo.json: sheet CoordLevel, row 3, field LevelUpSerif: 8 lines, expected 9 (one per personality)", problems);
        Assert.Contains("Assets/CoordinateInfo.json: sheet Season: no row for month 5", problems);
        Assert.Contains(problems, p => p.StartsWith("Assets/ClothesInfo.json: sheet InnerTypes, field Importance: the slots' importances add up to 0", StringComparison.Ordinal));
        Assert.Equal(4, problems.Count);
    }

    [Fact]
    public void The_preset_files_are_named_when_missing_damaged_or_naming_clothes_the_wardrobe_lacks()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        File.Delete(copy.FileOf(PresetColorData.ResourcePath));
        // Each fault goes into an entry of its own, so the index in a message points to exactly
        // one cause.
        Edit(copy, PresetCoordinateData.PresetName, j =>
        {
            j["presetDataList"]![1]!["clothIdList"]!.AsArray().Add(424242);
            j["presetDataList"]![2]!["coordName"] = "";
            j["presetDataList"]![3]!["clothIdList"] = "11000";
        });
        Edit(copy, PresetCoordinateData.MemorialName, j =>
        {
            // 1332 splits into month 13 and day 32, both out of range.
            j["presetDataList"]![0]!["memorialDate"] = 1332;
            j["presetDataList"]![1]!["clothIdList"]!.AsArray().RemoveAt(1); // no hair
        });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Data/PresetColorData.json: missing", problems);
        Assert.Contains("Data/PresetCoordinateData.json: presetDataList[1]: clothes 424242 is not in Assets/ClothesInfo.json", problems);
        Assert.Contains("Data/PresetCoordinateData.json: presetDataList[2]: no coordName", problems);
        Assert.Contains(problems, p => p.StartsWith("Data/PresetCoordinateData.json: presetDataList[3]: expected a \"clothIdList\"", StringComparison.Ordinal));
        Assert.Contains("Data/MemorialCoordinateData.json: presetDataList[0]: memorialDate 1332 is no month × 100 + day", problems);
        Assert.Contains("Data/MemorialCoordinateData.json: presetDataList[1]: a memorial outfit holds one item each of Clothes, HairStyle, eye", problems);
        Assert.Equal(6, problems.Count);
    }

    [Fact]
    public void A_reference_colour_list_lacking_a_colour_or_with_an_unreadable_entry_is_named()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, PresetColorData.ResourcePath, j =>
        {
            var list = j["colorDataList"]!.AsArray();
            list.RemoveAt(0); // red
            // After the removal, the former second entry, blue, stands at index 0. Its value 2.0
            // exceeds 1, which makes the entry unreadable.
            list[0]!["ColorValue"] = new JsonArray(0.1, 2.0, 0.3, 1);
        });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Data/PresetColorData.json: colorDataList[0]: expected a \"ClothColor\" (a colour category) and a \"ColorValue\" of four numbers from 0 to 1", problems);
        Assert.Contains("Data/PresetColorData.json: no reference colour for Red", problems);
        // An unreadable entry does not count as a reference colour, so blue is reported as lacking
        // as well as damaged; with red that makes three problems.
        Assert.Contains("Data/PresetColorData.json: no reference colour for Blue", problems);
        Assert.Equal(3, problems.Count);
    }

    [Fact]
    public void The_shipped_presets_read_as_the_app_reads_them()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        var colors = PresetColorData.Load()!;
        Assert.Equal(14, colors.ColorDataList.Count);
        var presets = PresetCoordinateData.Load(PresetCoordinateData.PresetName)!;
        // Hair ids run from 12000 to 12999, which the integer division by 1000 turns into 12. A
        // preset may lack hair, while a memorial outfit must have all three base items.
        Assert.Contains(presets.PresetDataList, p => !p.ClothIdList.Any(id => id / 1000 == 12)); // one lacks hair
        Assert.All(presets.PresetDataList, p => Assert.NotEqual("", p.CoordName));
        var memorial = PresetCoordinateData.Load(PresetCoordinateData.MemorialName)!;
        Assert.All(memorial.PresetDataList, p => Assert.Equal(3, p.ClothIdList.Length));
        Assert.Contains(memorial.PresetDataList, p => p.MemorialDate == 1224);
        var both = new PresetCoordinateData([]);
        PresetCoordinateData.CopyCoordData(both, memorial);
        // The copy shares the entries with its source, so changing one through either list changes
        // it for both.
        Assert.Same(memorial.PresetDataList[0], both.PresetDataList[0]);
    }
    [Fact]
    public void Weight_tables_that_add_up_to_zero_are_named_with_sheet_and_level()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        Edit(copy, "Assets/CoordinateInfo", j =>
        {
            // Prob is an array with one weight per level here but a plain number in the Accesory
            // sheet. With a single 0 in each row, level 1 adds up to 0.
            foreach (var row in j["RuleParts"]!.AsArray()) row!["Prob"] = new JsonArray(0);
            foreach (var row in j["Accesory"]!.AsArray()) row!["Prob"] = 0;
            // Scores add up points over many records, so a point value this large would overflow
            // an int as soon as a second record counted.
            j["LikePoint"]![0]!["Point"] = int.MaxValue;
        });
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Assets/CoordinateInfo.json: sheet RuleParts, level 1, field Prob: the weights add up to 0 (drawn uniformly)", problems);
        Assert.Contains("Assets/CoordinateInfo.json: sheet Accesory, field Prob: the weights add up to 0 (drawn uniformly)", problems);
        Assert.Contains(problems, p => p.StartsWith("Assets/CoordinateInfo.json: sheet LikePoint, field Point: a score could reach", StringComparison.Ordinal));
    }
}
