/*
 * Checks the closet parser's answers about garments, effects, skins, voices, level rows and the
 * diet favourite. Each test prepares a CatalogueRig, whose Build feeds the tables to the parser,
 * and then queries it. Possession follows the save at once, whereas tests that expect a newly held
 * garment in the wearable lists build again after Hold. Lookups by id cover the whole catalogue,
 * held or not.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Inner = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Tests.Closet;

public sealed class ClosetParserTests
{
    [Fact]
    public void A_locked_row_is_known_but_wearable_only_once_held()
    {
        using var rig = new CatalogueRig();
        rig.Build();
        var p = rig.Parser;
        // Garment 11010 is locked and not held: it is missing from the wearable list but still
        // found by id. An unknown id gives null or false and does not throw.
        Assert.DoesNotContain(p.GetCanClothesByType(CType.Clothes)!, r => r.id == 11010);
        Assert.Equal("服11010", p.GetCloth(11010)!.name);
        Assert.False(p.HasPossessedClothes(11010));
        Assert.True(p.HasPossessedClothes(11000));
        Assert.False(p.HasPossessedClothes(99999));
        Assert.Null(p.GetCloth(99999));

        rig.Hold(Kind.Clothes, 11010);
        // This is asked before the second Build, so possession must come from the save and not
        // from a list made earlier.
        Assert.True(p.HasPossessedClothes(11010));
        rig.Build();
        Assert.Equal([11000, 11010], p.GetCanClothesByType(CType.Clothes)!.Select(r => r.id));
        // Three free base garments and the newly held 11010.
        Assert.Equal(4, p.GetClothesCount());
    }

    /// <summary>
    /// Three home effects give a tab count of 2 and one gives 0; an empty list also gives 0, not
    /// -1. The list itself keeps its full length.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(3, 2, 2, 1)]
    [InlineData(0, 0, 0, 0)]
    public void The_effect_tabs_count_one_less_than_their_lists(int home, int touch, int effectTab, int touchTab)
    {
        using var rig = new CatalogueRig(effects: CatalogueRig.Effects(home, touch), skins: CatalogueRig.Skins((20000, false), (20010, true), (20020, false)));
        rig.Build();
        var p = rig.Parser;
        Assert.Equal(home, p.GetCanHomeEffect().Count);
        Assert.Equal(effectTab, p.GetClothesCount(CType.Effect));
        Assert.Equal(touchTab, p.GetClothesCount(CType.TouchEffect));
        // Skins lose nothing from their count: the two rows flagged false are counted, and 20010,
        // flagged true and not held, is left out.
        Assert.Equal(2, p.GetClothesCount(CType.Skin));
    }

    [Fact]
    public void Types_without_a_wearable_row_have_no_list_and_count_nothing()
    {
        using var rig = new CatalogueRig();
        rig.Build();
        // Callers have to handle null here, because a type with nothing wearable has no list at
        // all, while its count is a plain 0.
        Assert.Null(rig.Parser.GetCanClothesByType(CType.tail));
        Assert.Equal(0, rig.Parser.GetClothesCount(CType.tail));
        Assert.Null(rig.Parser.GetCanClothesByType(CType.OnHead));
        Assert.Equal(0, rig.Parser.GetClothesCount(CType.Voice));
        // Three function ids are held but two count as voices; 99 does not.
        rig.Hold(Kind.Function, 30000, 30010, 99);
        Assert.Equal(2, rig.Parser.GetClothesCount(CType.Voice));
    }

    [Theory]
    [InlineData(15010, "【帽子】服15010")]
    [InlineData(11010, "【服】服11010")]
    [InlineData(99999, "")]
    public void Type_and_name_drop_the_accessory_prefix(int id, string text)
    {
        using var rig = new CatalogueRig();
        rig.Build();
        Assert.Equal(text, rig.Parser.GetClothTypeAndName(id));
    }

    /// <summary>
    /// The product brings hair 12010 and skin 20010. The hair takes the place of 12000 at the same
    /// index, the other worn garments keep their order, and the skin goes into its own field.
    /// </summary>
    [Fact]
    public void The_diet_frame_dresses_the_worn_outfit_with_the_products_items_once()
    {
        var products = new ProductInfo
        {
            TableSheet = new ProductInfo.Table
            {
                Param = [new() { id = CharacterData.DietFrameProductId, containsType = [Kind.Clothes, Kind.Skin], containsId = [12010, 20010] }],
            },
        };
        using var rig = new CatalogueRig(products: products, setup: s =>
        {
            s.CharacterData.ClothesIds = [11000, 12000, 13000, 15010, 19010];
            s.CharacterData.SetChangeColor(15010, new HSV(10, 20, 30));
        });
        rig.Build(CatalogueRig.Clothes(CatalogueRig.Row(12010, CType.HairStyle), CatalogueRig.Row(19010, CType.neck)));
        var ch = rig.Save.CharacterData;
        // Taken before the call because the new frame is appended, which makes the old count its
        // index.
        int n = ch.GetFavoriteCount();
        rig.Parser.AddFavorite(Target.Diet);
        var frame = ch.GetFavorite(n);
        Assert.Equal([11000, 12010, 13000, 15010, 19010], frame.ClothesIds);
        // Colours run parallel to the garment ids. Only 15010 was recoloured, so the fourth entry
        // carries its colour and the rest are white.
        Assert.Equal([HSV.White.Pack(), HSV.White.Pack(), HSV.White.Pack(), new HSV(10, 20, 30).Pack(), HSV.White.Pack()], frame.Colors);
        Assert.Equal(20010, frame.SkinId);
        Assert.Equal(EffectInfo.DataTag.Tag.None, frame.EffectTag);
        Assert.Equal(EffectInfo.TouchData.Tag.Default, frame.TouchEffectTag);
        Assert.Equal(n, ch.GetFavoriteIndex(Target.Diet));

        int count = ch.GetFavoriteCount();
        // A second call must log its refusal and leave both the number of favourites and the
        // existing frame as they were.
        rig.Parser.AddFavorite(Target.Diet);
        Assert.True(rig.Log.Any("既にお気に入りはありまぁす!"));
        Assert.Equal(count, ch.GetFavoriteCount());
        Assert.Equal([11000, 12010, 13000, 15010, 19010], ch.GetFavorite(n).ClothesIds);
    }

    [Fact]
    public void Level_rows_are_looked_up_by_level_and_the_greatest_is_the_last()
    {
        using var rig = new CatalogueRig();
        // Rows are out of order on purpose: a lookup by position, or taking the last row as the
        // greatest, would give level 2 with its count of 4.
        rig.Build(levels: new ClosetInfo { TableSheet = new ClosetInfo.Table { Param = [new() { level = 3, count = 8 }, new() { level = 1 }, new() { level = 2, count = 4 }] } });
        Assert.Equal(3, rig.Parser.GetClosetLevelMax());
        Assert.Equal(8, rig.Parser.GetClosetLevelInfo(3)!.count);
        Assert.Null(rig.Parser.GetClosetLevelInfo(4));
    }

    [Fact]
    public void A_missing_table_reads_as_empty_with_one_line()
    {
        using var rig = new CatalogueRig();
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so the finally block restores it even if
        // Build throws.
        Console.SetError(err);
        try { rig.Parser.Build(null, null, null); }
        finally { Console.SetError(old); }
        Assert.Contains("Assets/ClothesInfo", err.ToString());
        Assert.Equal(0, rig.Parser.GetClothesCount());
        Assert.Equal(0, rig.Parser.GetClosetLevelMax());
    }

    [Fact]
    public void Recolourable_rows_are_found_only_among_the_wearable()
    {
        using var rig = new CatalogueRig();
        rig.Build();
        // The recolourable garment 11010 is in the catalogue but not yet held, so the answer is
        // false until it is held and the lists are rebuilt.
        Assert.False(rig.Parser.CheckColorChangeInCanCloth());
        rig.Hold(Kind.Clothes, 11010);
        rig.Build();
        Assert.True(rig.Parser.CheckColorChangeInCanCloth());
        // The inner type is found for 15010 although that garment is not held.
        Assert.Equal(Inner.OnHead, rig.Parser.GetClothesInnerType(15010));
    }
}
