/*
 * Drives the weather popup with a clock the tests move, and checks what outlives a single showing.
 * Each test sets rig.Now, gives the service its answers, then opens, switches or closes the popup
 * and reads its items, the save data or the server's request count. The first repeats this 500
 * times to catch items, buttons or alarms that pile up; the other two keep the popup open while
 * midnight passes or newer forecasts arrive. Answers have to be in place before the opening or
 * prefetch that asks for them.
 */
using Kuon.Data.Records;
using Kuon.TestSupport;
using Kuon.Weather;

namespace Kuon.Tests.Weather.Popup;

/// <summary>The popup over many openings, across midnight and with the home refreshing the forecasts under it.</summary>
public sealed class WeatherPopupLongRunTests
{
    private static readonly DateTime Start = new(2026, 5, 3, 9, 10, 0);

    [Fact]
    public void Five_hundred_openings_keep_the_same_items_one_warning_one_reminder_and_end_idle()
    {
        using var rig = new PopupRig(Start, d =>
        {
            d.OptionData.WeatherOption.SetWeatherArea(0, "6200");
            d.OptionData.WeatherOption.SetWeatherArea(1, "4410");
        });
        // The first 300 after a dry slot moves with the clock: a forecast cut from 9:00 has it at
        // 15:00, one cut from 12:00 at 18:00. The single warning must therefore be replaced again
        // and again, not added to.
        var telops = new string?[] { "100", "200", "300", "300", "100", "100", "300", "100" };
        var p = rig.Popup;
        for (int i = 0; i < 500; i++)
        {
            // every 25th cycle the service keeps its answers until they time out, so the next one asks again; the
            // forecasts also go stale at 11:00 and 17:00; the cycles end at 21:40, before her bedtime
            rig.Now = Start.AddSeconds(90 * i);
            var now = rig.Now;
            if (i % 25 == 7)
            {
                rig.Service.Reply("daily", LoopbackHttpServer.Reply.Hold());
                rig.Service.Reply("hour3", LoopbackHttpServer.Reply.Hold());
                rig.Service.Reply("weekly", LoopbackHttpServer.Reply.Hold());
            }
            else
            {
                foreach (var area in new[] { "6200", "4410" }) Sky.All(rig.Service, now, now.AddMinutes(-5), area);
                // The start is rounded down to a 3-hour slot: at 10:40, 10 - 10 % 3 gives 9:00.
                rig.Service.Reply("hour3", Sky.Hour3(now.Date.AddHours(now.Hour - now.Hour % 3), now.AddMinutes(-5), telops));
            }
            rig.Open();
            if (i % 3 == 1) rig.Tab(p.ActiveTab == 0 ? 1 : 0);
            if (i % 5 == 2)
            {
                // Read before the arrow is pressed, because WaitShown waits for a showing beyond
                // this count.
                int shows = p.ShowCount;
                if (p.Adress == 0) p.AdressNext(); else p.AdressBack();
                rig.WaitShown(shows);
            }
            rig.Close();
            Assert.Equal(Kuon.Weather.WeatherHomePopup.WeatherState.WeatherIdle, p.State);
            Assert.False(rig.Wait.IsShowing);
        }
        rig.Home.Rig.Step(3);
        Assert.Equal(8, p.weatherTimes!.Transform.Children.Count);
        Assert.Equal(5, p.weatherWeek!.Children.Count);
        Assert.Equal(2, p.weatherDays!.Children.Count);
        var alarms = Kuon.Tests.Home.HomeHarness.Save.AlarmSettings.WeatherAlarmList;
        // Weather -1 marks the reminder and other values a rain warning, so each kind may be
        // stored at most once.
        Assert.True(alarms.Count(a => a.Weather == -1) <= 1 && alarms.Count(a => a.Weather != -1) <= 1, string.Join(", ", alarms.Select(a => a.Weather + "@" + a.Time)));
        Assert.Single(p.buttons);
    }

    [Fact]
    public void An_open_popup_keeps_its_slots_until_the_next_tab_cuts_them_from_the_new_time()
    {
        var late = new DateTime(2026, 5, 28, 23, 40, 0);
        using var rig = new PopupRig(late, answers: s => Sky.All(s, late, late));
        rig.Open();
        // 23:40 falls in the slot that began at 21:00. Half an hour later it is 0:10 on 5/29, yet
        // the titles stay until a tab cuts them again, from 0:00.
        Assert.Equal("21", rig.HourTitles[0]);
        rig.Now = late.AddMinutes(30);
        rig.Home.Rig.Step(10);
        Assert.Equal(("21", "今日", "5/28 Thu."), (rig.HourTitles[0], rig.Popup.DayItems[0].Day!.Value, rig.Popup.DayItems[0].Date!.Value));

        rig.Tab(1);
        Assert.Equal(("今日", "5/29 Fri."), (rig.Popup.DayItems[0].Day!.Value, rig.Popup.DayItems[0].Date!.Value));
        Assert.Equal("5/31", rig.WeekTitles[0]);
        rig.Tab(0);
        Assert.Equal(["0", "3", "6", "9", "12", "15", "18", "21"], rig.HourTitles);
    }

    [Fact]
    public void A_forecast_the_home_refreshes_under_the_open_popup_shows_at_the_next_start_without_asking_again()
    {
        using var rig = new PopupRig(Start, answers: s => Sky.All(s, Start, Start));
        rig.Open();
        Assert.Equal("晴れ", rig.Popup.DayItems[0].Info!.Value);

        // the forecasts go stale; the home fetches the new ones while the popup is open
        rig.Now = Start.AddHours(2);
        Sky.All(rig.Service, rig.Now, rig.Now, telop: "200");
        rig.Prefetch(WeatherConnect.ConnectType.Daily, WeatherConnect.ConnectType.Hourly);
        Assert.Equal("晴れ", rig.Popup.DayItems[0].Info!.Value);
        rig.Close();

        // Counted after the prefetch, so that only requests made by the second opening would raise
        // it.
        int asked = rig.Service.Server.Targets.Count;
        rig.Open();
        Assert.Equal(asked, rig.Service.Server.Targets.Count);
        Assert.Equal(("くもり", ""), (rig.Popup.DayItems[0].Info!.Value, rig.Popup.MessageText));
        Assert.Equal("5月3日11:10発表", rig.Popup.DayAnnouncement);
        Assert.Equal(WeatherData.LocationEnum.Area1, WeatherHomePopup.location[rig.Popup.Adress]);
    }
}
