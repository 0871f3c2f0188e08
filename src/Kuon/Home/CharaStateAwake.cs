/*
 * Runs the home's waking sequence as a state machine that Start builds afresh on each entry and
 * End shuts down. Start clears the fields of the last entry, works out how long she slept and
 * which time the high touch counts for, and queues the morning talk. From there the steps move on
 * mostly through callbacks (a talk's end, a delay, a button, a video's end), which call Go to
 * queue the next state. Guard ties such a callback to the entry that made it, so a late one does
 * nothing. Where a talk that has a follow-up cannot be played, the follow-up is called directly,
 * so the sequence does not stall. The last step writes the login time and hands the scene back to
 * its waiting state.
 */
using System.Globalization;
using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Home.Wake;
using Kuon.Talk;
using Kuon.Weather;
using AlarmType = Kuon.Data.Records.AlarmSettings.AlarmType;
using Category = Kuon.Data.Master.WeatherInfo.Category.CategoryType;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ItemID = Kuon.Data.Master.ItemInfo.Item.ID;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Home;

/// <summary>
/// The waking sequence: the morning talk, the two-handed high touch, the day's bonus (doubled by a video), the
/// outfit of the day back on, the weather or the date, today's schedule; then the home waits again.
/// </summary>
public sealed class CharaStateAwake(CharacterStateProvider stateData) : CharaStateBase(Character.State.Awake, stateData)
{
    public enum Fase { Talk = 0, HighTouch = 1, Bonus = 2, ChangeClothes = 3, DateTalk = 4, ScheduleTalk = 5, WeatherTalk = 6, End = 7 }
    public enum DayOfWeek { Sunday = 0, Monday = 1, Tuesday = 2, Wednesday = 3, Thursday = 4, Friday = 5, Saturday = 6 }

    /// <summary>
    /// Last hour of each slot, inclusive. Slot takes the first entry that is not below the hour, so
    /// the values must stay in ascending order.
    /// </summary>
    public static readonly int[] TimeTable = [4, 11, 17, 23];
    /// <summary>
    /// Percentages for the coin and sync amounts, both ends included because the default Random
    /// adds 1 to its upper bound.
    /// </summary>
    public const int BonusRandMin = 95, BonusRandMax = 125;
    /// <summary>
    /// Seconds between the touch and what follows it: the bonus window, or the outfit step when the
    /// bonus was already taken.
    /// </summary>
    public const float HTDelayTime = 1f;
    /// <summary>
    /// Entry of the weather talk used when there is nothing to report: the wait ran out, the notice
    /// is off, or today's name, data or probability is missing.
    /// </summary>
    public const int WeatherNoneKey = 4;
    public const string HTBonusTitle = "ハイタッチボーナス";
    public const string HTBonusSubTitle = "動画を視聴することで\n倍の報酬を獲得できます。";
    /// <summary>
    /// The positions matter: OnBonusSelect takes index 1 as the video and any other index as the
    /// plain reward.
    /// </summary>
    public static readonly string[] HTBonusButtons = ["そのまま獲得", "動画視聴して倍にする"];
    public const string HTBonusNoAds = "報酬を獲得しました。";
    public const string HTBonusAds = "動画視聴を行なったため\n倍の報酬を獲得しました。";
    public const string AdsMulText = HTBonusAds;
    public const string HTBonusButton = "OK";
    public const string AdsNotEndText = "広告の再生が完了していません。";
    public static readonly string[] ScheduleSelect = ["確認する", "あとで"];
    /// <summary>
    /// Handed back by the choice, paired by position with ScheduleSelect. AfterFirstEvent compares
    /// with "0" and treats any other value as "later".
    /// </summary>
    public static readonly string[] ScheduleSelectValue = ["0", "1"];
    public const string CalendarScene = "Calendar";
    /// <summary>
    /// A sleep shorter than this gets entry 4 of the morning talk instead of the entry for the
    /// hour.
    /// </summary>
    public static readonly TimeSpan InnerTime = TimeSpan.FromHours(2);
    /// <summary>
    /// From this long after the wake-up alarm on, the greeting comes from the "late" talk.
    /// </summary>
    public static readonly TimeSpan LateTime = TimeSpan.FromMinutes(15);
    /// <summary>A forecast request is waited for no longer than the client's own time-out and a second.</summary>
    public const float WeatherWaitSeconds = WeatherConnect.ConnectTimeout_s + 1;

