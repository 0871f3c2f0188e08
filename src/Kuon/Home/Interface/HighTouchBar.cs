/*
 * Slides the bonus bar in or out as BonusRule answers. Start takes the first answer and notes the
 * time, Update asks again through CheckBonus once the hour changes, and GameBarBase.OnChange does
 * the moving. The tutorial is started by the load-end callback or the knob, while a tap goes on to
 * the alarm.
 */
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home.Reactions;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Interface;

/// <summary>The daily high-touch bonus: out while the bonus waits, looked at again at every change of the clock's hour.</summary>
public sealed class HighTouchBar : GameBarBase
{
    public const short NoticePriority = 15;

    public bool showing;
    public DateTime checkTime = DateTime.MinValue;
    public Wake.Alarm? alarm;

    public bool Showing => showing;

    /// <summary>Whether the bonus is due at a time; the bonus rules by default, tests replace it.</summary>
    public static Func<DateTime, bool> BonusRule = HighTouchBonusUtil.CheckGetBonus;

    /// <summary>
    /// BonusRule is static and outlives a bar, so a replaced rule is put back at shutdown.
    /// </summary>
    static HighTouchBar() => Kuon.Engine.Core.EngineHooks.OnShutdown(() => BonusRule = HighTouchBonusUtil.CheckGetBonus);

    protected internal override void Awake()
    {
        base.Awake();
        LoadSystem.Instance?.AddLoadEndCallBack(() =>
        {
            // By the end of loading the bar may be gone, hidden or without a bonus, so this is
            // tested here and not at registration.
            if (!IsDestroyed && GameObject.ActiveInHierarchy && showing && TutorialSystem.Instance is { IsTutorial: false } t)
                t.PlayTutorialEx(TutoEx.HighTouch);
        }, NoticePriority);
    }

    protected internal override void Start()
    {
        base.Start();
        alarm ??= Transform.Root.GameObject.GetComponentInChildren<Wake.Alarm>();
        var now = DateTimeEx.Now;
        showing = BonusRule(now);
        checkTime = now;
        OnChange(showing);
    }

    protected internal override void Update()
    {
        var now = DateTimeEx.Now;
        // The date counts too: 09:50 today and 09:10 tomorrow share an hour.
        if (now.Date == checkTime.Date && now.Hour == checkTime.Hour) return;
        checkTime = now;
        CheckBonus();
    }

    public void CheckBonus()
    {
        bool now = BonusRule(DateTimeEx.Now);
        if (now == showing) return;
        showing = now;
        OnChange(showing);
    }

    public void OnPointerDownKnob()
    {
        if (TutorialSystem.Instance is { IsTutorial: false } t) t.PlayTutorialEx(TutoEx.HighTouch);
    }

    public void OnTap()
    {
        if (alarm != null && alarm.CanGoHighTouchBonus()) alarm.GoHighTouch();
    }
}
