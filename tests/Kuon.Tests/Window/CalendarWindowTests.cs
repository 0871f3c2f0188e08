using Kuon.Calendar;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The calendar in a real window: May 2019 with its holidays, stamps and weather, a swipe to June, the sheet's
/// warning, the damaged store's dialog, and a stamp dragged onto a day, the palette turned and the stamp settings
/// page, at the default size and at 21:9. Pictures are kept in KUON_SHOTS.
/// </summary>
public class CalendarWindowTests(ITestOutputHelper output)
{
    private const string Now = "2019-05-10T09:30:00";

    private static string Store()
    {
        string Ev(string id, string name, int icon, int day, bool allDay, int sh = 9, int eh = 10, int repeat = 0) =>
            $"{{\"ID\":\"{id}\",\"name\":\"{name}\",\"iconID\":{icon},\"isEndDate\":{(allDay ? "true" : "false")},\"year\":2019,\"month\":5,\"day\":{day}," +
            $"\"startDateTimeHour\":{sh},\"startDateTimeMinute\":0,\"endDateTimeHour\":{eh},\"endDateTimeMinute\":0,\"isRepeatEveryWeek\":false," +
            $"\"everyRepeat\":{repeat},\"isVisibleOnCalendar\":true,\"createdTimeTick\":1,\"showPastRepeat\":true}}";
        var events = new[]
        {
            Ev("a", "誕生日", 6, 3, true), Ev("b", "歯医者", 30, 10, false, 10, 9), Ev("c", "会議", 26, 14, false, 13, 15, 1),
            Ev("d", "旅行", 7, 25, true), Ev("e", "映画", 19, 25, true), Ev("f", "買い物", 52, 18, true),
        };
        var weather = string.Join(",", new[] { (8, 100), (9, 200), (10, 300) }.Select(w => $"{{\"date\":\"2019/05/{w.Item1:D2}\",\"telopno\":{w.Item2},\"infotime\":11}}"));
        return $"{{\"eventList\":[{string.Join(",", events)}],\"weatherList\":[{weather}]}}";
    }