    /// <summary>The random draw of the bonus factors (tests replace it).</summary>
    public static Func<int, int, int> Random { get; set; } = (min, max) => System.Random.Shared.Next(min, max + 1);

    private Fsm<Fase> fsm = new();
    private bool isHandL, isHandR;
    /// <summary>
    /// The moment the bonus is checked and marked against: the wake-up alarm's time if there is
    /// one, otherwise the time of entry. Both calls to HighTouchBonusUtil must get the same value.
    /// </summary>
    private DateTime highTouchTime;
    private bool isInnerTime;
    private ItemResult? bonusResult;
    /// <summary>
    /// Sync before the base reward was granted, kept so that ShowResult can animate the whole gain,
    /// including a second grant.
    /// </summary>
    private int bonusSyncBefore;
    /// <summary>
    /// 0 while the weather talk is still to be chosen, 1 afterwards; WeatherTalkUpdate runs per
    /// frame and must start the talk once.
    /// </summary>
    private int weatherState;
    private WeatherConnect.MultiResult? weatherResult;
    private WeatherConnect.Result? weatherResult_H;
    private float weatherWait;
    private bool weatherWaitLogged;
    private int lastScheduleTalkCount;
    /// <summary>
    /// True between Start and End. Update, Go and guarded callbacks do nothing while it is false.
    /// </summary>
    private bool isExecute;
    /// <summary>
    /// Raised by both Start and End. A callback made in the first entry holds 1; the second entry
    /// runs with 3, so the old callback is refused there.
    /// </summary>
    private int entrySerial;
    /// <summary>
    /// True from the choice of the video until its end is handled. OnEndAds ignores calls while it
    /// is false.
    /// </summary>
    private bool waitingAd;
    private int adSerial;
    /// <summary>
    /// Set by the first successful touch of an entry. The machine can stay in HighTouch for a while
    /// after it, so the state alone would not stop a second one.
    /// </summary>
    private bool highTouched;

    public override bool IsLookAt => false;
    public Fase NowFase => fsm.State;
    public DateTime HighTouchTime => highTouchTime;
    public bool IsInnerTime => isInnerTime;
    public ItemResult? BonusResult => bonusResult;
    public int LastScheduleTalkCount => lastScheduleTalkCount;

    private static SaveData? Save => RecordServices.CurrentSaveData();
    private IHomeTalk? Talk => stateData.TalkManager;
    private Wake.Alarm? Alarm => stateData.alarm;

    /// <summary>
    /// The feature counts as owned through either the product or its unlock key; without save data
    /// it is not owned.
    /// </summary>
    public static bool HasWeather()
    {
        var p = Save?.ProductData;
        return p != null && (p.HasProduct(GameScene.WeatherKey) || p.HasProductUnlockKey(GameScene.WeatherKey));
    }

    private static bool WeatherNotice => Save?.OptionData.WeatherOption.WeatherNotice ?? false;

    public override void Start()
    {
        base.Start();
        isExecute = true;
        entrySerial++;
        var now = DateTimeEx.Now;
        var sleepTime = stateData.SleepTime;
        // With no recorded sleep the length is zero, which also makes isInnerTime true. TalkInit
        // therefore tests SleepTime again before it uses the short-sleep greeting.
        var duration = sleepTime == DateTime.MinValue ? TimeSpan.Zero : now - sleepTime;
        Save?.IdlingVoiceData.RecordSleepTime(duration);
        isInnerTime = duration < InnerTime;
        isHandL = isHandR = false;
        highTouched = false;
        Hands(false);
        bonusResult = null;
        weatherState = 0;
        weatherResult = null;
        weatherResult_H = null;
        weatherWait = 0;
        weatherWaitLogged = false;
        waitingAd = false;
        fsm = new Fsm<Fase>();
        fsm.Add(Fase.Talk, new FsmFuncData(TalkInit, null, TalkEnd));
        fsm.Add(Fase.HighTouch, new FsmFuncData(HighTouchEnter, HighTouchUpdate, HighTouchExit));
        fsm.Add(Fase.Bonus, new FsmFuncData(BonusEnter, BonusUpdate, BonusExit));
        fsm.Add(Fase.ChangeClothes, new FsmFuncData(ChangeClothesEnter, null, null));
        fsm.Add(Fase.DateTalk, new FsmFuncData(DateTalkEnter, null, null));
        fsm.Add(Fase.ScheduleTalk, new FsmFuncData(ScheduleTalkEnter, null, null));
        // Works in the update operation, not on entry, because the forecast requests may still be
        // running and have to be polled.
        fsm.Add(Fase.WeatherTalk, new FsmFuncData(null, WeatherTalkUpdate, null));
        fsm.Add(Fase.End, new FsmFuncData(EndEnter, null, null));
        int id = Alarm?.LastAlarmId ?? -1;
        var before = IsWakeUpId(id) ? AlarmSystem.GetBeforeAlarmTime(id) : DateTime.MinValue;
        // If the last alarm was a wake-up alarm with a known time, the touch counts for that time.
        // For example, an alarm time of 7:00 and an entry at 7:05 give 7:00; without such an alarm
        // it is 7:05.
        highTouchTime = before == DateTime.MinValue ? now : before;
        fsm.NextState = Fase.Talk;
        VoiceController.Instance?.ShowIcon(false);
        stateData.Bg?.ChangeNight(false);
    }

