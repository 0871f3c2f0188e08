/*
 * Routes a press on the bar either straight to onPress or through a question first, depending on a
 * flag that the alarm system's schedule callback keeps current. The same callback swaps the button
 * image and text color, so look and behavior change together. Start adds the scene's alarm to
 * onPress, which makes both routes end there.
 */
using Kuon.Alarm;
using Kuon.Frame.Skins;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The sleep bar: always peeking; inside the bedtime window a press goes to bed at once, outside she asks first.</summary>
public sealed class AlarmBar : GameBarBase
{
    public const int AskEntry = 3;

    public SkinImage? bgImage;
    public SkinColor? textColor;
    public event Action? onPress;
    public IHomeTalk? talkManager;
    public TalkChoice? talkChoice;
    public bool isNowSleepTime;
    private AlarmSystem? subscribed;

    protected internal override void Start()
    {
        base.Start();
        OnChange(true);
        if (Transform.Root.GameObject.GetComponentInChildren<Wake.Alarm>() is { } alarm) onPress += alarm.OnPress;
        // Kept so that OnDestroy unsubscribes from the very instance subscribed to here, even if
        // Instance has changed by then.
        subscribed = AlarmSystem.Instance;
        subscribed?.AddScheduleCB(OnChangeCallback);
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed != null && !subscribed.IsDestroyed) subscribed.RemoveScheduleCB(OnChangeCallback);
    }

    public void OnChangeCallback(bool isOn)
    {
        isNowSleepTime = isOn;
        bgImage?.Change(isOn ? ImageTag.Button_yes_M : ImageTag.Button_no_M);
        textColor?.Change(isOn ? ColorTag.Yes_sub : ColorTag.No_sub);
    }

    public void OnPress()
    {
        if (isNowSleepTime)
        {
            onPress?.Invoke();
            return;
        }
        talkManager?.Play(Ident.SetAlarm, AskEntry, false, null, true);
        // Answers 0 and 2 go on as a direct press would; any other, such as 1, does nothing.
        talkChoice?.AddCallback(i => { if (i is 0 or 2) onPress?.Invoke(); });
    }
}
