using Kuon.Data.Records;
using Kuon.Demo;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The alarm settings screen in a real window: the wake-up list with a switch on and one off, its selection
/// mode with a row ticked, the situation list, both editors, and the single alarm page, at the default size and
/// at 21:9. Pictures are kept in KUON_SHOTS.
/// </summary>
public class AlarmSettingsWindowTests(ITestOutputHelper output)
{
    private const int ListKey = 70010;
    private const float PageTop = 64 + 110 + 90, RowPitch = 132;

    private static bool Pink(Color32 c) => c.R > 150 && c.G < 120;
    private static bool BoxGrey(Color32 c) => Math.Abs(c.R - 217) < 20 && Math.Abs(c.G - 204) < 20 && Math.Abs(c.B - 209) < 20;

    /// <summary>The screen's 720 x 1280 canvas letterboxed into the window: canvas units (y down) to window pixels.</summary>
    private sealed class Canvas(int width, int height)
    {
        public readonly float S = MathF.Min(width / 720f, height / 1280f);
        public int X(float x) => (int)((width - 720 * S) / 2 + x * S);
        public int Y(float y) => (int)((height - 1280 * S) / 2 + y * S);
        /// <summary>A rectangle of canvas units in window pixels.</summary>
        public float Area(float w, float h) => w * h * S * S;
        public int PinkIn(Texture2D t, float x0, float y0, float x1, float y1) => Count(t, Pink, X(x0), Y(y0), X(x1), Y(y1));
    }

