/*
 * Works the weather settings through taps on the option screen, as a user would, and checks the
 * page, the save data and the stored forecasts. Rig starts an option screen with the weather key
 * and two area codes; Open, ChooseSlot, Choose and Leave then have to be called in that order,
 * since each relies on the page the one before has brought up. The page edits a working copy of
 * the areas, and the tests read the saved areas after Leave.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Tests.Option;
using Kuon.Weather;
using Kuon.Weather.Settings;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Weather.Settings;

/// <summary>The weather settings of the option screen: the two areas, the area list, deleting, leaving.</summary>
public sealed class WeatherSettingsTests
{
    /// <summary>
    /// Stands in for the list's sound, so a test can tell how many times one tap made it play.
    /// </summary>
    private sealed class Counting : ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    private static void WithKey(SaveData d) => d.ProductData.AddItemUnlockKey(Kind.Function, Kuon.Home.Interface.HomeKeys.Weather);

    /// <summary>
    /// The key is always added, because without it the option screen has no weather row to tap.
    /// </summary>
    private static OptionRig Rig(string first = "6200", string second = "", Action<SaveData>? more = null) => new(d =>
    {
        WithKey(d);
        d.OptionData.WeatherOption.SetWeatherArea(0, first);
        d.OptionData.WeatherOption.SetWeatherArea(1, second);
        more?.Invoke(d);
    });

    /// <summary>
    /// Looks the part up at each use and includes inactive objects, so a page can be examined while
    /// it is closed.
    /// </summary>
    private static T Part<T>() where T : Component => OptionRig.The<Kuon.Option.OptionScene>().GetComponentInChildren<T>(true)!;
    private static WeatherInfoSetting Setting => Part<WeatherInfoSetting>();
    private static WeatherAreaPage AreaPage => Part<WeatherAreaPage>();
    private static WeatherAreaCategoryList List => Part<WeatherAreaCategoryList>();
    private static string[] Titles => Setting.title.Select(t => t!.Value).ToArray();

    private static void Open(OptionRig o)
    {
        o.TapRow("Weather");
        // The half second lets the page finish opening; the check then stops the test here and not
        // at some later tap.
        o.Session.StepSeconds(0.5f);
        Assert.True(Setting.IsOpen);
    }

    private static void Leave(OptionRig o)
    {
        o.Tap(Setting.backObject!.Transform.Find("Back")!.GameObject);
        o.Session.StepSeconds(0.5f);
        Assert.False(Setting.IsOpen);
    }

    private static void ChooseSlot(OptionRig o, int slot)
    {
        // The objects are named from 1 and the slots count from 0: slot 0 is changed through
        // "Area1".
        o.Tap(OptionRig.Find("Area" + (slot + 1)).Transform.Find("Change")!.GameObject);
        o.Session.StepSeconds(0.5f);
        Assert.True(AreaPage.offset!.ActiveInHierarchy);
        Assert.Equal(slot, AreaPage.SelectAreaNo);
    }

    private static AreaCategoryItem Region(string name) => List.itemAreaList.Single(r => r.Label == name);

    private static void Tap(OptionRig o, Component item)
    {
        o.Tap(item.GameObject);
        o.Session.StepSeconds(0.1f);
    }

    /// <summary>
    /// The three levels have to be tapped from the top down, because a prefecture or a city is
    /// shown only while its parent is open. The last tap also leaves the area page, hence the
    /// longer wait.
    /// </summary>
    private static void Choose(OptionRig o, string region, string prefecture, string city)
    {
        var r = Region(region);
        Tap(o, r);
        var p = r.itemPrefectureList.Single(x => x.Label == prefecture);
        Tap(o, p);
        Tap(o, p.itemCityList.Single(c => c.Title!.Value == city));
        o.Session.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_weather_row_is_there_with_the_weather_key_only(bool key)
    {
        using var o = new OptionRig(d => { if (key) WithKey(d); });
        Assert.Equal(key, OptionRig.Shown("Weather"));
    }

    /// <summary>
    /// An empty slot reads 未設定 only when the other one is filled; with both empty, both show 大阪. A
    /// code the table lacks, such as 9999, also reads 未設定.
    /// </summary>
    [Theory]
    [InlineData("6200", "", "大阪", "未設定")]
    [InlineData("", "", "大阪", "大阪")]
    [InlineData("", "4410", "未設定", "東京")]
    [InlineData("9999", "", "未設定", "未設定")]
    public void The_areas_show_their_city_names(string first, string second, string name0, string name1)
    {
        using var o = Rig(first, second);
        Open(o);
        Assert.Equal([name0, name1], Titles);
    }

    [Fact]
    public void With_one_area_the_delete_is_refused()
    {
        using var o = Rig("", "4410");
        Open(o);
        // The only area is in the second slot, so the refusal has to go by the number of areas
        // left and not by the slot chosen.
        ChooseSlot(o, 1);
        o.Tap(OptionRig.Find("Delete"));
        Assert.Equal([WeatherAreaPage.CannotDelete], o.DialogTexts());
        Assert.Equal(["OK"], o.DialogButtons());
        o.Answer("OK");
        // Checks the page's working copy: after the refusal both codes are as they were.
        Assert.Equal(("", "4410"), (Setting.TmpSaveDataFirst, Setting.TmpSaveDataSecond));
    }

    [Fact]
    public void Deleting_the_first_of_two_areas_moves_the_second_up()
    {
        using var o = Rig("6200", "4410");
        Open(o);
        Assert.Equal(["大阪", "東京"], Titles);
        ChooseSlot(o, 0);
        o.Tap(OptionRig.Find("Delete"));
        Assert.Equal([WeatherAreaPage.DeleteQuestion], o.DialogTexts());
        Assert.Equal(["はい", "いいえ"], o.DialogButtons());
        o.Answer("はい");
        o.Session.StepSeconds(0.5f);
        Assert.Equal(["東京", "未設定"], Titles);
        // Deleting closes just the area page; the settings page under it stays, and Leave needs it
        // there.
        Assert.False(AreaPage.offset!.ActiveInHierarchy);
        Assert.True(Setting.GameObject.ActiveInHierarchy);
        Leave(o);
        // The second code has moved to slot 0 and slot 1 is empty, so the remaining area is the
        // first again.
        Assert.Equal(("4410", ""), (o.Memory.OptionData.WeatherOption.GetWeatherArea(0), o.Memory.OptionData.WeatherOption.GetWeatherArea(1)));
    }

    [Fact]
    public void One_city_may_be_chosen_for_both_areas()
    {
        using var o = Rig();
        Open(o);
        ChooseSlot(o, 1);
        Choose(o, "近畿", "大阪府", "大阪（大阪府）");
        Assert.Equal(["大阪", "大阪"], Titles);
        // -1 means that no slot is being changed any more.
        Assert.Equal(-1, AreaPage.SelectAreaNo);
        Leave(o);
        Assert.Equal("6200", o.Memory.OptionData.WeatherOption.GetWeatherArea(1));
    }

    [Fact]
    public void Closing_a_region_closes_its_open_prefecture_with_one_sound_and_a_hidden_list_collapses()
    {
        using var o = Rig();
        Open(o);
        ChooseSlot(o, 0);
        var sound = new Counting();
        List.soundSE = sound;
        var kinki = Region("近畿");
        Tap(o, kinki);
        Assert.All(kinki.itemPrefectureList, p => Assert.True(p.GameObject.ActiveInHierarchy));
        var osaka = kinki.itemPrefectureList.Single(p => p.Label == "大阪府");
        Tap(o, osaka);
        Assert.True(osaka.itemCityList.Single().GameObject.ActiveInHierarchy);
        Assert.Equal(2, sound.Count);

        Tap(o, kinki);
        // One tap closes two levels, the region and its open prefecture, but adds a single sound:
        // 2 becomes 3, not 4.
        Assert.Equal(3, sound.Count);
        Assert.False(osaka.IsOpen);
        Assert.All(kinki.itemPrefectureList, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(osaka.itemCityList.Single().GameObject.ActiveSelf);

        // opened again and the page left: the list is closed and back at its top, without a sound
        Tap(o, Region("北海道"));
        Tap(o, Region("北海道").itemPrefectureList.Single());
        // Scrolled down by hand, as otherwise the check for a Y of 0 would pass without anything
        // being reset.
        List.ContentParent!.AnchoredPosition = List.ContentParent.AnchoredPosition with { Y = 200 };
        int before = sound.Count;
        o.Tap(OptionRig.Find("Offset").Transform.Find("BackBar")!.Find("Back")!.GameObject);
        o.Session.StepSeconds(0.5f);
        Assert.All(List.itemAreaList, r => Assert.False(r.IsOpen));
        Assert.All(List.itemAreaList.SelectMany(r => r.itemPrefectureList), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Equal(0, List.ContentParent.AnchoredPosition.Y);
        Assert.Equal(before, sound.Count);
    }

    /// <summary>Stored forecasts of both slots, each for the area its slot names.</summary>
    private static void StoreForecasts(string first, string second)
    {
        var record = WeatherData.GetWeatherData()!;
        foreach (var (loc, code) in new[] { (WeatherData.LocationEnum.Area1, first), (WeatherData.LocationEnum.Area2, second) })
        {
            var l = record.GetLocationData(loc)!;
            // The area code is set in both places, the slot's setting and the connection's record,
            // so the forecast belongs to the area its slot names.
            l.LocationParam = new WeatherData.LocationSetting(loc, code);
            l.ConnectInfo_Days.AreaCode = code;
            l.SetElementDays([new WeatherElement_Day { Date = "2026-05-03", Telop = "100" }], true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_writes_the_page_and_drops_only_the_changed_areas_forecasts(bool change)
    {
        using var o = Rig("6200", "4410");
        StoreForecasts("6200", "4410");
        Open(o);
        o.Tap(Setting.weatherNoticeToggleOFF!.GameObject);
        o.Tap(Setting.calendarRecordToggleOFF!.GameObject);
        // The calendar switch is in the option already while the page is open; the notice and the
        // areas are checked after leaving.
        Assert.False(o.Memory.OptionData.WeatherOption.CalendarRecord);
        if (change)
        {
            ChooseSlot(o, 0);
            Choose(o, "関東", "東京都", "東京（東京都）");
            Assert.Equal(["東京", "東京"], Titles);
        }
        Leave(o);
        var option = o.Memory.OptionData.WeatherOption;
        Assert.Equal((false, false, change ? "4410" : "6200", "4410"), (option.WeatherNotice, option.CalendarRecord, option.GetWeatherArea(0), option.GetWeatherArea(1)));
        var record = WeatherData.GetWeatherData()!;
        // Changing slot 0 from 6200 to 4410 empties its forecasts. Slot 1 keeps its own, although
        // both slots now name the same area; without a change both keep theirs.
        Assert.Equal(change ? 0 : 1, record.GetLocationData(WeatherData.LocationEnum.Area1)!.ElemDays.Count);
        Assert.Single(record.GetLocationData(WeatherData.LocationEnum.Area2)!.ElemDays);
        // The file is written some time after the page closes, so the test steps until it holds
        // both the area and the notice.
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.OptionData.WeatherOption.GetWeatherArea(0) == (change ? "4410" : "6200") && !o.Saved.OptionData.WeatherOption.WeatherNotice));
    }

    [Fact]
    public void Fifty_openings_leave_one_list()
    {
        using var o = Rig();
        for (int i = 0; i < 50; i++)
        {
            Open(o);
            Leave(o);
        }
        Open(o);
        o.Session.Step(2);
        var content = List.ContentParent!.Transform;
        // Regions, prefectures and cities are all direct children of the one content object, 33 in
        // total. Building them anew at each of the 51 openings would leave 1683.
        Assert.Equal(8 + 12 + 13, content.Children.Count);
        Assert.Equal(8, List.itemAreaList.Count);
        Assert.Equal(12, List.itemAreaList.Sum(r => r.itemPrefectureList.Count));
        Assert.Equal(13, List.itemAreaList.Sum(r => r.itemPrefectureList.Sum(p => p.itemCityList.Count)));
        // The children also have to stand in the order of CreatedItems, not merely match it in
        // number.
        Assert.Equal(content.Children.Select(c => c.GameObject), List.CreatedItems);
    }
}
