/*
 * Walks the calendar clear from the settings row through its question to the three-button choice,
 * and checks the events and store file left behind. WithEvents prepares a rig with one past and
 * one future event, OpenChoice brings the choice up, and Choose taps one of its buttons. The
 * buttons are 0 for clearing before today, 1 for everything and 2 for cancel. OpenChoice must come
 * before Choose, as it waits until the dialog is fully open.
 */
using Kuon.Calendar;
using Kuon.Engine.Core;
using Kuon.Option;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Option;

/// <summary>The calendar clear: its question, its own three-button dialog, and a store that cannot be read.</summary>
public sealed class CalendarClearTests
{
    private static EventData Event(string name, DateTime day) => new() { name = name, year = day.Year, month = day.Month, day = day.Day };

    private static OptionRig WithEvents()
    {
        var o = new OptionRig();
        var cal = CalendarSystem.Instance;
        // One event lies far before today and one far after it, so clearing before today removes
        // exactly one of the two.
        Assert.True(cal.AddEvent(Event("昔", new DateTime(2020, 1, 1))));
        Assert.True(cal.AddEvent(Event("先", new DateTime(2099, 1, 1))));
        return o;
    }

    /// <summary>
    /// Worked out at each use, so the directory is asked for only once the rig is up.
    /// </summary>
    private static string StorePath => Path.Combine(CalendarSystem.Directory, CalendarSystem.FileName);

    private static void OpenChoice(OptionRig o)
    {
        o.TapRow("CalendarClear");
        Assert.Equal(ConfigPage.CalendarClear01, o.DialogTexts());
        o.Answer("クリア");
        var d = o.Config.calendarClearDialog!;
        // Waits up to 120 steps for the opening animation to end in "On", so that a tap does not
        // fall into it.
        Assert.True(o.Rig.StepUntil(() => d.uiParent!.ActiveSelf && d.animator!.GetCurrentAnimatorStateInfo(0).Name == "On", 120));
        Assert.Equal(ConfigPage.CalendarClear02, d.textsUi.Select(t => t!.Value));
        Assert.Equal(ConfigPage.CalendarDialogButtons02, d.buttons.Select(b => b!.text!.Value));
    }

    private static void Choose(OptionRig o, int button, int taps = 1)
    {
        var b = o.Config.calendarClearDialog!.buttons[button]!.GameObject;
        // One frame separates the taps, so a second one lands while the dialog is closing. The ten
        // steps afterwards let it finish.
        for (int i = 0; i < taps; i++)
        {
            o.Session.Tap(b);
            o.Rig.Step();
        }
        o.Rig.Step(10);
    }

    /// <summary>
    /// Sorted, so the comparison does not depend on the order in the store.
    /// </summary>
    private static string[] Names() => CalendarSystem.Instance.EventStore!.eventList.Select(e => e.name).OrderBy(n => n).ToArray();

    [Theory]
    [InlineData(0, new[] { "先" })]
    [InlineData(1, new string[0])]
    public void ClearingBeforeTodayOrEverythingReportsItsEnd(int button, string[] left)
    {
        using var o = WithEvents();
        OpenChoice(o);
        Choose(o, button, taps: 2);
        Assert.Equal([ConfigPage.CalendarClear03], o.DialogTexts());
        Assert.Equal(left, Names());
        // once: the second tap during the closing ran nothing, so only one message is open and none is queued
        o.Answer("OK");
        // A queued second message would get 30 steps to appear after the first is closed.
        o.Rig.Step(30);
        Assert.False(o.AnyDialog);
    }

    [Fact]
    public void Cancel_in_the_choice_changes_nothing()
    {
        using var o = WithEvents();
        var before = File.ReadAllBytes(StorePath);
        OpenChoice(o);
        Choose(o, 2);
        Assert.False(o.AnyDialog);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(["先", "昔"], Names());
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_left_alone_and_the_failure_is_said()
    {
        // The damaged store is in place before the rig starts. The rig is declared later and so
        // disposed first, while the folder still exists.
        using var data = new TempDataFolder();
        var store = Path.Combine(data.DataRoot, "Calendar", CalendarSystem.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, "{ damaged");
        var before = File.ReadAllBytes(store);
        using var o = new OptionRig(data: data);
        OpenChoice(o);
        // Clearing everything needs nothing from the old events, so this choice shows best that an
        // unreadable store is not simply replaced by an empty one.
        Choose(o, 1);
        Assert.Equal([ConfigPage.CalendarClearFailed], o.DialogTexts());
        Assert.Equal(before, File.ReadAllBytes(store));
    }
}
