using Kuon.Engine.Core;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Calendar;

/// <summary>The calendar's event sheet: opened on a date for one stored event; its save writes that event back.</summary>
public sealed class CalendarEventSettingUI : Component
{
    public DateTime Day { get; private set; }
    public EventData? Event { get; private set; }
    public bool IsOpen { get; private set; }

    public void Open(int year, int month, int day, EventData? ev)
    {
        Day = new DateTime(year, month, day);
        Event = ev;
        IsOpen = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Stores the event, replacing the stored one of the same ID; false when nothing is open or the store refused it.</summary>
    public bool Save()
    {
        if (!IsOpen || Event == null) return false;
        IsOpen = false;
        return CalendarSystem.Instance.AddEvent(Event);
    }
}