    private WindowApp Start(LaunchRig rig, int width, int height, string store)
    {
        var folder = Path.Combine(rig.DataRoot, "Calendar");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CalendarSystem.FileName), store);
        return HomeWindow.Start(rig, output, d =>
        {
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            // the home as the interface test has it: her bars at the last stage leave the menu's knob free
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
        }, ["--now", Now], width: width, height: height);
    }

    /// <summary>Opens the calendar from the home's menu (pixels per canvas unit s, canvas height h).</summary>
    private static void OpenCalendar(WindowApp app, float s, float h)
    {
        int X(float x) => (int)(x * s);
        int Y(float y) => (int)(y * s);
        app.Press(X(360), Y(h / 2 + 430 - 100)).Seconds(1); // her greeting's window: it closes
        app.Press(X(28), Y(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        int entry = Array.FindIndex(HomeInterfaceBuilder.Entries, e => e.Name == CalendarScene.SceneName);
        app.Press(X(230), Y(64 + HomeInterfaceBuilder.HeaderHeight + 5 + entry * HomeInterfaceBuilder.EntryHeight + 37)).UntilScene(CalendarScene.SceneName).Seconds(1.5);
    }

    /// <summary>The steps; the calendar's canvas is 720 × 1280 letterboxed, <paramref name="top"/> pixels down the window.</summary>
    private Dictionary<string, Texture2D> Steps(WindowApp app, float s, float h, float top, string size)
    {
        int X(float x) => (int)(x * s);
        int Y(float y) => (int)(top + y * s);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot("calendar_" + name + "_" + size);
        OpenCalendar(app, s, h);
        s = Math.Min(s, (h * s) / 1280f);
        Shot("may");
        // the 8th's weather mark reads on its cell: dark strokes of the page's text colour
        float markX = 720f / 7 * 3.5f + 24, markY = CalendarLayout.GridTop + 120 * 1.5f + 4;
        int ink = Count(shots["may"], c => c.R + c.G + c.B < 3 * 110, X(markX - 20), Y(markY - 20), X(markX + 20), Y(markY + 20));
        Assert.True(ink > 20 * s * s, $"the weather mark does not read on its day ({ink} dark pixels)");
        // a tap on the 10th closes the palette and lists its day
        float gridTop = CalendarLayout.GridTop;
        app.Press(X(720f / 7 * 5.5f), Y(gridTop + 120 * 1.5f)).Seconds(1);
        Shot("list");
        app.Drag(X(600), Y(gridTop + 300), X(200), Y(gridTop + 300), steps: 8).Seconds(1.5);
        Shot("june");
        app.Drag(X(200), Y(gridTop + 300), X(600), Y(gridTop + 300), steps: 8).Seconds(1.5);
        // the dentist's end lies before its start: the sheet warns
        app.Press(X(360), Y(CalendarLayout.ListTop + CalendarLayout.DateBandHeight + 50 + 100)).Seconds(1);
        Shot("sheet");
        return shots;
    }

    private void Check(Dictionary<string, Texture2D> s, float area)
    {
        var may = s["may"];
        var d = new[] { "list", "june", "sheet" }.ToDictionary(k => k, k => Differ(may, s[k]));
        output.WriteLine(string.Join(", ", d.Select(kv => kv.Key + " " + kv.Value)));
        Assert.True(d["list"] > 5000 * area, "the day's list does not show");
        Assert.True(d["june"] > 20000 * area, "the swipe does not change the month");
        Assert.True(d["sheet"] > 100000 * area, "the sheet does not open");
        // the warning is the warn colour's text on the sheet
        Assert.True(Count(s["sheet"], c => c.R > 160 && c.G < 110 && c.B < 110) > 200 * area, "no warning on the sheet");
    }

    [WindowFact]
    public void May_2019_a_swipe_and_the_sheet_s_warning_in_the_default_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 540, 960, Store());
        Check(Steps(app, 0.75f, 1280, 0, "default"), 1);
    }

    [WindowFact]
    public void May_2019_a_swipe_and_the_sheet_s_warning_in_a_21_9_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 480, 1120, Store());
        Check(Steps(app, 480f / 720, 1680, (1120 - 1280 * 480f / 720) / 2, "tall"), MathF.Pow(480f / 540, 2));
    }

    /// <summary>The centre of a stamp of the open palette, in canvas units (y down).</summary>
    private static (float X, float Y) StampAt(int place)
    {
        float panel = 1280 - CalendarLayout.ListTop - CalendarLayout.DateBandHeight;
        int row = place / StampListItem.ColumnCount, column = place % StampListItem.ColumnCount;
        return (360 - 312 + 78 * (column + 0.5f), 1280 - panel / 2 - 129 + 86 * (row + 0.5f));
    }

    [WindowTheory]
    [InlineData(540, 960, "default")]
    [InlineData(480, 1120, "tall")]
    public void A_stamp_dragged_onto_a_day_the_palette_turned_and_the_settings_page(int width, int height, string size)
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, width, height, Store());
        float s = width / 720f;
        OpenCalendar(app, s, height / s);
        float top = (height - 1280 * s) / 2;
        int X(float x) => (int)(x * s);
        int Y(float y) => (int)(top + y * s);
        float area = MathF.Pow(width / 540f, 2);
        var palette = app.Shot("stamps_palette_" + size);

        // the third stamp held still lifts; the finger carries it to Wednesday the 22nd, the preview above it
        var stamp = StampAt(3);
        float dayX = 720f / 7 * 3.5f, dayY = CalendarLayout.GridTop + 120 * 3.5f + CalendarDropArea.PreviewOffsetUnits;
        app.Move(X(stamp.X), Y(stamp.Y)).Down().Seconds(0.2);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
            app.Move(X(stamp.X + (dayX - stamp.X) * i / steps), Y(stamp.Y + (dayY - stamp.Y) * i / steps)).Frames(1);
        app.Frames(3);
        var dragging = app.Shot("stamps_dragging_" + size);
        app.Up().Seconds(1);
        var dropped = app.Shot("stamps_dropped_" + size);
        var store = File.ReadAllText(Path.Combine(rig.DataRoot, "Calendar", CalendarSystem.FileName));
        Assert.Contains("\"iconID\":3,\"isEndDate\":true,\"year\":2019,\"month\":5,\"day\":22,", store);
        Assert.Contains("\"startDateTimeHour\":10,", store);

        // a quick flick to the left over the stamps turns to the second list
        var from = StampAt(6);
        app.Move(X(from.X), Y(from.Y)).Down().Frames(1);
        for (int i = 1; i <= 3; i++) app.Move(X(from.X - 40 * i), Y(from.Y)).Frames(1);
        app.Up().Seconds(1);
        var turned = app.Shot("stamps_turned_" + size);

        // the settings page, on the third list's tab
        app.Press(X(425), Y(CalendarLayout.ListTop + CalendarLayout.DateBandHeight / 2)).Seconds(1);
        app.Press(X(450), Y(CalendarLayout.StatusHeight + CalendarLayout.HeaderHeight + 40)).Seconds(1);
        var settings = app.Shot("stamps_settings_" + size);

        int Cell(Texture2D a, Texture2D b) => Differ(a, b, X(720f / 7 * 3), Y(CalendarLayout.GridTop + 360), X(720f / 7 * 4), Y(CalendarLayout.GridTop + 480));
        int Palette(Texture2D a, Texture2D b) => Differ(a, b, 0, Y(1280 - 250), width, Y(1280));
        output.WriteLine($"dragging {Cell(palette, dragging)}, dropped {Cell(palette, dropped)}, turned {Palette(dropped, turned)}, settings {Differ(dropped, settings)}");
        Assert.True(Cell(palette, dragging) > 2000 * area, "the day under the stamp is not highlighted");
        Assert.True(Cell(palette, dropped) > 2000 * area, "the dropped stamp does not show in its day");
        Assert.True(Palette(dropped, turned) > 20000 * area, "the flick does not turn the palette");
        Assert.True(Differ(dropped, settings) > 150000 * area, "the settings page does not open");
        Assert.Equal(CalendarScene.SceneName, app.Scene);
    }

    [WindowTheory]
    [InlineData(540, 960, "default")]
    [InlineData(480, 1120, "tall")]
    public void A_damaged_store_shows_its_dialog(int width, int height, string size)
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, width, height, "{\"eventList\":[{\"ID\":\"x\",\"year\":2019,\"month\":2,\"day\":30}]}");
        float s = width / 720f;
        OpenCalendar(app, s, height / s);
        var shot = app.Shot("calendar_damaged_" + size);
        // the back key answers "キャンセル": the dialog goes, the empty calendar stays
        app.Key("Escape").Seconds(1);
        var after = app.Shot("calendar_damaged_closed_" + size);
        int changed = Differ(shot, after);
        output.WriteLine("changed " + changed);
        Assert.True(changed > width * height / 5, "no dialog over the calendar");
        Assert.Equal(CalendarScene.SceneName, app.Scene);
    }
}
