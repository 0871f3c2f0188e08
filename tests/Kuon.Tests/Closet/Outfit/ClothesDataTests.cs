/*
 * Checks how ClothesData turns the item table and the user's save into usable lists per slot,
 * lookups by id and colour categories. Each test builds a Wardrobe, which supplies the rows, the
 * save and the log, then changes the save or the mode and reads the answers back through w.Data.
 * ReInitialize or ApplyColorChange comes after a change to the save and before the reading, and
 * that order has to be kept.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Frame.Util;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet.Outfit;

public class ClothesDataTests
{
    /// <summary>
    /// Item 100 is usable in both modes, and 101 to 103 each differ from it in one flag, so a list
    /// that gains or loses an id points to the flag responsible. Item 200 carries the two colours
    /// the recolouring tests start from.
    /// </summary>
    private static readonly ClothesInfo.TableParam[] Items =
    [
        Wardrobe.Item(100, InnerType.Clothes),
        Wardrobe.Item(101, InnerType.Clothes, locked: true),
        Wardrobe.Item(102, InnerType.Clothes, show: false),
        Wardrobe.Item(103, InnerType.Clothes, okigae: false),
        Wardrobe.Item(200, InnerType.HairStyle, color: [Color.Gray, Color.Black]),
    ];

    private static int[] Ids(ClothesInfo.TableParam[] rows) => rows.Select(r => r.id).ToArray();

    [Fact]
    public void A_locked_item_the_user_does_not_own_is_drawn_only_by_the_fashion_show()
    {
        using var w = new Wardrobe(Items);
        Assert.False(w.Data.IsPossessOnly);
        Assert.Equal([100, 101, 103], Ids(w.Data.GetItemList(InnerType.Clothes)));
        // True switches to possess-only: 101 drops out because its unlock key is missing, 103
        // because of okigae: false, and 102 comes in because show: false counts only in the other
        // mode.
        w.Data.ReInitialize(true);
        Assert.True(w.Data.IsPossessOnly);
        Assert.Equal([100, 102], Ids(w.Data.GetItemList(InnerType.Clothes)));
        w.Records.Save.ProductData.AddItemUnlockKey(Kind.Clothes, 101);
        w.Data.ReInitialize(true);
        Assert.Equal([100, 101, 102], Ids(w.Data.GetItemList(InnerType.Clothes)));
    }

    [Fact]
    public void Every_slot_has_a_list_an_empty_one_when_nothing_is_usable_there()
    {
        using var w = new Wardrobe(Items);
        foreach (var slot in Enum.GetValues<InnerType>()) Assert.NotNull(w.Data.GetItemList(slot));
        Assert.Empty(w.Data.GetItemList(InnerType.gasmask));
        Assert.Empty(w.Data.GetItemList(InnerType.eye));
    }

    [Fact]
    public void Lookups_of_an_id_the_wardrobe_lacks_answer_nothing()
    {
        using var w = new Wardrobe(Items);
        Assert.Equal("", w.Data.GetName(999));
        Assert.Null(w.Data.GetInnerType(999));
        Assert.Equal(ClothesInfo.InnerTypes.Category.None, w.Data.GetCategory(InnerType.strawhat));
        // The first id whose slot matches wins: 999 is unknown and 100 is clothes, so both are
        // passed over. With no match the answer is 0.
        Assert.Equal(200, w.Data.GetPartsId([999, 100, 200], InnerType.HairStyle));
        Assert.Equal(0, w.Data.GetPartsId([999, 100], InnerType.eye));
    }

    // pure red, with red, orange and pink within 0.4 of it and blue far away
    private static readonly PresetColorData.ColorData[] Presets =
    [
        Wardrobe.Preset(Color.Blue, 0, 0, 1), Wardrobe.Preset(Color.Pink, 1, 0.4f, 0.6f), Wardrobe.Preset(Color.Orange, 1, 0.5f, 0),
        Wardrobe.Preset(Color.Red, 1, 0, 0), Wardrobe.Preset(Color.Red, 0, 1, 0),
    ];

    /// <summary>
    /// HSV parts run from 0 to 255, so hue 85 is a third of the circle, which is green. For red
    /// three presets qualify, but pink is the farthest and falls away.
    /// </summary>
    public static TheoryData<string, HSV, Color[]> Recolourings => new()
    {
        // three within reach, two places: the two nearest, nearest first; the first red entry counts
        { "red", new HSV(0, 255, 255), [Color.Red, Color.Orange] },
        // green: nothing within 0.4 (the second red entry, green itself, is never read)
        { "green", new HSV(85, 255, 255), [Color.None, Color.None] },
    };

    [Theory, MemberData(nameof(Recolourings))]
    public void A_recoloured_item_gets_the_nearest_categories_and_the_shared_row_stays_as_loaded(string name, HSV colour, Color[] expected)
    {
        using var w = new Wardrobe(Items, presets: Presets);
        // The row is taken straight from the loaded sheet, so that Assert.Same below can show
        // GetCloth hands out this shared object while the new categories are held outside it.
        var row = ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath)!.TableSheet.Param.Single(r => r.id == 200);
        w.Records.Save.CharacterData.SetChangeColor(200, colour);
        w.Records.Save.CharacterData.SetChangeColor(999, colour); // not in the wardrobe: skipped
        w.Data.ApplyColorChange();
        Assert.True(expected.SequenceEqual(w.Data.GetColors(row)), name);
        Assert.Equal([Color.Gray, Color.Black], row.precolor);
        Assert.Same(row, w.Data.GetCloth(200));
        Assert.Contains(w.Records.Log, l => l.Contains($"200の色を{expected[0]}に設定"));
    }

    [Fact]
    public void An_item_without_a_saved_colour_keeps_its_categories_and_a_colour_taken_back_restores_them()
    {
        using var w = new Wardrobe(Items, presets: Presets);
        var row = w.Data.GetCloth(200)!;
        Assert.Equal([Color.Gray, Color.Black], w.Data.GetColors(row));
        w.Records.Save.CharacterData.SetChangeColor(200, new HSV(0, 255, 255));
        // ReInitialize applies saved colours too, without a separate ApplyColorChange, and starts
        // from the loaded categories, which is why removing the entry brings Gray and Black back.
        w.Data.ReInitialize(false);
        Assert.Equal(Color.Red, w.Data.GetColors(row)[0]);
        w.Records.Save.CharacterData.ClothsColor.Remove(200);
        w.Data.ReInitialize(false);
        Assert.Equal([Color.Gray, Color.Black], w.Data.GetColors(row));
    }
}
