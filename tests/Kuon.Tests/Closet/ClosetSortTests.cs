/*
 * Checks the order that ClosetSort gives to closet entries built by hand, with no closet open.
 * Item makes an entry, Row gives it bonus values, and Sort builds the component with its toggles
 * set. Each test then compares the entry numbers returned by Order.
 */
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Tests.Closet;

public sealed class ClosetSortTests
{
    private static ClosetRowEntry Item(int no, ClothesInfo.TableParam? row, bool star = false, bool shown = true)
    {
        // An entry counts as hidden until Enable is called, and Order puts hidden ones behind all
        // the shown ones.
        var item = new ClosetRowEntry();
        item.Init(no, "", _ => { }, row, star);
        if (shown) item.Enable();
        return item;
    }

    private static ClosetSort Sort(params bool[] on)
    {
        // The position of a flag decides its meaning: 0 is sync, 2 is coin and 3 is often used
        // first.
        var toggles = on.Select(_ => (Toggle?)GameObject.CreateUI("T").AddComponent<Toggle>()).ToArray();
        var sort = GameObject.CreateUI("Sort").AddComponent<ClosetSort>(s => s.toggles = toggles);
        // the dialog opens with the saved settings; the test's are put after
        for (int i = 0; i < on.Length; i++) toggles[i]!.SetIsOnWithoutNotify(on[i]);
        return sort;
    }

    private static ClothesInfo.TableParam Row(int sync, int exp, int coin) => CatalogueRig.Row(1, CType.Clothes, sync: sync, exp: exp, coin: coin);

    [Fact]
    public void With_sync_and_coin_on_the_score_decides_and_equal_scores_keep_the_catalogue_order()
    {
        using var rig = new CatalogueRig();
        var sort = Sort(true, false, true, false);
        var a = Item(2, Row(5, 9, 0));
        var b = Item(4, Row(3, 0, 2));
        var c = Item(1, Row(2, 0, 2));
        var d = Item(3, Row(6, 0, 0));
        // Sync plus coin gives 6 for entry 3, 5 + 0 for entry 2, 3 + 2 for entry 4 and 2 + 2 for
        // entry 1. Entries 2 and 4 tie and go by number; the 9 experience of entry 2 adds nothing
        // while its toggle is off.
        Assert.Equal([3, 2, 4, 1], sort.Order([a, b, c, d]).Select(i => i.No));
    }

    [Fact]
    public void Often_used_first_puts_the_empty_effect_then_the_starred_and_hidden_entries_last()
    {
        using var rig = new CatalogueRig();
        var sort = Sort(false, false, false, true);
        var list = new[] { Item(90010, null, star: true), Item(90000, null), Item(90040, null, shown: false), Item(90020, null), Item(90030, null, star: true) };
        // 90000 leads without a star, and the two starred entries keep their numeric order between
        // them.
        Assert.Equal([90000, 90010, 90030, 90020, 90040], sort.Order(list).Select(i => i.No));
    }

    [Fact]
    public void Garments_without_toggles_keep_the_catalogue_order_and_the_button_looks_off()
    {
        using var rig = new CatalogueRig();
        var sort = Sort(false, false, false, false);
        var list = new[] { Item(3, Row(9, 9, 9)), Item(1, Row(0, 0, 0)), Item(2, Row(5, 0, 0), shown: false), Item(0, Row(1, 1, 1)) };
        // Entry 3 has the highest values but stays behind 0 and 1, and entry 2 follows it only
        // because it is hidden.
        Assert.Equal([0, 1, 3, 2], sort.Order(list).Select(i => i.No));
        Assert.False(sort.AnyOn);
    }
}
