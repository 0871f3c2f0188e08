/*
 * Shows or hides its own object according to the next alarm time and fills in the weekday, date,
 * hour and minute. Start hides it, subscribes to the time info's updates and, outside the
 * tutorial, checks at once; each later update repeats the check. The subscription lets an inactive
 * object turn itself on again.
 */
using System.Globalization;
using Kuon.Alarm;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;

namespace Kuon.Home.Interface;

/// <summary>The next wake-up alarm in the notification strip, when one rings within eight days.</summary>
public sealed class AlarmNotification : Component
{
    public const int DayOfWeekCount = 7;
    public static readonly string[] WeekTag = ["Sun.", "Mon.", "Tue.", "Wed.", "Thu.", "Fri.", "Sat."];
    public static readonly TimeSpan Horizon = TimeSpan.FromDays(8);

    public Text? dayOfWeekText, dayText, hourText, minuteText;
    public TimeInfo? timeInfo;
    private bool subscribed;

    protected internal override void Start()
    {
        GameObject.SetActive(false);
        if (timeInfo != null && !subscribed)
        {
            timeInfo.AddUpdateCallback(UpdateAlarm);
            subscribed = true;
        }
        // Also runs when there is no tutorial system at all.
        if (TutorialSystem.Instance is not { IsTutorial: true }) UpdateAlarm();
    }

    protected internal override void OnDestroy()
    {
        if (subscribed) timeInfo?.RemoveUpdateCallback(UpdateAlarm);
    }

    public void OnAlarm(int alarmId) => UpdateAlarm();
    public void OnEndTutorial() => UpdateAlarm();

    public void UpdateAlarm()
    {
        if (IsDestroyed) return;
        var now = DateTimeEx.Now;
        var next = AlarmSystem.GetNextAlarmTimeExe(now, true);
        bool was = GameObject.ActiveSelf;
        // MaxValue means no alarm. The limit is inclusive: at Monday 07:00, an alarm on Tuesday of
        // next week shows at 07:00 but not at 07:01.
        if (next != DateTime.MaxValue && next - now <= Horizon)
        {
            var c = CultureInfo.InvariantCulture;
            // DayOfWeek counts from Sunday as 0, so WeekTag must keep its order.
            if (dayOfWeekText != null) dayOfWeekText.Value = WeekTag[(int)next.DayOfWeek];
            if (dayText != null) dayText.Value = next.ToString("M/d", c);
            if (hourText != null) hourText.Value = next.ToString("HH", c);
            if (minuteText != null) minuteText.Value = next.ToString("mm", c);
            if (!was) GameObject.SetActive(true);
        }
        else if (was) GameObject.SetActive(false);
        // Layout work is done only when visibility flips, not on every text update.
        if (was != GameObject.ActiveSelf)
        {
            timeInfo?.RefreshNotification();
            if (Transform.Parent is RectTransform parent && !ReferenceEquals(parent, timeInfo?.notification)) LayoutOnce.Rebuild(parent);
        }
    }
}
