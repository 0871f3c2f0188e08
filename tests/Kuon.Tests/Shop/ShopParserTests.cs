/*
 * Checks how the shop parser sorts products into the states Has, Buy, Already and None, and what
 * it lists, labels and leaves out as a result. A test hands product rows to a ShopRig, whose setup
 * callback fills the save before the parser is built, and then questions the parser about single
 * products or whole tabs. The large theory runs one shared catalogue through many saves and dates;
 * the other tests bring small catalogues of their own for order, outfit mode, labels and damaged
 * rows. Outfit mode depends on scene flags that must be set before the build, so that test delays
 * it.
 */
using Kuon.Data.Master;
using Kuon.Shop;
using static Kuon.Tests.Shop.ShopRig;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using State = Kuon.Shop.ShopParser.ShowState;

namespace Kuon.Tests.Shop;

public sealed class ShopParserTests
{
    /// <summary>One product of each listing rule, all under the set tab unless said.</summary>
    private static List<ProductInfo.TableParam> Catalogue() =>
    [
        P(40001, Category.Set, locked: true, contents: C(11010)),
        P(40002, Category.Set, locked: true, contents: C(11020)),
        P(40003, Category.Set, locked: true, contents: C(12010)),
        P(40004, Category.Set),
        P(40005, Category.Clothes, level: 11, contents: C(12035)),
        P(ShopParser.UnlockMasterItems, Category.Voice, contents: F(80040)),
        P(ShopParser.UnlockGymSuit, Category.Clothes, contents: C(11585)),
        P(11665, Category.Clothes, contents: C(11665)),
        P(ShopParser.MasterFlower, Category.other, contents: C(19410)),
        P(ShopParser.ThirdBGM, Category.BGM, contents: F(85100)),
    ];