    public override void Update()
    {
        if (isExecute) fsm.Update();
    }

    public override void End()
    {
        fsm.Fin();
        foreach (var m in stateData.tapEffect) m?.SetActive(false);
        // Cleared, and the serial raised, before the talk is stopped, so that an end callback
        // raised by Stop cannot push the sequence on.
        isExecute = false;
        entrySerial++;
        // The flag holds for one waking; left set, it would also steer the next choice of greeting
        // in TalkInit.
        if (Alarm != null) Alarm.IsOnlyHT = false;
        if (Talk is { IsTalk: true } talk) talk.Stop();
        VoiceController.Instance?.ShowIcon(true);
    }

    private static bool IsWakeUpId(int id) => AlarmSettings.GetAlarmTypeFromId(id) is AlarmType.WakeUp or AlarmType.NewWakeup;

    private void Go(Fase fase) { if (isExecute) fsm.NextState = fase; }

    // a callback of this entry only: one that arrives after the state was left (or entered again) does nothing
    private Action Guard(Action action)
    {
        // Taken when the callback is made, not when it runs, as the comparison below would
        // otherwise always succeed.
        int serial = entrySerial;
        return () => { if (isExecute && serial == entrySerial) action(); };
    }

    private void After(float seconds, Action action)
    {
        // Guarded before the wait starts, so the delay belongs to the entry that asked for it even
        // if the state is left and entered again meanwhile.
        var guarded = Guard(action);
        stateData.StartCoroutine(Delay(seconds, guarded));
    }

