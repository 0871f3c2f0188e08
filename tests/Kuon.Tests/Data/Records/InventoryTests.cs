/*
 * Checks the product and item records against small tables the tests set up themselves. Product
 * tests start from WithProduct, which registers a one-row table and has the product record load
 * it; item tests use the coin, ticket and favourite limits held by RecordFixture. Restarts are
 * imitated by RoundTrip, which serializes a record and reads the text into a new object. The
 * fixture replaces static services and the content root, so each test holds it in a using and has
 * it restored before the next one.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

public class InventoryTests
{
    /// <summary>
    /// The id of the sole row in the table; any other id a test adds is owned without a row behind
    /// it.
    /// </summary>
    private const int Product = 40100;

    /// <summary>
    /// Kinds and ids in the row pair up by position: Clothes goes with 10100 and Skin with 20010.
    /// The table must be registered before Initialize, because that call is what reads it into the
    /// record. The caller disposes the returned fixture.
    /// </summary>
    private static RecordFixture WithProduct()
    {
        var f = new RecordFixture();
        RecordFixture.UseProducts((Product, [ProductInfo.Item.Contains.Clothes, ProductInfo.Item.Contains.Skin], [10100, 20010]));
        f.Save.ProductData.Initialize();
        return f;
    }

    [Fact]
    public void Owning_a_product_holds_every_item_it_contains()
    {
        using var f = WithProduct();
        var products = f.Save.ProductData;
        // Having the row in the table is not enough: nothing is unlocked until the product itself
        // is owned.
        Assert.False(products.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 10100));
        products.AddProduct(Product);
        Assert.True(products.HasProduct(Product));
        Assert.True(products.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 10100));
        Assert.True(products.HasItemUnlockKey(ProductInfo.Item.Contains.Skin, 20010));
        // 20010 was unlocked as Skin, so asking for it as Clothes must fail; a lookup that ignored
        // the kind would pass the lines above and be caught here.
        Assert.False(products.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 20010));
    }

    [Fact]
    public void Inventory_survives_a_restart()
    {
        using var f = WithProduct();
        var products = f.Save.ProductData;
        products.AddProduct(Product);
        products.AddProduct(99999); // not in the table: stays owned, unlocks nothing
        products.AddItemUnlockKey(ProductInfo.Item.Contains.Motion, 3);
        products.AddProductUnlockKey(41500);

        // Four sources go into the stored text: a product with a row, a product without one, an
        // item earned directly and a product unlock key.
        var back = RecordFixture.RoundTrip(products);
        // right after reading only the items earned in play are held; the table comes with Initialize
        Assert.True(back.HasItemUnlockKey(ProductInfo.Item.Contains.Motion, 3));
        Assert.False(back.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 10100));
        back.Initialize();
        // The clothes item is not stored as such; Initialize derives it again from the owned
        // product and the table, and must merge it with the earned Motion item instead of
        // replacing that.
        Assert.True(back.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 10100));
        Assert.True(back.HasItemUnlockKey(ProductInfo.Item.Contains.Motion, 3));
        Assert.True(back.HasProduct(99999));
        // Both 40100 and 99999 count, so an id without a row is neither dropped on reading nor by
        // Initialize.
        Assert.Equal(2, back.HasProductCount);
        Assert.True(back.HasProductUnlockKey(41500));
    }

    [Fact]
    public void Unheld_kind_gives_an_empty_set_that_stores_nothing()
    {
        using var f = WithProduct();
        var products = f.Save.ProductData;
        var motions = products.GetUnlockItemList(ProductInfo.Item.Contains.Motion);
        Assert.Empty(motions);
        // The set handed out for a kind with no items is detached: adding 5 to it must not unlock
        // Motion 5, nor show up in the set returned by the next call.
        motions.Add(5);
        Assert.False(products.HasItemUnlockKey(ProductInfo.Item.Contains.Motion, 5));
        Assert.Empty(products.GetUnlockItemList(ProductInfo.Item.Contains.Motion));
    }

    [Fact]
    public void Starred_items_keep_their_order_without_duplicates()
    {
        using var f = WithProduct();
        var products = f.Save.ProductData;
        products.AddOftenUse(3);
        products.AddOftenUse(1);
        // Adding 3 again neither duplicates it nor moves it to the end, so the list stays 3, 1.
        products.AddOftenUse(3);
        // Removing an id that was never starred leaves the list as it is and does not throw.
        products.RemoveOftenUse(7);
        Assert.Equal([3, 1], products.OftenUseIds);
        products.RemoveOftenUse(3);
        Assert.False(products.CheckStar(3));
        Assert.True(products.CheckStar(1));
    }

    [Fact]
    public void Sort_toggles_are_stored_and_saved()
    {
        using var f = WithProduct();
        f.Save.ProductData.SaveToggle(true, false, true, false);
        // One call stores four toggles but asks for a single save. The total also shows that
        // building the fixture asked for none.
        Assert.Equal(1, f.SaveRequests);
        var back = RecordFixture.RoundTrip(f.Save.ProductData);
        Assert.Equal((true, false, true, false), (back.SyncSort, back.InfoSort, back.ChipSort, back.FavoriteSort));
    }

    /// <summary>
    /// The rows change one condition at a time: level 9 fails with the option on, and level 11
    /// passes or fails with the option alone.
    /// </summary>
    [Theory]
    [InlineData(9, true, false)]
    [InlineData(11, true, true)]
    [InlineData(11, false, false)]
    public void Idle_chatter_needs_level_above_ten_and_the_option(int level, bool option, bool expected)
    {
        using var f = WithProduct();
        f.Save.CharacterData.NowRelationLevel = level;
        f.Save.OptionData.IdlingVoice = option;
        Assert.Equal(expected, f.Save.ProductData.HasCanPlayIdlingVoice());
    }

    // item, held, added, stored, then the counters (getMemory, consumeMemory, getTicket, consumeTicket)
    [Theory]
    [InlineData(ItemInfo.Item.ID.Coin, 9900, 500, 10000, 500u, 0u, 0u, 0u)]
    [InlineData(ItemInfo.Item.ID.Coin, 150, -200, 0, 0u, 200u, 0u, 0u)]
    [InlineData(ItemInfo.Item.ID.Ticket, 1, -3, 0, 0u, 0u, 0u, 3u)]
    [InlineData(ItemInfo.Item.ID.Ticket, 99, 5, 100, 0u, 0u, 5u, 0u)]
    [InlineData(ItemInfo.Item.ID.Study1, 2, 3, 5, 0u, 0u, 0u, 0u)]
    public void Add_item_stays_within_its_limits_and_counts_the_requested_amount(ItemInfo.Item.ID id, int held, int add, int stored, uint getMemory, uint consumeMemory, uint getTicket, uint consumeTicket)
    {
        using var f = WithProduct();
        var items = f.Save.ItemData;
        items.AddItem(id, held);
        // The first AddItem only sets up the held amount; resetting the counters here leaves just
        // the second call to be measured.
        f.Info.Reset(DateTime.UtcNow.Date);
        items.AddItem(id, add);
        // The stored count is clamped while the counters take the full request: 9900 + 500 stops
        // at 10000 but counts 500 gained, and 150 - 200 stops at 0 but counts 200 consumed. Study1
        // has no limit in the fixture, so 2 + 3 is simply 5.
        Assert.Equal(stored, items.GetItemCount(id));
        Assert.Equal((getMemory, consumeMemory, getTicket, consumeTicket), (f.Info.GetMemory, f.Info.ConsumeMemory, f.Info.GetTicket, f.Info.ConsumeTicket));
        // Coin and ticket changes must mark the counters for saving; ids above Ticket pass through
        // the second operand whatever the flag says.
        Assert.True(f.Info.IsNeedSave() || id > ItemInfo.Item.ID.Ticket);
    }

    [Theory]
    [InlineData(150, -200, false)]
    [InlineData(150, -150, true)]
    [InlineData(9990, 10, true)]
    [InlineData(9990, 11, false)]
    public void Is_add_item_tests_both_ends(int held, int add, bool expected)
    {
        using var f = WithProduct();
        f.Save.ItemData.AddItem(ItemInfo.Item.ID.Coin, held);
        // Both ends are inclusive: 150 - 150 = 0 and 9990 + 10 = 10000 are allowed, while -50 and
        // 10001 are refused.
        Assert.Equal(expected, f.Save.ItemData.IsAddItem(ItemInfo.Item.ID.Coin, add));
    }

    /// <summary>
    /// Id 5 is FavoriteEx. A missing entry and stored counts of 1 or 2 are raised to 3, and 5 is
    /// kept, so three is a floor and not a fixed value.
    /// </summary>
    [Theory]
    [InlineData("""{"typesSerialize":[0],"countSerialize":[40]}""", 3)]
    [InlineData("""{"typesSerialize":[5],"countSerialize":[1]}""", 3)]
    [InlineData("""{"typesSerialize":[5],"countSerialize":[2]}""", 3)]
    [InlineData("""{"typesSerialize":[5],"countSerialize":[5]}""", 5)]
    [InlineData("""{}""", 3)]
    public void StoredItemsAlwaysHoldAtLeastThreeFavouriteSlots(string json, int favorites)
    {
        using var f = new RecordFixture();
        Assert.Equal(favorites, FieldJson.Deserialize<ItemData>(json)!.GetItemCount(ItemInfo.Item.ID.FavoriteEx));
    }

    [Fact]
    public void Repeated_item_id_keeps_the_first_count_and_a_short_list_pairs_what_it_can()
    {
        using var f = new RecordFixture();
        // Pairs are formed by position: 0 with 10, 1 with 20, then 0 with 30, which loses to the
        // earlier 10. The last id, 2, has no count left and is not held.
        var items = FieldJson.Deserialize<ItemData>("""{"typesSerialize":[0,1,0,2],"countSerialize":[10,20,30]}""")!;
        Assert.Equal(10, items.GetItemCount(ItemInfo.Item.ID.Coin));
        Assert.Equal(20, items.GetItemCount(ItemInfo.Item.ID.Ticket));
        Assert.Equal(0, items.GetItemCount(ItemInfo.Item.ID.Study1));
    }

    [Fact]
    public void Clear_item_count_resets_only_held_items()
    {
        using var f = new RecordFixture();
        var items = f.Save.ItemData;
        items.AddItem(ItemInfo.Item.ID.FavoriteEx, 4);
        items.AddItem(ItemInfo.Item.ID.Coin, 50);
        items.ClearItemCount(ItemInfo.Item.ID.FavoriteEx);
        items.ClearItemCount(ItemInfo.Item.ID.Coin);
        items.ClearItemCount(ItemInfo.Item.ID.Study2);
        // Clearing returns favourites to their floor of 3, whereas coins drop to 0.
        Assert.Equal(3, items.GetItemCount(ItemInfo.Item.ID.FavoriteEx));
        Assert.Equal(0, items.GetItemCount(ItemInfo.Item.ID.Coin));
        // GetItemCount gives 0 for an item that is not held, so only the stored ids can show that
        // clearing Study2 created no entry.
        using var stored = System.Text.Json.JsonDocument.Parse(FieldJson.Serialize(items));
        var ids = stored.RootElement.GetProperty("typesSerialize").EnumerateArray().Select(e => e.GetInt32());
        Assert.DoesNotContain((int)ItemInfo.Item.ID.Study2, ids);
    }

    [Fact]
    public void Shop_looks_survive_a_restart()
    {
        using var f = new RecordFixture();
        f.Save.ItemData.ProductSelected.UnionWith([41010, 41020]);
        // The looks are kept as a set, so they are sorted before being compared.
        Assert.Equal([41010, 41020], RecordFixture.RoundTrip(f.Save.ItemData).ProductSelected.Order());
    }
}
