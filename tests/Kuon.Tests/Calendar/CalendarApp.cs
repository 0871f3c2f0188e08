using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Tests.Screens;
using Kuon.TestSupport;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Calendar;

/// <summary>The app headless around the calendar screen; a store can be written before it opens.</summary>
internal sealed class CalendarApp(DateTime now, Action<SaveData>? setup = null, bool tips = false, int width = 720, int height = 1280, string? store = null)
    : AppHarness(CalendarScene.SceneName, CalendarScene.Register, setup, tips: tips, now: now, prepare: h => WriteStore(h, store), width: width, height: height)
{
    // a store file in place before the app starts, as the user's own
    private static void WriteStore(AppHarness h, string? text)
    {
        if (text == null) return;
        var folder = Path.Combine(h.DataRoot, "Calendar");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CalendarSystem.FileName), text);
    }

    public CalendarScene Scene => One<CalendarScene>();
    public CalendarMonthItem Month => One<CalendarMonthItem>();
    public CalendarViewer Viewer => One<CalendarViewer>();
    public EventViewer List => One<EventViewer>();
    public CalendarEventSettingUI Sheet => Page<CalendarEventSettingUI>();
    public CalendarMainUI MainUI => Page<CalendarMainUI>();
    public StampViewer Stamps => Scene.stampViewer!;
    /// <summary>The choosing palette of the event sheet.</summary>
    public StampViewer EditStamps => Scene.stampViewerForEdit!;
    public CalendarUITweenManager Tweens => One<CalendarUITweenManager>();

    private static T One<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).First(c => !c.GameObject.DestroyPending);

    public string Folder => Path.Combine(DataRoot, "Calendar");
    public string StoreFile => Path.Combine(Folder, CalendarSystem.FileName);
    public string ReadStore() => File.ReadAllText(StoreFile);

    /// <summary>Stores the events through the store, before or while the screen is open.</summary>
    public void Store(params EventData[] events)
    {
        foreach (var e in events) Assert.True(CalendarSystem.Instance.AddEvent(e));
        // an open screen shows them, as after any change of events
        if (EngineObject.FindObjectsOfType<CalendarMonthItem>(includeInactive: true).Count == 0) return;
        Month.UpdatedEvent();
        List.Reload();
    }

    public override void Settle()
    {
        if (MainScene != CalendarScene.SceneName)
        {
            base.Settle();
            return;
        }
        Assert.True(Session.StepUntil(() => Month.MoveType == CalendarMonthItem.eMoveType.NoMove && !Tweens.IsMoving, 600), "the calendar still moves");
        Session.Step(2);
    }

    /// <summary>The dates of a row, Sunday first.</summary>
    public DateTime[] Row(int r) => Enumerable.Range(0, 7).Select(d => Month.GetDayItem(r, d)!.Date).ToArray();

    /// <summary>The cell of a date among the visible rows.</summary>
    public CalendarDayItem Cell(DateTime date)
    {
        for (int r = 1; r <= 5; r++)
            for (int d = 0; d < 7; d++)
                if (Month.GetDayItem(r, d) is { } c && c.Date == date.Date) return c;
        throw new InvalidOperationException($"{date:yyyy-MM-dd} is not shown");
    }

    /// <summary>A drag over the grid in canvas units (y up), one step a frame; <paramref name="slowEnd"/> tiny steps at the end leave no fling.</summary>
    public void DragGrid(Vector2 step, int steps, bool slowEnd = false)
    {
        var canvas = Month.GameObject.GetComponentInParent<Kuon.Engine.UI.Canvas>()!.RootCanvas;
        var start = Fingers.Center(Month.GameObject);
        var screenStep = new Vector2(step.X * canvas.Scale, -step.Y * canvas.Scale);
        Fingers.Press(Session, start);
        var at = start;
        for (int i = 0; i < steps; i++)
        {
            Fingers.MoveTo(Session, at, at + screenStep);
            at += screenStep;
        }
        if (slowEnd)
            for (int i = 0; i < CalendarMonthItem.OldDragDeltaStoreCount; i++)
            {
                var tiny = Vector2.Normalize(screenStep) * 0.2f * canvas.Scale;
                Fingers.MoveTo(Session, at, at + tiny);
                at += tiny;
            }
        Fingers.Release(Session, at);
    }

    public string YearLabel => Month.yearText!.Value;
    public string MonthLabel => Month.monthText!.Value;

    public static EventData Event(string name, DateTime day, int repeat = 0, bool allDay = true, int icon = 0) =>
        EventData.Create(name, icon, allDay, day.Year, day.Month, day.Day, 9, 5, 10, 30, repeat);
}
