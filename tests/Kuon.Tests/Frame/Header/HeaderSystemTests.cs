/*
 * Checks the header bar on a SystemsRig: battery gauge, next calendar event, clock and visibility.
 * Start installs a plugin host that answers battery queries from a Battery object the test keeps.
 * The header refreshes on a timer, so tests set their inputs, step 1.2 s to cover a refresh, and
 * then read the texts and active flags. The date and time shown come from the session's clock,
 * which tests set directly.
 */
using Kuon.Calendar;
using Kuon.Engine.Device;
using Kuon.Frame.Header;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Frame.Header;

public class HeaderSystemTests
{
    private sealed class Battery
    {
        /// <summary>
        /// A Status of -1 makes the header ignore Level as well; in the cases below 1 means
        /// charging, while 0 and 2 do not.
        /// </summary>
        public int Status = -1, Level = -1;
    }

    // the systems object with a battery whose readings the test sets
    private static (SystemsRig Rig, Battery Battery) Start()
    {
        var rig = new SystemsRig();
        var battery = new Battery();
        var host = new RecordingPluginHost();
        // The lambdas read the fields at each call, so a test can change the battery after Start
        // and the next refresh picks it up.
        host.Answer("BatteryState", _ => battery.Status);
        host.Answer("BatteryLevel", _ => battery.Level);
        Plugins.Host = host;
        return (rig, battery);
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the rig the test has built; Start has to run
    /// first.
    /// </summary>
    private static HeaderSystem Header => HeaderSystem.Instance!;

    [Fact]
    public void Before_the_first_refresh_the_gauge_shows_half_and_an_unknown_battery_leaves_it_so()
    {
        var (rig, battery) = Start();
        using var _ = rig;
        rig.Session.Step();
        Assert.Equal("50%", Header.batteryText!.Value);
        // The bar is shortened from its right edge: OffsetMax.X is minus the empty share of the
        // gauge, here half its width.
        Assert.Equal(-Header.batteryGage!.Rect.Width * 0.5f, Header.batteryBar!.OffsetMax.X, 3);
        battery.Status = -1;
        battery.Level = 10;
        rig.Session.StepSeconds(2.5f);
        Assert.Equal("50%", Header.batteryText.Value);
        Assert.Equal(50, Header.BatteryValue);
    }

    /// <summary>
    /// Level 0 with a known status has to show 0%, which sets an empty battery apart from an
    /// unknown one.
    /// </summary>
    [Theory]
    [InlineData(1, 80, true, "80%", 0.8f)]
    [InlineData(0, 25, false, "25%", 0.25f)]
    [InlineData(2, 100, false, "100%", 1f)]
    [InlineData(0, 0, false, "0%", 0f)]
    public void A_known_battery_sets_the_icon_the_percentage_and_the_bar(int status, int level, bool charging, string text, float fill)
    {
        var (rig, battery) = Start();
        using var _ = rig;
        battery.Status = status;
        battery.Level = level;
        rig.Session.StepSeconds(1.2f);
        Assert.Equal(text, Header.batteryText!.Value);
        Assert.Equal(charging, Header.batteryCharging!.ActiveSelf);
        Assert.Equal(!charging, Header.batteryNormal!.ActiveSelf);
        float width = Header.batteryGage!.Rect.Width;
        Assert.Equal(width * fill, Header.batteryBar!.Rect.Width, 3);

        // a later unknown reading keeps the icons and the value of the last known one
        battery.Status = -1;
        rig.Session.StepSeconds(1.2f);
        Assert.Equal(text, Header.batteryText.Value);
        Assert.Equal(charging, Header.batteryCharging.ActiveSelf);
    }

    [Fact]
    public void The_next_event_of_the_calendar_shows_its_day_without_leading_zeros_and_no_event_hides_the_text()
    {
        var (rig, _) = Start();
        using var __ = rig;
        // The clock is frozen so that stepping frames for a refresh does not move the date the
        // events are compared with.
        rig.Session.Clock.FollowFrames = false;
        rig.Session.Clock.Now = new DateTime(2026, 3, 1, 9, 0, 0);
        rig.Session.StepSeconds(1.2f);
        Assert.False(Header.calenderText!.GameObject.ActiveSelf);

        var calendar = CalendarSystem.Instance;
        Assert.True(calendar.AddEvent(EventData.Create("歯医者 <b>", -1, false, 2026, 3, 3, 10, 0, 11, 0, 0)));
        rig.Session.StepSeconds(1.2f);
        Assert.True(Header.calenderText.GameObject.ActiveSelf);
        // The tag in the title must appear as literal characters, so the laid-out characters are
        // read here; Value also holds the noparse wrapper, as the next check shows.
        Assert.Equal("Next:3/3 歯医者 <b>", new string(Header.calenderText.Characters.Select(c => (char)c.Codepoint).ToArray()));

        // Added second but a day earlier, so seen from 3/1 it takes the place of the 3/3 event as
        // the next one.
        Assert.True(calendar.AddEvent(EventData.Create("買い物", -1, true, 2026, 3, 2, 0, 0, 0, 0, 0)));
        rig.Session.StepSeconds(1.2f);
        Assert.Equal("<noparse>Next:3/2 買い物</noparse>", Header.calenderText.Value);

        rig.Session.Clock.Now = new DateTime(2026, 3, 4, 9, 0, 0); // both have passed
        rig.Session.StepSeconds(1.2f);
        Assert.False(Header.calenderText.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_time_mode_the_clock_shows_hours_and_minutes_with_two_digits_and_the_logo()
    {
        var (rig, _) = Start();
        using var __ = rig;
        rig.Session.Clock.Now = new DateTime(2026, 5, 2, 9, 5, 0);
        Header.SetDisplayMode(HeaderSystem.DisplayMode.Time);
        Assert.False(Header.calenderText!.GameObject.ActiveSelf);
        Assert.True(Header.logo!.ActiveSelf);
        rig.Session.StepSeconds(1.2f);
        Assert.Equal("09:05", Header.timeText!.Value);
        Assert.True(Header.timeText.GameObject.ActiveSelf);
        // each minute's text is kept once made: a minute seen again, and its neighbours, still read right
        foreach (var (h, m, shown) in new[] { (0, 0, "00:00"), (23, 59, "23:59"), (9, 6, "09:06"), (9, 5, "09:05"), (12, 30, "12:30"), (0, 0, "00:00") })
        {
            // Starting at second 30 leaves room for the 1.2 s step, so the minute shown is still
            // the minute set.
            rig.Session.Clock.Now = new DateTime(2026, 5, 3, h, m, 30);
            rig.Session.StepSeconds(1.2f);
            Assert.Equal(shown, Header.timeText.Value);
        }

        Header.SetDisplayMode(HeaderSystem.DisplayMode.Calender);
        Assert.False(Header.timeText.GameObject.ActiveSelf);
        Assert.False(Header.logo.ActiveSelf);
    }

    [Fact]
    public void Hiding_covers_the_bar_and_the_height_is_a_share_of_the_canvas()
    {
        var (rig, _) = Start();
        using var __ = rig;
        rig.Session.Step();
        var bar = Header.headerSize!.GameObject.GetComponent<Kuon.Engine.UI.CanvasGroup>()!;
        Header.Hide();
        rig.Session.Step();
        Assert.Equal(0, bar.Alpha);
        Header.Show();
        rig.Session.Step();
        Assert.Equal(1, bar.Alpha);
        // The canvas is 1280 units high here, so the share is Height divided by 1280, compared to
        // four decimals.
        Assert.Equal(HeaderSystem.Height / 1280f, Header.GetHeightPercent(), 4);
        Assert.False(Header.GPS!.ActiveSelf);
        Header.GPSIcon(true);
        Assert.True(Header.GPS.ActiveSelf);
    }
}