    /// <summary>
    /// One save and clock for the theory. Reached goes to RelationLevel and Current to
    /// NowRelationLevel, Functions and Clothes become unlock keys, and Owned holds product ids, not
    /// cloth ids. A null list adds nothing, and a null Now leaves the rig's default date in 2026.
    /// </summary>
    public sealed record Case(string Name, int Product, State Expected, DateTime? Now = null, int Reached = 10, int Current = 10,
        int[]? Functions = null, int[]? Clothes = null, int[]? Owned = null)
    {
        /// <summary>
        /// The test runner prints theory arguments through ToString, so a failure shows the short
        /// name instead of all the record's fields.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The rows come in pairs or triples around one rule, so that a single input flips the result.
    /// Ownership beats lock, level and date; holding all contents beats the lock; a product without
    /// contents counts as all held. The summer start is exclusive: 11:45:00 gives None and 11:45:01
    /// gives Buy. The level rule looks at the highest level reached, so 11 reached with a current
    /// level of 1 still gives Buy.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("owned wins over lock", 40001, State.Has, Owned: [40001]),
        new("owned wins over level", 40005, State.Has, Owned: [40005]),
        new("owned wins over date", 11665, State.Has, Now: new DateTime(2020, 1, 1), Owned: [11665]),
        new("all held though locked", 40002, State.Already, Clothes: [11020]),
        new("locked, not held", 40003, State.None),
        new("no contents", 40004, State.Already),
        new("level 11 not reached", 40005, State.None, Reached: 10),
        new("level 11 reached, now reset to 1", 40005, State.Buy, Reached: 11, Current: 1),
        new("master voice without 30040", ShopParser.UnlockMasterItems, State.None),
        new("master voice with 30040", ShopParser.UnlockMasterItems, State.Buy, Functions: [30040]),
        new("gym suit without 80040", ShopParser.UnlockGymSuit, State.None, Functions: [30040]),
        new("gym suit with 80040", ShopParser.UnlockGymSuit, State.Buy, Functions: [80040]),
        new("summer at its start", 11665, State.None, Now: new DateTime(2020, 6, 30, 11, 45, 0)),
        new("summer a second later", 11665, State.Buy, Now: new DateTime(2020, 6, 30, 11, 45, 1)),
        new("summer in 2021", 11665, State.Buy, Now: new DateTime(2021, 3, 1)),
        new("flower on the morning of 27 November", ShopParser.MasterFlower, State.Buy, Now: new DateTime(2020, 11, 27, 10, 0, 0), Functions: [30040]),
        new("flower without 30040", ShopParser.MasterFlower, State.None, Now: new DateTime(2020, 11, 27, 10, 0, 0)),
        new("flower the day before", ShopParser.MasterFlower, State.None, Now: new DateTime(2020, 11, 26, 23, 0, 0), Functions: [30040]),
        new("music on 10 December, all held", ShopParser.ThirdBGM, State.None, Now: new DateTime(2020, 12, 10, 12, 0, 0), Functions: [85100]),
        new("music after 11 December, all held", ShopParser.ThirdBGM, State.Already, Now: new DateTime(2020, 12, 11, 0, 0, 1), Functions: [85100]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void ListsEachProductByItsRules(Case c)
    {
        // The callback runs inside the rig's constructor, after its default levels of 10 are
        // written and before the parser is built, so the first build already sees these keys and
        // products.
        using var rig = new ShopRig(Catalogue(), now: c.Now, setup: s =>
        {
            s.CharacterData.RelationLevel = c.Reached;
            s.CharacterData.NowRelationLevel = c.Current;
            foreach (var f in c.Functions ?? []) s.ProductData.AddItemUnlockKey(Kind.Function, f);
            foreach (var id in c.Clothes ?? []) s.ProductData.AddItemUnlockKey(Kind.Clothes, id);
            foreach (var id in c.Owned ?? []) s.ProductData.AddProduct(id);
        });
        var p = rig.Parser;
        Assert.Equal(c.Expected, p.GetState(c.Product));
        var row = rig.Product(c.Product);
        // The tab number is the category cast to int. The count is compared first because the
        // parser may have made fewer lists than that number, and indexing past the end would throw
        // instead of meaning "not listed".
        bool listed = p.ShowProducts.Count > (int)row.type && p.ShowProducts[(int)row.type].Contains(row);
        // None is the one state that keeps a row out of its tab; the three predicates below must
        // each agree with their own state and stay false for the others.
        Assert.Equal(c.Expected != State.None, listed);
        Assert.Equal(c.Expected == State.Buy, p.IsBuyProducts(c.Product));
        Assert.Equal(c.Expected == State.Has, p.IsHasProducts(c.Product));
        Assert.Equal(c.Expected == State.Already, p.IsAlreadyProducts(c.Product));
    }

    [Fact]
    public void ATabListsBuyableThenOwnedThenAllHeld()
    {
        // Five rows share the clothes tab. Holding 11010 makes product 1 all held, and product 2
        // is owned outright, which leaves 3, 4 and 5 buyable. The sixth row sits in another tab to
        // show that counts don't mix.
        using var rig = new ShopRig(
        [
            P(1, Category.Clothes, contents: C(11010)), P(2, Category.Clothes, contents: C(11020)), P(3, Category.Clothes, contents: C(12010)),
            P(4, Category.Clothes, contents: C(12035)), P(5, Category.Clothes, contents: C(12055)), P(6, Category.Skin, contents: (Kind.Skin, 20010)),
        ], setup: s =>
        {
            s.ProductData.AddItemUnlockKey(Kind.Clothes, 11010);
            s.ProductData.AddProduct(2);
        });
        var p = rig.Parser;
        // Buyable rows come first in table order (3, 4, 5), then the owned 2, then the all-held 1,
        // although 1 and 2 lead the table.
        Assert.Equal([3, 4, 5, 2, 1], p.ShowProducts[(int)Category.Clothes].Select(r => r.id));
        Assert.Equal(5, p.GetProductCount((int)Category.Clothes));
        Assert.Equal(0, p.GetProductCount((int)Category.Set));
        Assert.Equal(1, p.GetProductCount((int)Category.Skin));
        Assert.Equal(0, p.GetProductCount((int)Category.BGM));
        // A tab number beyond the lists answers zero rather than throwing.
        Assert.Equal(0, p.GetProductCount(99));
    }

    [Fact]
    public void TheOutfitShopListsProductsSharingAClothOfTheOutfit()
    {
        // The build is held back because the parser has to see the closet flags, and those are set
        // only after the rig exists.
        using var rig = new ShopRig(
        [
            P(1, Category.Set, locked: true, contents: [C(11010), C(12010)]),
            P(2, Category.Clothes, contents: C(11020)),
            P(3, Category.Set),
            P(4, Category.Clothes, contents: C(12010)),
            P(5, Category.HairStyle, contents: C(11010)),
        ], build: false, setup: s =>
        {
            // Coordinate 1 is the outfit that SelectedCoordinateIndex picks below. Its clothes
            // 11010 and 12010 are what a product must share to be offered: 1 has both, 4 and 5
            // have one each, 2 has neither and 3 has no contents.
            s.CharacterData.CoordinateList[1].ClothIdList = [11010, 12010];
            s.ProductData.AddItemUnlockKey(Kind.Clothes, 11010);
        });
        var context = DataBase.Instance!.SceneContext;
        // The context is reached through a static instance, so the finally block turns this flag
        // off again even when an assertion fails.
        context.ClosetFavoriteToShop = true;
        context.SelectedCoordinateIndex = 1;
        try
        {
            rig.BuildParser();
            var p = rig.Parser;
            // In this mode there is one list for all categories, so index 0 holds set, clothes and
            // hair rows together instead of the set tab alone.
            Assert.Single(p.ShowProducts);
            // the locked set is offered here; the product without contents and the unrelated one are not
            Assert.Equal([1, 4, 5], p.ShowProducts[0].Select(r => r.id));
            // Product 5 was never added to the save as a product. Its only cloth, 11010, is held,
            // and here that is enough for Has, where the normal listing would say Already.
            Assert.True(p.IsHasProducts(5));
            // Product 1 still lacks 12010, so it can be bought in spite of its lock.
            Assert.True(p.IsBuyProducts(1));
            Assert.Equal(State.None, p.GetState(3));
        }
        finally { context.ClosetFavoriteToShop = false; }
    }

    [Fact]
    public void LabelsContentsWithTheirCategory()
    {
        using var rig = new ShopRig([P(1, Category.Set, contents: [C(17010), (Kind.Skin, 20010), F(30010), (Kind.Motion, 50010), (Kind.Effect, 90010), (Kind.TouchEffect, 95010)])]);
        var p = rig.Parser;
        // The category name of 17010 is two lines, "アクセサリー\n耳", and only the part after the break
        // becomes the label.
        Assert.Equal("【耳】服17010", p.GetContainsNameToTag(Kind.Clothes, 17010));
        Assert.StartsWith("【スキン】", p.GetContainsNameToTag(Kind.Skin, 20010));
        Assert.Equal("【性格】機能30010", p.GetContainsNameToTag(Kind.Function, 30010));
        // Function types treat a line break differently: "機\n能" keeps both halves, joined by a
        // slash.
        Assert.Equal("【機/能】機能60010", p.GetContainsNameToTag(Kind.Function, 60010));
        // A motion's name comes back bare, with no bracketed category, while GetContainsName below
        // gives an empty string for the same motion.
        Assert.Equal("手をふる", p.GetContainsNameToTag(Kind.Motion, 50010));
        Assert.StartsWith("【エフェクト】", p.GetContainsNameToTag(Kind.Effect, 90010));
        // A kind without a label yields an empty string and leaves a warning in the log that names
        // the kind.
        Assert.Equal("", p.GetContainsNameToTag(Kind.TouchEffect, 95010));
        Assert.True(rig.Log.Any(ShopParser.NoTagNameWarning + "TouchEffect"));
        Assert.Equal("服17010", p.GetContainsName(Kind.Clothes, 17010));
        Assert.Equal("", p.GetContainsName(Kind.Motion, 50010));
    }

    [Fact]
    public void ARowWhoseContentsTheTablesLackIsListedNowhere()
    {
        // Types and ids are parallel lists, and here two types face a single id, so the second
        // entry has no partner.
        var unequal = new ProductInfo.TableParam { id = 2, name = "不揃い", type = Category.Set, containsType = [Kind.Clothes, Kind.Clothes], containsId = [11010] };
        // Product 1 is damaged in the other way: 11010 exists, but the clothes table has no 99999.
        // Product 3 is sound and proves that a bad row doesn't take its neighbours with it.
        using var rig = new ShopRig([P(1, Category.Set, contents: [C(11010), C(99999)]), unequal, P(3, Category.Set, contents: C(11010))]);
        var p = rig.Parser;
        Assert.Equal([3], p.ShowProducts[0].Select(r => r.id));
        Assert.Equal(State.None, p.GetState(1));
        Assert.Equal(State.None, p.GetState(2));
        // Rows 1 and 2 name 11010 as well, yet the index from contents to products leaves them out
        // too.
        Assert.Equal([3], p.IncContains(Kind.Clothes, 11010)!.Select(r => r.id));
        Assert.True(rig.Log.Any("商品 1 は出品しません"));
        Assert.True(rig.Log.Any("商品 2 は出品しません"));
        // lookups of a bad row answer plainly
        Assert.Null(p.GetCloth(99999));
        Assert.Equal("", p.GetContainsNameToTag(Kind.Clothes, 99999));
        Assert.True(p.CheckColorChange(rig.Product(1)));
        Assert.True(p.CheckColorChange(rig.Product(3)));
        // Opening the dialog directly on a row that is not listed must still work, even with its
        // unequal lists.
        rig.Open(2);
        Assert.True(rig.Purchase.isShowing);
    }

    [Fact]
    public void TheMenuReadsTheSameReleaseRules()
    {
        // The catalogue is empty on purpose: the menu's answer comes from the date and the held
        // keys, without needing a product row. The date lies inside the flower's period, so only
        // key 30040 is missing.
        using var rig = new ShopRig([], now: new DateTime(2020, 11, 27, 10, 0, 0));
        Assert.False(Kuon.Home.Interface.Menu.IsReleased(ShopParser.MasterFlower, rig.Now));
        rig.Hold(Kind.Function, 30040);
        Assert.True(Kuon.Home.Interface.Menu.IsReleased(ShopParser.MasterFlower, rig.Now));
        // Product 12215 waits for a cloth key, not a function key, so holding 30040 changes
        // nothing for it.
        Assert.False(Kuon.Home.Interface.Menu.IsReleased(12215, rig.Now));
        rig.Hold(Kind.Clothes, ShopParser.UnlockItemKey);
        Assert.True(Kuon.Home.Interface.Menu.IsReleased(12215, rig.Now));
    }
}