    /// <summary>The screen opened from the demonstration screen on a save with two wake-up and two more situation alarms.</summary>
    private WindowApp Open(LaunchRig rig, bool list, int width, int height)
    {
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            foreach (var tip in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            var s = d.AlarmSettings;
            if (list)
            {
                d.ProductData.AddItemUnlockKey(Kind.Function, ListKey);
                s.ConvertToNewAlarm();
                s.NewAlarmList.Clear();
                s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmName = "平日", NewAlarmHour = 7, NewAlarmMinute = 5, NewAlarmTotal = true, NewAlarmWeek = 62 });
                s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmName = "休日", NewAlarmHour = 9, NewAlarmMinute = 30, NewAlarmTotal = false, NewAlarmWeek = 65 });
            }
            else
            {
                s.AlarmHour = 6;
                s.AlarmMinute = 45;
                s.AlarmTotal = true;
                s.AlarmWeek = 62;
            }
            s.Situation.Add(new AlarmSettings.SituationAlarm(AlarmSettings.SituCategory.Outing) { Hour = 8, Minute = 15, Enable = true });
            s.Situation.Add(new AlarmSettings.SituationAlarm(AlarmSettings.SituCategory.Nap) { Hour = 13, Minute = 0, Enable = false });
        });
        var app = new WindowApp(["--demo", "--now", "2026-04-01T07:30:00"], rig.DataRoot, output: output, width: width, height: height);
        try
        {
            var c = new Canvas(width, height);
            Assert.True(app.Until(a => a.Scene == DemoScene.SceneName && !a.Loading, 600), $"the demonstration screen did not open ({app.Scene})");
            app.Frames(10);
            app.Press(c.X(360 - 270), c.Y(640 - 530)); // its button to the alarm settings
            app.UntilScene(Kuon.AlarmScreens.AlarmSettingsScene.SceneName);
            Assert.True(app.Until(a => !a.Loading, 300), "the alarm settings screen stayed behind the loading overlay");
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    [WindowTheory]
    [InlineData(540, 960, "default")]
    [InlineData(412, 960, "wide")]
    public void The_lists_show_their_rows_select_for_deleting_and_open_their_editors(int width, int height, string size)
    {
        using var rig = new LaunchRig();
        using var app = Open(rig, list: true, width, height);
        var c = new Canvas(width, height);
        float centre = (PageTop + 1280) / 2;
        int X(float x) => c.X(x);
        int Y(float y) => c.Y(y);
        float Row(int i) => centre - 400 + 60 + i * RowPitch;
        float buttons = centre - 445;
        int PinkIn(Texture2D t, float x0, float y0, float x1, float y1) => c.PinkIn(t, x0, y0, x1, y1);
        int SwitchPink(Texture2D t, int row) => PinkIn(t, 550, Row(row) - 25, 670, Row(row) + 25);
        int BoxIn(Texture2D t, int row) => Count(t, BoxGrey, X(32), Y(Row(row) - 28), X(88), Y(Row(row) + 28));
        float area = c.Area(120, 50);

        // the wake-up list: the first alarm's switch on, the second's off
        var listShot = app.UntilShot("alarm_list_" + size, t => SwitchPink(t, 0) > area / 2, 120);
        Assert.True(listShot != null, "the first wake-up alarm's switch is not drawn on");
        Assert.True(SwitchPink(listShot!, 1) < area / 10, $"the second wake-up alarm's switch is drawn on ({SwitchPink(listShot!, 1)} pink pixels)");
        float box = c.Area(56, 56);
        Assert.True(BoxIn(listShot!, 0) < box / 20, "a tick box shows before selecting");
        int settingPink = PinkIn(listShot!, 480, buttons - 30, 680, buttons + 30);

        // selection mode: a tick box on every row; a ticked row brings the delete button in place of the sleep settings
        app.Press(X(120), Y(buttons));
        var selecting = app.UntilShot("alarm_list_select_" + size, t => BoxIn(t, 0) > box / 4 && BoxIn(t, 1) > box / 4, 60);
        Assert.True(selecting != null, "selection mode shows no tick boxes");
        app.Press(X(60), Y(Row(0)));
        var ticked = app.UntilShot("alarm_list_ticked_" + size, t => PinkIn(t, 45, Row(0) - 15, 75, Row(0) + 15) > c.Area(30, 30) / 2
            && PinkIn(t, 480, buttons - 30, 680, buttons + 30) > settingPink + c.Area(100, 10), 60);
        Assert.True(ticked != null, "the ticked row or the delete button is not drawn");
        app.Press(X(120), Y(buttons)); // cancelled: the boxes go
        Assert.NotNull(app.UntilShot("alarm_list_cancelled_" + size, t => BoxIn(t, 0) < box / 20 && BoxIn(t, 1) < box / 20, 60));

        // the situation list: the two alarms of a fresh save, then ours; only the outing at 8:15 is on
        app.Press(X(540), Y(PageTop - 45));
        var situ = app.UntilShot("alarm_situation_" + size, t => SwitchPink(t, 2) > area / 2, 120);
        Assert.True(situ != null, "the situation alarm that is on is not drawn on");
        foreach (int row in new[] { 0, 1, 3 })
            Assert.True(SwitchPink(situ!, row) < area / 10, $"situation row {row}'s switch is drawn on");

        // its editor: the row's category chosen, the save button under the sound row
        app.Press(X(200), Y(Row(2)));
        Assert.NotNull(app.UntilShot("alarm_situation_editor_" + size, t => PinkIn(t, 200, centre + 250 - 30, 520, centre + 250 + 30) > c.Area(280, 60) / 2
            && PinkIn(t, 360 - 3 * 83 - 70, centre - 445 - 30, 360 - 3 * 83 + 70, centre - 445 + 30) > c.Area(140, 60) / 3, 120));

        // back on the wake-up tab, a tap on a row opens its editor
        app.Press(X(180), Y(PageTop - 45));
        Assert.NotNull(app.UntilShot("alarm_list_again_" + size, t => SwitchPink(t, 0) > area / 2, 120));
        app.Press(X(200), Y(Row(0)));
        Assert.NotNull(app.UntilShot("alarm_editor_" + size, t => PinkIn(t, 200, centre + 290 - 30, 520, centre + 290 + 30) > c.Area(280, 60) / 2, 120));
    }

    [WindowTheory]
    [InlineData(540, 960, "default")]
    [InlineData(412, 960, "wide")]
    public void The_single_alarm_page_shows_its_alarm_sleep_rows_and_save_button(int width, int height, string size)
    {
        using var rig = new LaunchRig();
        using var app = Open(rig, list: false, width, height);
        var c = new Canvas(width, height);
        // the master switch's "on" chip (left of its pair), and the save button below the sleep rows
        var shot = app.UntilShot("alarm_single_" + size, t => c.PinkIn(t, 404, PageTop + 45 - 25, 524, PageTop + 45 + 25) > c.Area(100, 50) / 2
            && c.PinkIn(t, 200, PageTop + 943 - 30, 520, PageTop + 943 + 30) > c.Area(280, 60) / 2, 120);
        Assert.True(shot != null, "the single alarm page does not show its switch on and its save button");
    }
}
