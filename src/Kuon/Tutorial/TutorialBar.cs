using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Tutorial;

/// <summary>The two bars of the tutorial, the alarm bar and the extension bar: they slide in from the right and out to it.</summary>
public sealed class TutorialBar : Component
{
    public const float Duration = 0.5f;
    public static readonly Vector2 InMin = new(0, 1), InMax = new(1, 1), OutMin = new(1, 1), OutMax = new(2, 1);

    public const string AlarmFormat = "起床アラーム　{0:D2}:{1:D2}", AlarmOffText = "起床アラーム　オフ";

    public RectTransform? targetExtention;
    public RectTransform? targetAlarm;
    /// <summary>The alarm bar's text: the wake-up alarm just set.</summary>
    public Text? alarmText;

    public void AppearExBar() => Slide(targetExtention, InMin, InMax);

    public void AppearAlarmBar()
    {
        if (alarmText != null && SaveSystem.Instance?.SaveData?.AlarmSettings is { } a)
            alarmText.Value = a.AlarmTotal ? string.Format(AlarmFormat, a.AlarmHour, a.AlarmMinute) : AlarmOffText;
        Slide(targetAlarm, InMin, InMax);
    }
    public void DisappearAlarmBar() => Slide(targetAlarm, OutMin, OutMax);

    /// <summary>Where a bar rests when out of view.</summary>
    public static void PlaceOut(RectTransform rt)
    {
        rt.AnchorMin = OutMin;
        rt.AnchorMax = OutMax;
    }

    private static void Slide(RectTransform? rt, Vector2 min, Vector2 max)
    {
        if (rt == null) return;
        Tweens.Kill(rt);
        Tweens.To(() => rt.AnchorMin, v => rt.AnchorMin = v, min, Duration, rt);
        Tweens.To(() => rt.AnchorMax, v => rt.AnchorMax = v, max, Duration, rt);
    }
}
