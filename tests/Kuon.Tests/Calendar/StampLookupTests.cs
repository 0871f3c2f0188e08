/*
 * Checks how a stamp number finds its place in the palette and how saved stamp names are filled up
 * from the master table. Numbers run through four lists of 24 places, so the list is number / 24
 * and the place is number % 24. The lookup tests read items from an opened app. The name tests
 * call CalendarStampSetting.Init on bare save data, and then follow the same rule through the
 * palette, the settings page and Save.
 */
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;

namespace Kuon.Tests.Calendar;

public sealed class StampLookupTests
{
    /// <summary>
    /// Items exist for 0 to 95, so -1, 96 and 10,000 give null. 74 is 3 * 24 + 2, hence list 3,
    /// place 2.
    /// </summary>
    [Theory]
    [InlineData(-1, false, -1, -1)]
    [InlineData(96, false, -1, -1)]
    [InlineData(10_000, false, -1, -1)]
    [InlineData(74, true, 3, 2)]
    [InlineData(3, true, 0, 3)]
    public void Stamp_numbers_resolve_to_their_palette_place(int number, bool found, int list, int place)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var item = app.Stamps.GetStampItem(number);
        Assert.Equal(found, item != null);
        if (item == null) return;
        Assert.Equal((list, place), (item.StampListIndex, item.MyIndex));
        Assert.Equal(number, item.StampNumber);
    }

    [Fact]
    public void Places_past_a_list_s_stamps_show_nothing_and_do_not_lift()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var table = MasterDataLoader.Load<StampInfo>(CalendarStampSetting.StampAssetPath)!;
        for (int list = 0; list < 4; list++)
            for (int place = 0; place < StampInfo.StampsPerList; place++)
            {
                // A place past the list's own stamps still has an item, so the lookup is not null
                // there; the item is in the Hide state with a fully transparent icon.
                var item = app.Stamps.GetStampItem(list * 24 + place)!;
                bool has = place < table.StampListInfo[list].StampItemInfo.Count;
                Assert.Equal(has ? StampListItem.State.Neutral : StampListItem.State.Hide, item.CurrentState);
                if (!has) Assert.Equal(0, item.iconImage!.Color.A);
            }
    }

    /// <summary>
    /// The saved lists hold 1, 20, 0 and 2 names. Init keeps what is saved by position and adds the
    /// table's names from that index on, so a one-name list becomes "mine" followed by the table's
    /// second name onwards.
    /// </summary>
    [Fact]
    public void A_saved_name_list_shorter_than_the_table_is_lengthened_from_it_keeping_the_user_s_names()
    {
        var table = MasterDataLoader.Load<StampInfo>(CalendarStampSetting.StampAssetPath)!;
        var names = table.StampListInfo.Take(4).Select(l => l.StampItemInfo.Select(i => i.name).ToList()).ToList();
        var save = new SaveData();
        save.Initialize();
        save.IsInitialziedInfoForStampList = true;
        save.StampList1Names = ["mine"];
        // The x prefix tells a kept name from one filled in from the table.
        save.StampList2Names = names[1].Take(20).Select(n => "x" + n).ToList();
        save.StampList3Names = [];
        save.StampList4Names = names[3].Take(2).ToList();
        CalendarStampSetting.Init(save);
        Assert.Equal(["mine", .. names[0].Skip(1)], save.StampList1Names);
        Assert.Equal([.. names[1].Take(20).Select(n => "x" + n), .. names[1].Skip(20)], save.StampList2Names);
        Assert.Equal(names[2], save.StampList3Names);
        Assert.Equal(names[3].Count, save.StampList4Names.Count);
    }

    [Fact]
    public void A_saved_list_2_of_20_names_names_places_20_to_23_from_the_table_in_the_palette_and_the_settings()
    {
        var table = MasterDataLoader.Load<StampInfo>(CalendarStampSetting.StampAssetPath)!;
        var names = table.StampListInfo[1].StampItemInfo.Select(i => i.name).ToList();
        Assert.Equal(24, names.Count);
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0), d => d.StampList2Names = names.Take(20).Select(n => "x" + n).ToList());
        app.Open();
        // List 2 has index 1, so its places are stamps 24 to 47. Place 20 is stamp 44, the first
        // to take its name from the table.
        for (int place = 0; place < 24; place++)
            Assert.Equal(place < 20 ? "x" + names[place] : names[place], app.Stamps.GetStampItem(24 + place)!.GetEventName());
        app.TapAndSettle(app.MainUI, "StampSetting");
        var page = Kuon.Engine.Core.EngineObject.FindObjectsOfType<CalendarStampSettingUI>(includeInactive: true).Single();
        var rows = page.stampEditList[1].stampEditListItemList;
        Assert.Equal(names.Count, rows.Count);
        Assert.Equal(names[23], rows[23].textInputField!.Text);
        // Place 22 lies past the 20 saved names, so saving has to store the full list of 24, with
        // the table's names at 20, 21 and 23.
        rows[22].textInputField!.Text = "新しい";
        app.TapAndSettle(page, "Save");
        var saved = Kuon.Data.Save.SaveSystem.Instance!.SaveData!.StampList2Names;
        Assert.Equal([.. names.Take(20).Select(n => "x" + n), names[20], names[21], "新しい", names[23]], saved);
    }
}
