/*
 * Connects the kitchen timer to the character's speech and to the buttons around it. Loading
 * applies the outfit, builds the character and prepares the talk file, then starts either the
 * tutorial or a one-time notice. Start hooks the timer's callbacks, after which its events switch
 * the buttons and choose lines. PlayTimerTalk is the common way to speak and uses talkPrio to
 * decide between competing lines. The lines for a finished timer wait until the alarm dialog has
 * been closed.
 */
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.KitchenTimer;

/// <summary>
/// The screen "KitchenTimer": Kuon beside the kitchen timer and the menu suggestion. She comments on the
/// timer (start, pause, resume, end, limit, reminders at fixed minutes and random words between), ranked by
/// priority so that a reminder never cuts off an event line. A short tutorial runs on the first visit.
/// </summary>
public sealed class KitchenTimerScene : SceneBase
{
    public const string SceneName = "KitchenTimer";
    public const string TalkFile = "kuon-kitchentimer";
    public const string NoticeButton = "OK";
    public const string NoticeTitle = "こんだてを考えてもらおう";
    public const string NoticeText = "「こんだて」ボタンで、クオンが\n季節に合った献立を考えてくれます。";
    public const string DroppedLog = " 優先度の高いセリフ:";
    public const string RandomBusyLog = "Talk中のためランダムセリフしない";
    /// <summary>
    /// A smaller number wins. In talkPrio, 0 means that no ranked line is playing.
    /// </summary>
    public const int EventPriority = 1, RemindPriority = 2;
    public const int EventStart = 0, EventPause = 1, EventResume = 2, EventEnd = 3, EventLimit = 4;

    /// <summary>A button picture switched off while the timer runs.</summary>
    public sealed class ButtonImage
    {
        public SkinImage? skin;
        public ImageTag enable, disable;
    }

    /// <summary>A button colour switched off while the timer runs.</summary>
    public sealed class ButtonColor
    {
        public SkinColor? skin;
        public ColorTag enable, disable;
    }

    public CharacterLoader? characterLoader;
    public TalkManager? talkManager;
    public GameObject? modelParent;
    public GameObject? character;
    public KitchenTimer? kitchenTimer;
    public List<ButtonImage> skinImage = new();
    public List<ButtonColor> skinColor = new();
    public DialogUI? newUIPopup;
    public KitchenTimerTutorial? tutorial;
    public CookingGachaMain? cookingGacha;
    /// <summary>Builds Kuon under the loader when the scene loads.</summary>
    public Action<KitchenTimerScene>? loadCharacter;

    private int talkPrio;
    private readonly float autoCloseTime;
    private readonly Action<int> onTimerDialog;
    private bool dialogListening;
    /// <summary>
    /// The line to speak when the timer's dialog next closes: EventEnd after a count-down,
    /// EventLimit after a count-up that ran to its limit.
    /// </summary>
    private int endLineKey = EventEnd;

    public KitchenTimerScene()
    {
        autoCloseTime = 4f;
        onTimerDialog = OnTimerDialogClosed;
    }

    public TalkManager? TalkManager => talkManager;
    public int TalkPrio => talkPrio;
    public float AutoCloseTime => autoCloseTime;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;

    protected internal override void Awake()
    {
        base.Awake();
        // The character stays hidden while the scene loads; OnLoadEnd shows it again.
        modelParent?.WqSetActive(false);
        character?.WqSetActive(false);
        SetDisplaySleep(true);
    }

    protected internal override void OnDestroy()
    {
        SetDisplaySleep(false);
        if (dialogListening && AlarmSystem.Instance is { } alarms) alarms.AlarmDialogEvent.RemoveListener(onTimerDialog);
        dialogListening = false;
    }