    private static IEnumerator<object?> Delay(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private void Hands(bool on)
    {
        // The raycasters are scene objects that may be missing or already destroyed when Start or
        // the exit operation runs, so each is tested on its own.
        if (stateData.HandLRaycaster is { IsDestroyed: false } l) l.RaycastTarget = on;
        if (stateData.HandRRaycaster is { IsDestroyed: false } r) r.RaycastTarget = on;
    }

    /// <summary>The slot of the morning talk for an hour: 0-4 is 0, 5-11 is 1, 12-17 is 2, 18-23 is 3.</summary>
    public static int Slot(int hour)
    {
        // Hour 12 passes 4 and 11 and stops at 17, which gives slot 2. The return after the loop
        // is reached only by an hour above 23.
        for (int i = 0; i < TimeTable.Length; i++) if (hour <= TimeTable[i]) return i;
        return TimeTable.Length - 1;
    }

    // ---- the morning talk

    private void TalkInit()
    {
        // Both requests start here so that they can run during the talk, the touch and the bonus.
        // WeatherTalkUpdate looks at the results much later.
        if (HasWeather())
        {
            weatherResult = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
            weatherResult_H = WeatherAccesser.Instance.UpdateWeatherDataHourly(WeatherData.LocationEnum.Area1);
        }
        if (stateData.Scene is { } scene) EffectSystem.Instance?.EventEffect(scene.Transform, DateTimeEx.Now);
        // Start has set the Awake animation; the greeting is spoken in the Normal one, and TalkEnd
        // switches back for the high touch.
        SetAnimatorState((int)Character.State.Normal);
        var now = DateTimeEx.Now;
        int slot = Slot(now.Hour);
        Ident ident = Ident.Morning;
        int entry = slot;
        // The order decides: a high-touch-only waking keeps the entry for the hour, then a short
        // recorded sleep takes entry 4, and only after these is a late waking considered.
        if (Alarm?.IsOnlyHT == true) entry = slot;
        else if (isInnerTime && stateData.SleepTime != DateTime.MinValue) entry = 4;
        else
        {
            int id = Alarm?.LastAlarmId ?? -1;
            var alarmTime = IsWakeUpId(id) ? AlarmSystem.GetBeforeAlarmTime(id) : DateTime.MinValue;
            // Late changes the talk but keeps the slot. With the alarm at 7:00, waking at 7:14
            // plays Morning entry 1 and waking at 7:15 plays MorningLate entry 1.
            if (alarmTime != DateTime.MinValue && now - alarmTime >= LateTime) ident = Ident.MorningLate;
        }
        // Comparing with true covers both a missing talk manager and a talk that did not start. In
        // either case no callback is to be expected, so the step is ended by hand.
        if (Talk?.Play(ident, entry, true, Guard(TalkEnd), true) != true) TalkEnd();
    }

    private void TalkEnd()
    {
        // Called as the talk's callback, directly from TalkInit, and registered as the state's
        // exit operation. The last two do not pass through Guard, so it checks for itself.
        if (!isExecute) return;
        SetAnimatorState((int)State);
        Go(Fase.HighTouch);
    }

    // ---- the high touch

    private void HighTouchEnter()
    {
        // the hands are touch areas only for the high touch; the model's own hit test then sees them
        bool added = false;
        // A hand that already has a hit precision is left as it is, so the raycaster is refreshed
        // only when something changed.
        foreach (var hand in stateData.Hand)
            if (hand is { Hit: null }) { hand.Hit = Kuon.Engine.Model.HitPrecision.Triangles; added = true; }
        if (added) stateData.WqModelRaycaster?.Refresh();
        // Both hands have to be held at the same moment, which needs two touches at once.
        // HighTouchExit turns this off again.
        InputSystem.GuiMultiTouch = true;
        Hands(true);
        isHandL = isHandR = false;
        if (Save is { } save)
        {
            // The waking time is recorded when the hands are offered, so it does not depend on the
            // user touching them.
            save.SleepData.SleepReco.RegisterAwakeTime(DateTimeEx.Now);
            RecordServices.RequestSave();
        }
        PlaceMarks(stateData.tapRemindEffect, true);
    }

    /// <summary>
    /// Repeated per frame so that the marks follow the moving hand meshes and the pulse advances.
    /// </summary>
    private void HighTouchUpdate() => PlaceMarks(stateData.tapRemindEffect, true);

    /// <summary>
    /// Run by CheckHighTouch as soon as both hands are down, and again as the state's exit
    /// operation. It only switches things off, so it may run more than once.
    /// </summary>
    private void HighTouchExit()
    {
        Hands(false);
        InputSystem.GuiMultiTouch = false;
        foreach (var m in stateData.tapRemindEffect) m?.SetActive(false);
    }

    /// <summary>Marks over her hands: each at the middle of its hand's mesh, the reminder pulsing.</summary>
    private void PlaceMarks(Kuon.Engine.Core.GameObject?[] marks, bool pulse)
    {
        // Mark and hand are paired by index, and the shorter array sets the limit.
        for (int i = 0; i < marks.Length && i < stateData.Hand.Length; i++)
        {
            if (marks[i] is not { IsDestroyed: false } mark || stateData.Hand[i] is not { } hand) continue;
            var v = hand.Vertices;
            // An empty mesh has no middle; the division below needs at least one vertex.
            if (v.Length == 0) continue;
            var sum = System.Numerics.Vector2.Zero;
            foreach (var p in v) sum += p;
            mark.SetActive(true);
            mark.RectTransform!.AnchoredPosition = hand.Model.ModelToCanvas(sum / v.Length);
            if (pulse && mark.GetComponent<Kuon.Engine.UI.Image>() is { } image)
            {
                var c = image.Color;
                // The alpha swings between 0.05 and 0.65, one pulse taking about 1.26 seconds (2π
                // / 5). The colour itself is kept.
                image.Color = new Color(c.R, c.G, c.B, 0.35f + 0.3f * (float)Math.Sin(Time.TimeSinceStartAsDouble * 5.0));
            }
        }
    }

    public void OnHandLTap(bool isTapDown)
    {
        // Follows press and release, so a hand let go before the other one is pressed no longer
        // counts.
        isHandL = isTapDown;
        CheckHighTouch();
    }

    public void OnHandRTap(bool isTapDown)
    {
        isHandR = isTapDown;
        CheckHighTouch();
    }

    private void CheckHighTouch()
    {
        if (!isExecute || highTouched || fsm.State != Fase.HighTouch || !isHandL || !isHandR) return;
        highTouched = true;
        VibrateSystem.Instance.VibrateAsHaptics(VibrateSystem.HapticsType.HighTouch);
        Save?.IdlingVoiceData.RecordHitouchPoint(-1);
        // Takes the hands out of play at once, before the state itself changes.
        HighTouchExit();
        SoundSystem.Instance?.PlaySe(stateData.HighTouchSe);
        PlaceMarks(stateData.tapEffect, false);
        // A guarded delay is dropped when the state is left within it, which is why End also hides
        // these marks.
        After(0.6f, () => { foreach (var m in stateData.tapEffect) m?.SetActive(false); });
        SetAnimatorState((int)Character.State.Normal);
        // When the bonus for this time has been taken, the state stays in HighTouch for the delay
        // and then goes straight to the outfit.
        if (!HighTouchBonusUtil.CheckGetBonus(highTouchTime))
        {
            Debug.Log("ハイタッチボーナス済み");
            After(HTDelayTime, () => Go(Fase.ChangeClothes));
            return;
        }
        Debug.Log("ハイタッチボーナス");
        if (Save?.UserData is { } user) user.SleepBonusTime = default;
        Debug.Log("一日評価初期化");
        Go(Fase.Bonus);
    }

    // ---- the bonus

    /// <summary>The reward of b bonus points by the table's rows: coins, tickets, sync and items; null when no row applies.</summary>
    public static ItemResult? MakeBonus(int b, IReadOnlyList<HTBonusInfo.BonusParam> rows, IReadOnlyList<HTBonusInfo.LotteryParam>? lottery)
    {
        HTBonusInfo.BonusParam? row = null;
        // The last row with a point not above b wins, not the highest one, so the table must be in
        // ascending order. With rows at 0, 30 and 60, 45 points take the row at 30.
        foreach (var r in rows) if (r.point <= b) row = r;
        if (row == null) return null;
        // The amounts are worked out from at least 10 points, though the row above was picked by
        // the real b: 3 points pay as 10.
        int basis = Math.Max(b, 10);
        // Multiplied first and divided by 100 last, so the integer division drops only the final
        // fraction. With basis 40 and a draw of 110 this is 44 times the adjust factor. Sync makes
        // its own draw.
        int coins = row.coin ? basis * Random(BonusRandMin, BonusRandMax) * (int)HTBonusInfo.Bonus.Adjust.Coin / 100 : 0;
        int sync = row.sync ? basis * Random(BonusRandMin, BonusRandMax) * (int)HTBonusInfo.Bonus.Adjust.Sync / 100 : 0;
        var items = new Dictionary<int, ItemResult.ResultValue>();
        void Add(ItemID id)
        {
            // The same item drawn again, or both drawn and fixed in the row, raises the count of
            // its one entry.
            if (items.TryGetValue((int)id, out var v)) { v.Value++; v.LastValue++; }
            else items[(int)id] = new ItemResult.ResultValue(1);
        }
        for (int i = 0; i < row.lottery; i++) Add(Draw(lottery));
        foreach (var id in row.item) Add(id);
        return new ItemResult(HTBonusSubTitle, coins, 0, row.ticket, sync, items);
    }

    /// <summary>One lottery draw by the rows' weights; the first study item when the rows give nothing.</summary>
    public static ItemID Draw(IReadOnlyList<HTBonusInfo.LotteryParam>? rows)
    {
        int sum = 0;
        // A negative weight counts as 0 and so cannot reduce the total.
        foreach (var r in rows ?? []) sum += Math.Max(0, r.percent);
        if (sum <= 0) return ItemID.Study1;
        // A pick from 1 to the sum falls on the row where the running total reaches it. With
        // weights 50, 0 and 30, picks 1 to 50 give the first row and 51 to 80 the third; a row of
        // weight 0 cannot be hit.
        int pick = Random(1, sum), run = 0;
        foreach (var r in rows!)
        {
            run += Math.Max(0, r.percent);
            if (run >= pick) return r.item;
        }
        return ItemID.Study1;
    }

    private void BonusEnter()
    {
        if (stateData.getItemResult is { IsShowing: true }) return;
        int b = Save?.UserData.HighTouchBonus ?? 0;
        var parser = stateData.Parser;
        bonusResult = MakeBonus(b, parser?.HtBonus ?? [], parser?.HtLottery);
        // Without a matching row nothing is granted and the bonus is not marked as taken.
        if (bonusResult == null)
        {
            Debug.Log("ハイタッチボーナス: " + b + "点の行がない");
            Go(Fase.ChangeClothes);
            return;
        }
        // granted, marked taken and written before the choice shows: closing the app there keeps the base
        bonusSyncBefore = Save?.UserData.Sync ?? 0;
        bonusResult.GetExecute();
        HighTouchBonusUtil.GetBonus(highTouchTime);
        // The reward is already in the save data by now; if the state is left during the delay,
        // only the window is lost.
        After(HTDelayTime, () => stateData.getItemResult?.Show(bonusResult, HTBonusTitle, HTBonusButtons, OnBonusSelect, true));
    }

    private void BonusUpdate()
    {
        // a video closed before its reward calls nobody: the base stays granted and the sequence goes on
        if (waitingAd && AdsSystem.Instance is not { IsShowing: true }) OnEndAds(false, "", adSerial);
    }

    private void BonusExit() => stateData.getItemResult?.Disable();

    public void OnBonusSelect(int button)
    {
        if (!isExecute || bonusResult == null) return;
        if (AdsSystem.Instance is { IsShowing: true })
        {
            DialogSystem.Instance?.Show(AdsNotEndText, HTBonusButton);
            return;
        }
        if (button != 1)
        {
            ShowResult(false);
            return;
        }
        // A new number per video, so that a late end callback of an earlier one is told apart in
        // OnEndAds.
        int serial = ++adSerial;
        // Must be set before the callback is registered and before the direct call below, since
        // OnEndAds returns at once while it is false.
        waitingAd = true;
        SoundSystem.Instance?.PauseBgm();
        // The pushed voice parameters and the paused music are put back by OnEndAds, which lets
        // one call through per video.
        VoiceController.Instance?.PushParam();
        VoiceController.Instance?.EndInput(false);
        if (AdsSystem.Instance is { } ads)
        {
            ads.AddEndCallback((done, message) => OnEndAds(done, message, serial));
            ads.Show();
        }
        else OnEndAds(false, AdsSystem.NotReadyMessage, serial);
    }

    /// <summary>The video's end: watched, the base is granted once more and shown doubled; otherwise the base alone is shown.</summary>
    public void OnEndAds(bool isDone, string message) => OnEndAds(isDone, message, adSerial);

    private void OnEndAds(bool isDone, string message, int serial)
    {
        // The end can be reported by the video's callback and by BonusUpdate's polling. Whichever
        // comes first clears the flag, and the other is ignored.
        if (!waitingAd || serial != adSerial) return;
        waitingAd = false;
        // Sound is restored before the check for a left state; otherwise leaving the home during a
        // video would keep the music paused.
        SoundSystem.Instance?.UnPauseBgm();
        VoiceController.Instance?.PopParam();
        if (!isExecute || bonusResult == null) return;
        if (isDone)
        {
            if (RecordServices.CurrentInfoData() is { } info) info.AdsHighTouch++;
            bonusResult.Text = HTBonusAds;
            // Must come before ShowResult, which reads AdsBonus to choose the closing text.
            bonusResult.SetAdsBonus();
            ShowResult(true);
            return;
        }
        if (!string.IsNullOrEmpty(message)) DialogSystem.Instance?.Show(message, HTBonusButton);
        ShowResult(false);
    }

    private void ShowResult(bool grant)
    {
        if (bonusResult == null) return;
        int syncBefore = bonusSyncBefore;
        // The base was granted in BonusEnter, so the reward is executed here only after a watched
        // video.
        if (grant) bonusResult.GetExecute();
        bonusResult.RegistEffect();
        int syncAfter = Save?.UserData.Sync ?? syncBefore;
        // Measured from before the base grant: if sync was 100 then and is 180 now, one direction
        // shows a gain of 80 starting at 100.
        if (syncAfter != syncBefore) HomeDirector.Add(new SyncDirection(syncAfter - syncBefore, syncBefore));
        bonusResult.Text = bonusResult.AdsBonus ? AdsMulText : HTBonusNoAds;
        stateData.getItemResult?.Show(bonusResult, HTBonusTitle, [HTBonusButton], _ => Go(Fase.ChangeClothes), true);
    }

    // ---- the outfit of the day

    private void ChangeClothesEnter()
    {
        var chara = Save?.CharacterData;
        var scene = stateData.Scene;
        // A negative index means no night outfit is set, so there is nothing to change back from.
        bool night = chara != null && chara.GetFavoriteIndex(Target.Night) >= 0;
        if (!night || scene?.IsGoodMornigRoot == true)
        {
            // The flag skips the change for one morning and is cleared as it is used.
            if (scene != null) scene.IsGoodMornigRoot = false;
            AfterClothes();
            return;
        }
        bool played = Talk?.Play(Ident.NightChangeOfClothes, 2, true, Guard(() =>
        {
            if (scene != null) scene.IsGoodMornigRoot = false;
            // The change is hung on the end of the load, and registered before the load is
            // started. Without a load system it is done directly.
            LoadSystem.Instance?.AddLoadEndCallBack(Guard(BackToMainClothes), -1);
            if (LoadSystem.Instance is { } load) load.Execute(null);
            else BackToMainClothes();
        }), true) == true;
        if (!played) AfterClothes();
    }

    private void BackToMainClothes()
    {
        if (Save is not { } save) { AfterClothes(); return; }
        var chara = save.CharacterData;
        // Dresses the model first; ApplyMainCloth then updates the save data, and a save is
        // requested only when it reports a change.
        stateData.Character?.ChangeClothes(chara.GetMainCloth().ToArray());
        if (chara.ApplyMainCloth())
        {
            RecordServices.RequestSave();
            // the day's outfit may bring its skin back
            if (SkinSystem.Instance.NowId != save.UserData.SkinId) SkinSystem.Instance.ChangeSkin(save.UserData.SkinId);
        }
        if (Talk?.Play(Ident.NightChangeOfClothes, 4, true, Guard(AfterClothes), true) != true) AfterClothes();
    }

    /// <summary>
    /// The weather talk replaces the date talk; its first entry is given the month and day as well.
    /// Both lead on to the schedule.
    /// </summary>
    private void AfterClothes() => Go(HasWeather() && WeatherNotice ? Fase.WeatherTalk : Fase.DateTalk);

    // ---- the date or the weather

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void DateTalkEnter()
    {
        var today = DateTimeEx.Today;
        // The day of the week is the talk's entry, from 0 for Sunday to 6 for Saturday.
        if (Talk?.Play(Ident.MorningDate, (int)today.DayOfWeek, true, Guard(() => Go(Fase.ScheduleTalk)), true, [Text(today.Month), Text(today.Day)]) != true)
            Go(Fase.ScheduleTalk);
    }

    /// <summary>
    /// A request that was not made counts as finished; one unfinished request is enough to keep
    /// waiting.
    /// </summary>
    private bool WeatherRunning() =>
        (weatherResult != null && !weatherResult.IsDone()) || (weatherResult_H != null && !weatherResult_H.IsDone);

    private void WeatherTalkUpdate()
    {
        if (!HasWeather()) { Go(Fase.ScheduleTalk); return; }
        if (weatherState != 0) return;
        // The wait is counted in frame time from when this state begins, not from when the
        // requests were sent in TalkInit.
        if (WeatherRunning() && weatherWait < WeatherWaitSeconds)
        {
            if (!weatherWaitLogged) WeatherLog.Log("天気通信待機中");
            weatherWaitLogged = true;
            weatherWait += Time.DeltaTime;
            return;
        }
        weatherState = 1;
        var toSchedule = Guard(() => Go(Fase.ScheduleTalk));
        // Still running here means the time limit was reached, so the talk goes on without a
        // forecast.
        if (WeatherRunning())
        {
            PlayWeather(WeatherNoneKey, toSchedule, null);
            return;
        }
        var name = WeatherChecker.Instance.GetWeatherName(Category.TodayAll, false, true);
        if (string.IsNullOrEmpty(name) || !WeatherNotice)
        {
            PlayWeather(WeatherNoneKey, toSchedule, null);
            return;
        }
        var day = WeatherData.GetWeatherData()?.GetWeatherElement_Day(0, false, true);
        if (day == null) { WeatherLog.LogWarning("今日の天気データを取得できない"); PlayWeather(WeatherNoneKey, toSchedule, null); return; }
        // The probability is one of the arguments of the first weather talk, so a day without it
        // is handled like a day without data.
        if (string.IsNullOrEmpty(day.Probability)) { WeatherLog.Log("今日の天気データ要素を取得できない"); PlayWeather(WeatherNoneKey, toSchedule, null); return; }
        var today = DateTimeEx.Today;
        // Two talks in a row: the day's forecast, then the hour's. The three-hour slot is read
        // when the first one ends, so it follows the clock at that point.
        PlayWeather(0, Guard(() =>
        {
            var slot = WeatherAccesser.GetHour3(0);
            var hour = WeatherData.GetWeatherData()?.GetWeatherElement_Hour(slot, false, true);
            var comment = WeatherChecker.Instance.GetOrChoiceHighTouchTalkComment();
            // Entry 2 takes the temperature and the comment; entry 3 does without the temperature.
            if (hour != null && !string.IsNullOrEmpty(hour.Temper)) PlayWeather(2, toSchedule, [hour.Temper, comment]);
            else
            {
                WeatherLog.Log(slot + (hour == null ? "のデータがありません" : "のTemperのデータがありません"));
                PlayWeather(3, toSchedule, [comment]);
            }
        }), [Text(today.Month), Text(today.Day), name, day.Probability]);
    }

    private void PlayWeather(int entry, Action next, object[]? args)
    {
        // The next step runs either from the talk's end or from here, so callers must pass an
        // action that is already guarded.
        if (Talk?.Play(Ident.WeatherHighTouch, entry, true, next, true, args) != true) next();
    }

    // ---- today's schedule

    /// <summary>A text shown as it is, whatever markup it holds.</summary>
    public static string Literal(string? text) =>
        "<noparse>" + (text ?? "").Replace("</noparse>", "<\u200b/noparse>", StringComparison.OrdinalIgnoreCase) + "</noparse>";

    private void ScheduleTalkEnter()
    {
        var today = DateTimeEx.Today;
        var events = new List<CalendarEventStoreData.EventData>();
        if (CalendarSystem.Instance is { } calendar)
        {
            events.AddRange(calendar.GetNormalEvent(today));
            events.AddRange(calendar.GetRepeatEvent(today));
        }
        // Normal and repeating events are merged, and only the first after sorting is named in the
        // talk, so the sort must come before events[0] is read.
        CalendarSystem.SortEvent(events);
        lastScheduleTalkCount = events.Count;
        if (events.Count == 0)
        {
            if (Talk?.Play(Ident.MorningSchedule, 3, true, Guard(LastStep), true) != true) LastStep();
            return;
        }
        var first = events[0];
        var now = DateTimeEx.Now;
        var start = today.AddHours(first.startDateTimeHour).AddMinutes(first.startDateTimeMinute);
        // Entry 1 speaks of an event that has already begun: a start at 9:00 and a time of 9:05
        // give 1, while exactly 9:00 gives 0. An event with isEndDate set gets entry 0 whatever
        // the time.
        int entry = !first.isEndDate && now > start ? 1 : 0;
        if (Talk?.Play(Ident.MorningSchedule, entry, true, Guard(AfterFirstEvent), true, [Literal(first.name)]) != true) AfterFirstEvent();
    }

    private void AfterFirstEvent()
    {
        if (lastScheduleTalkCount <= 1) { Closing(); return; }
        // Tells how many events remain besides the one named, so 3 events give "2". It has no end
        // callback because the choice below carries the sequence on.
        Talk?.Play(Ident.MorningSchedule, 2, true, null, false, [Text(lastScheduleTalkCount - 1)]);
        var choice = stateData.talkChoice;
        if (choice == null) { Closing(); return; }
        // Guard takes actions without a parameter, so this callback, which receives the chosen
        // value, makes the same check itself.
        var guard = entrySerial;
        choice.Play(ScheduleSelect, ScheduleSelectValue, v =>
        {
            if (!isExecute || guard != entrySerial) return;
            Talk?.Stop();
            if (v == "0") SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, CalendarScene);
            else Closing();
        }, false, false);
    }

    private void Closing()
    {
        // Entry 5 follows a day with several events and 4 a day with one; a day without events
        // goes from its own talk straight to LastStep.
        if (Talk?.Play(Ident.MorningSchedule, lastScheduleTalkCount > 1 ? 5 : 4, true, Guard(LastStep), true) != true) LastStep();
    }

    private void LastStep()
    {
        if (Save?.UserData is { } user)
        {
            user.LastLoginTime = DateTimeEx.Now;
            RecordServices.RequestSave();
        }
        Go(Fase.End);
    }

    private void EndEnter()
    {
        // The hands were given a hit test in HighTouchEnter; the raycaster is brought up to date
        // before the home takes touches again.
        stateData.WqModelRaycaster?.Refresh();
        stateData.Scene?.ChangeState(GameScene.State.Wait);
    }
}
