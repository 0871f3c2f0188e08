using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Master;

public class ContentCheckTests
{
    [Fact]
    public void The_shipped_pack_has_no_problem() => Assert.Empty(ContentCheck.Run(TempContent.PackRoot));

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
        Assert.All(Enum.GetValues<ProductInfo.Types.Category>().Where(c => c != ProductInfo.Types.Category.Num), c => Assert.Contains(c, shelves));

        var clothes = Pack<ClothesInfo>().TableSheet.Param;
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
        using var copy = new TempContent(TempContent.PackRoot);
        // a short position sheet
        Edit(copy, "TransferInfo", j => j["Text"]!.AsArray().RemoveAt(44));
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
            var v = row["name"]!.DeepClone();
            row.Remove("name");
            row["nmae"] = v;
        });
        // a fixed id gone
        Edit(copy, "SkinInfo", j => j["Data"]!.AsArray().RemoveAt(0));

        var problems = ContentCheck.Run(copy.Root);
        int productRow = ProductRow(copy, 41010);

        Assert.Contains("Assets/TransferInfo.json: sheet Text: 44 rows, expected 45 (one per Text.Label)", problems);
        Assert.Contains($"Assets/ProductInfo.json: sheet Table, row {productRow}, field containsId[1]: no Clothes 19999 in Assets/ClothesInfo.json", problems);
        Assert.Contains("Assets/ItemInfo.json: sheet Item, row 2, field nmae: unknown field", problems);
        Assert.Contains("Assets/SkinInfo.json: sheet Data: no row for the default skin 20000", problems);
        Assert.Equal(4, problems.Count);
    }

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
}