    private static void SetDisplaySleep(bool flag)
    {
        // Without a battery service the setting is skipped.
        if (BatterySystem.Instance.Battery is { } battery) battery.EnableDisplaySleep(flag);
    }

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        // The outfit is applied before loadCharacter runs. The save is written, and the skin
        // compared and changed, only when ApplyFavoriteCloth returns true.
        if (Save is { } save && save.CharacterData.ApplyFavoriteCloth(FavoriteData.TargetType.KitchenTimer))
        {
            SaveSystem.Instance?.Save();
            var skins = SkinSystem.Instance;
            if (save.UserData.SkinId != skins.NowId) skins.ChangeSkin(save.UserData.SkinId);
        }
        loadCharacter?.Invoke(this);
        talkManager?.Init([TalkFile], true);
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        character?.WqSetActive(true);
        modelParent?.WqSetActive(true);
        if (TutorialSystem.Instance is { IsEndKitchenTimer: false } && tutorial != null)
        {
            tutorial.Enabled = true;
            // A missing save starts at step 0, and a stored step outside 0 to 2 is pulled to the
            // nearest end, so 5 becomes 2. The return keeps the notice from opening over the
            // tutorial.
            tutorial.Begin((KitchenTimerTutorial.TutoState)Math.Clamp(Save?.KitchenTimerData.TutorialKitchenTimerState ?? 0, 0, 2));
            return;
        }
        if (Save is { KitchenTimerData.ShowMenu: true } && newUIPopup != null)
        {
            // The flag is dropped in the dialog's callback, not on showing. The save data is
            // looked up again there because the callback runs later.
            newUIPopup.Initialize(_ => { if (Save is { } s) s.KitchenTimerData.ShowMenu = false; }, () => { });
            newUIPopup.Show([NoticeTitle, NoticeText], [NoticeButton]);
        }
    }

    protected internal override void Start()
    {
        // Done before the timer's callbacks are connected, so the button is out of the lists
        // before an event can switch it on.
        if (cookingGacha is { HasDishes: false } && cookingGacha.gachaSkinImage is { } gachaButton) KeepOff(gachaButton);
        if (kitchenTimer != null)
        {
            kitchenTimer.OnPlayEvent = OnPlayEvent;
            kitchenTimer.RemindTimeCB = RemindTime;
            kitchenTimer.RandomRemindTimeCB = RandomRemindTime;
        }
        SetOptionBGMTag();
        SoundBgm?.Play();
    }

    // ---- Kuon's lines

    public void PlayTimerTalk(Ident talkId, int key, bool autoClose, int priority)
    {
        var talk = talkManager;
        if (talk == null) return;
        // With an event line (1) playing, a reminder (2) is dropped since 1 < 2. With a reminder
        // playing, an event line goes through and replaces it, as does a line of equal rank.
        if (talkPrio != 0 && talkPrio < priority)
        {
            Debug.Log(talkId + DroppedLog + talkPrio);
            return;
        }
        // the line that is replaced runs its end first, which clears the priority: it is set after
        bool shown = talk.Play(talkId, key, false, () => talkPrio = 0, true, null);
        // If Play reports that nothing was shown the priority goes back to 0; otherwise a line
        // that is not there would block later ones.
        talkPrio = shown ? priority : 0;
        talk.SetAutoClose(autoClose, autoCloseTime, false);
    }

    public void OnPlayEvent(KitchenTimer.PlayEvent e)
    {
        // Until the talk manager is ready the whole event is ignored, including the switching of
        // the buttons.
        if (talkManager == null || !talkManager.IsReady()) return;
        switch (e)
        {
            case KitchenTimer.PlayEvent.Play:
                DisableButtons();
                PlayTimerTalk(Ident.KitchenTimerEvent, EventStart, true, EventPriority);
                break;
            case KitchenTimer.PlayEvent.Pause:
                PlayTimerTalk(Ident.KitchenTimerEvent, EventPause, true, EventPriority);
                break;
            case KitchenTimer.PlayEvent.Replay:
                DisableButtons();
                PlayTimerTalk(Ident.KitchenTimerEvent, EventResume, true, EventPriority);
                break;
            case KitchenTimer.PlayEvent.End:
                EnableButtons();
                // End also arrives after a count-up is reset or reaches its limit. Without the
                // mode test it would replace the EventLimit key set just before.
                if (kitchenTimer?.CurrentTimerMode == KitchenTimer.TimerMode.CountDown) ListenForTimerDialog(EventEnd);
                break;
            case KitchenTimer.PlayEvent.Limit:
                EnableButtons();
                ListenForTimerDialog(EventLimit);
                break;
            case KitchenTimer.PlayEvent.Reset:
                EnableButtons();
                break;
        }
    }

    // one listener a visit: the line of the latest end plays once when the timer's dialog closes
    private void ListenForTimerDialog(int key)
    {
        // The key is updated even when the listener is already in place, so a second run in the
        // same visit speaks its own ending.
        endLineKey = key;
        if (dialogListening || AlarmSystem.Instance is not { } alarms) return;
        alarms.AlarmDialogEvent.AddListener(onTimerDialog);
        dialogListening = true;
    }

    private void OnTimerDialogClosed(int alarmId)
    {
        // The event covers other alarms too, so ids outside the kitchen timer's range are passed
        // over, as is a call that reaches a destroyed scene.
        if (IsDestroyed || alarmId < AlarmSettings.StartTimerAlarmId || alarmId >= AlarmSettings.StartTimerAlarmId + AlarmSettings.TimerAlarmCount) return;
        // Auto-close is off for this line, unlike the others.
        PlayTimerTalk(Ident.KitchenTimerEvent, endLineKey, false, EventPriority);
    }

    public void RemindTime(int minute, KitchenTimer.TimerMode mode)
    {
        var table = mode == KitchenTimer.TimerMode.CountUp ? KitchenTimer.RemindTime_Up : KitchenTimer.RemindTime_Down;
        // The index is the line's key, and the tables run in opposite directions: 30 minutes is
        // key 1 counting down and key 3 counting up.
        int key = Array.IndexOf(table, minute);
        if (key < 0) return;
        PlayTimerTalk(mode == KitchenTimer.TimerMode.CountUp ? Ident.KitchenTimerElasped : Ident.KitchenTimerRemind, key, true, RemindPriority);
    }

    public void RandomRemindTime(int minute)
    {
        // Stricter than the priority rule: a random line gives way to any talk in progress, even
        // one of equal rank.
        if (talkManager is { IsTalk: true })
        {
            Debug.Log(RandomBusyLog);
            return;
        }
        var marks = KitchenTimer.RandomRemindTimeDef;
        // Finds the gap the minute was drawn from. For 20 the first smaller mark is 15 at index 3,
        // so the key is 2, the gap between 30 and 15. A minute above 100 gives 0 and one of 1 or
        // less gives -1; both are ignored.
        int j = Array.FindIndex(marks, m => m < minute);
        if (j < 1) return;
        PlayTimerTalk(Ident.KitchenTimerRandom, j - 1, true, RemindPriority);
    }

    // ---- the buttons off while the timer runs

    public void DisableButtons() => SwitchButtons(false);
    public void EnableButtons() => SwitchButtons(true);

    /// <summary>
    /// Changes the look and the input together. An entry whose object carries no Button changes its
    /// look alone, and entries without a skin are skipped.
    /// </summary>
    private void SwitchButtons(bool on)
    {
        foreach (var b in skinImage)
        {
            if (b.skin == null) continue;
            b.skin.Change(on ? b.enable : b.disable);
            if (b.skin.GetComponent<Button>() is { } button) button.Interactable = on;
        }
        foreach (var c in skinColor)
        {
            if (c.skin == null) continue;
            c.skin.Change(on ? c.enable : c.disable);
            if (c.skin.GetComponent<Button>() is { } button) button.Interactable = on;
        }
    }

    // with no dish to draw the suggestion button stays off, whatever the timer does
    private void KeepOff(SkinImage button)
    {
        // ToList takes a copy first, because removing from the list while enumerating it would
        // throw. Once its entries are gone, EnableButtons no longer reaches this button.
        foreach (var b in skinImage.Where(b => b.skin == button).ToList())
        {
            button.Change(b.disable);
            skinImage.Remove(b);
        }
        // Colours belong to the button when their object is its direct child, such as a label or
        // an icon.
        foreach (var c in skinColor.Where(c => c.skin != null && c.skin.Transform.Parent == button.Transform).ToList())
        {
            c.skin!.Change(c.disable);
            skinColor.Remove(c);
        }
        // Set directly as well, so the button is off even if neither list had an entry for it.
        button.Change(ImageTag.deactive_M);
        if (button.GetComponent<Button>() is { } b2) b2.Interactable = false;
    }

    /// <summary>Whether the scheduler's alarm-dialog listener of this visit is in place.</summary>
    public bool IsListeningForTimerDialog => dialogListening;
}
