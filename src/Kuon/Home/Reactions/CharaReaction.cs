/*
 * Touch handlers and OnVoice all lead into PlayReaction, which fills a Reaction and takes one of
 * three roads: the high touch of a called alarm, an unpaid answer during cool time, or a paid
 * reaction. The paid road grants coins and sync, counts the reaction, saves, and leaves
 * AfterDirection as a callback on the last queued animation, where the final talk is settled and
 * played. A plain tap draws its talk from a shuffled queue of checkers, with main talks offered at
 * an interval that mainTalkInterval counts. Update runs OnLaunch once after loading, and while a
 * finger is down it moves the trail effect and looks for the second finger.
 */
using System.Numerics;
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Home.Interface;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Home.Reactions;

/// <summary>
/// Turns a touch on the character, or a keyword the home routes to her, into a reaction: picks her answer, pays
/// one talk's coins and sync, queues their animations, counts the reaction toward experience and the cool time,
/// saves, and plays the answer once the animations are over. Also greets on entry and on resume and shows the
/// touch effects under the finger. While a called wake-up alarm waits, any reaction becomes its high touch.
/// </summary>
public sealed class CharaReaction : Component
{
    /// <summary>
    /// The numbers are used as data: they index tapEffects, serve as the entry number of a body
    /// part's talk, and are cast to TouchGesture when a touch is recorded. Voice lies past the five
    /// tap effects.
    /// </summary>
    public enum TapType { Tap = 0, LongTap = 1, Flick = 2, Swipe = 3, TwoTap = 4, Voice = 5 }

    /// <summary>
    /// Each value is the index of its checker in checkerList and of its counter in
    /// talkCheckerCounter, so the order must match the array in BuildCheckers. Count sizes the
    /// counters.
    /// </summary>
    public enum TalkType
    {
        Main = 0, Normal = 1, Tap = 2, Time = 3, Mounth = 4, Event = 5, ChangeClothes = 6, Memo = 7, Calender = 8,
        Weather = 9, VoiceRecoTap = 10, PersonalityComment = 11, Count = 12,
    }

    /// <summary>
    /// A checker answers through its out values: a negative number means it has nothing to say, and
    /// the argument is handed on to the talk's Play.
    /// </summary>
    public delegate void TalkCheckerFunc(out Ident ident, out int no, out object[]? argument);

    /// <summary>One reaction on its way: the talk chosen, the gesture, and the keyword's row.</summary>
    private sealed class Reaction
    {
        public Ident identifier = Ident.Main;
        /// <summary>
        /// Below zero means no talk is chosen yet; SelectTapTalk searches until this changes, and
        /// AfterDirection plays nothing while it is negative.
        /// </summary>
        public int no = -1;
        public TapType tap;
        public HomeVoiceInfo.TalkVoiceParam? voice;
        /// <summary>
        /// The second identifier of the keyword's row is its answer for the cool time; Num stands
        /// for a row without one.
        /// </summary>
        public Ident CoolIdentifier => voice != null && voice.identifier.Count > 1 ? voice.identifier[1] : Ident.Num;
    }

    /// <summary>
    /// The relation level must be above MultiTapLevel, so two-finger taps open at 11, and the
    /// function item with this key must be unlocked as well.
    /// </summary>
    public const int MultiTapLevel = 10, MultiTapKey = 65000;
    public const int NoAlarm = -1;
    /// <summary>The keywords whose answer changes when said again the same logical day.</summary>
    public static readonly int[] RepeatWords = [0, 3, 12];
    /// <summary>
    /// The checkers that Refill shuffles and whose counters advance. Main is left out because
    /// MainCheck asks it at its own interval, and ChangeClothes because Refill puts it at the head
    /// of each round.
    /// </summary>
    public static readonly int[] TalkCheckerIds = [1, 2, 3, 4, 5, 7, 8, 9, 10, 11];
    /// <summary>
    /// Least number of talks between two turns of a checker, indexed by checker id; 0 sets no
    /// limit. Only Memo (25) and Calender (20) are held back.
    /// </summary>
    public int[] TalkCheckerFreq = [0, 0, 0, 0, 0, 0, 0, 25, 20, 0, 0, 0, 0];
    /// <summary>The entry of the launch talk by hour: morning 2, noon 3, night 4.</summary>
    public static readonly int[] TimeSplit = [4, 4, 4, 4, 4, 4, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4];
    public int MainTalkIntervalLv11 = 4;

    /// <summary>
    /// Talks chosen since each checker last had its turn, compared with TalkCheckerFreq in Refill.
    /// </summary>
    private readonly int[] talkCheckerCounter = new int[(int)TalkType.Count];
    private TalkCheckerFunc[] checkerList = [];
    private readonly Queue<int> checkerIdList = new();
    /// <summary>
    /// Talks played since the last main check, held at most one below GetMainTalkInterval, the
    /// value at which SelectTapTalk tries a main talk again.
    /// </summary>
    private int mainTalkInterval;
    /// <summary>
    /// Body part and gesture of the latest input, kept on the component because CheckTap has to
    /// answer from them without receiving the event.
    /// </summary>
    private Ident tapIdent = Ident.Body;
    private int tapNo;
    private object[]? talkArgument;
    private bool valid;
    private bool multiTap;
    private Vector2 pointerDownPos;
    public ParticleSystem? strapEffect;
    public ParticleSystem?[] tapEffects = new ParticleSystem?[5];
    public Canvas? canvas;
    private PointerEventData? nowPointerEvent;
    private bool lastPauseState;
    private bool isSwipe;

    public CharacterStateProvider? stateData;
    public TalkChecker? talkChecker;
    public IHomeTalk? talkManager;
    /// <summary>The talk engine itself, for the story counters (the played talks may go through a stand-in).</summary>
    public TalkManager? talkEngine;
    public ReactionManager? reactionManager;
    public Wake.Alarm? alarm;
    public HomeUI? homeUI;
    public GameObject? RayTarget;
    public Action? dialogCB;
    /// <summary>The touch areas over the character, each named by its body part.</summary>
    public readonly List<ModelLaycaster> areas = new();
    /// <summary>Where the reward pop-ups are placed.</summary>
    public RectTransform? rewardParent;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    private static HomeVoiceInfo? voiceInfo;
    private static AddStoryInfo? addStoryInfo;

    /// <summary>
    /// The tables are cached in static fields that outlive a component, so shutdown clears them and
    /// the next use loads them again.
    /// </summary>
    static CharaReaction() => EngineHooks.OnShutdown(() => { voiceInfo = null; addStoryInfo = null; });

    /// <summary>
    /// Setting it also switches the raycasts of the touch areas, skipping destroyed ones. Start
    /// assigns the property to itself so that areas added before then take on the current value.
    /// </summary>
    public bool Valid
    {
        get => valid;
        set { valid = value; foreach (var a in areas) if (!a.IsDestroyed) a.RaycastTarget = value; }
    }

    public int MainTalkInterval => mainTalkInterval;
    public IReadOnlyList<int> TalkCheckerCounter => talkCheckerCounter;
    public IReadOnlyCollection<int> CheckerQueue => checkerIdList;

    public void Init(Action? dialogCB) => this.dialogCB = dialogCB;

    /// <summary>The body part of a touched area's name; <c>Body</c> when the name is none of them.</summary>
    public static Ident BodyPartOf(string? areaName) =>
        Enum.TryParse<Ident>(areaName, out var id) && Enum.IsDefined(id) && id != Ident.Num && !int.TryParse(areaName, out _) ? id : Ident.Body;

    // the per-frame update runs only while a finger is down
    private bool tracking;

    protected internal override void Start()
    {
        Valid = valid;
        BuildCheckers();
        homeUI ??= Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        ReplaceTouchEffect();
    }

    // the greeting waits for the end of loading, when the talk engine and the character are ready
    private bool launched;

    private bool built;

    /// <summary>Builds the checkers (done on creation; the tests may call it early).</summary>
    public void BuildCheckers()
    {
        // The first call binds the array to the talkChecker present at that moment and later calls
        // do nothing, so talkChecker has to be set before Start or the first reaction.
        if (built) return;
        built = true;
        var c = talkChecker;
        // Stands in for each checker when there is no talkChecker; its -1 makes the selection pass
        // on to the next one.
        TalkCheckerFunc none = (out Ident i, out int n, out object[]? a) => { i = Ident.Num; n = -1; a = null; };
        checkerList =
        [
            c != null ? c.CheckMain : none,
            c != null ? c.CheckTapNormal : none,
            CheckTap,
            c != null ? c.CheckTime : none,
            c != null ? c.CheckMonth : none,
            c != null ? c.CheckEvent : none,
            c != null ? c.CheckChangeClothes : none,
            c != null ? c.CheckMemo : none,
            c != null ? c.CheckCalender : none,
            c != null ? c.CheckWeather : none,
            c != null ? c.CheckVoiceReco : none,
            c != null ? c.CheckPersonalityComment : none,
        ];
    }

    private void CheckTap(out Ident ident, out int no, out object[]? argument)
    {
        ident = tapIdent;
        no = tapNo;
        argument = null;
    }

    // ---- touch handlers ----

    private bool TouchOpen => valid;

    public void OnTap(PointerEventData? e) => TapOrLong(e, TapType.Tap);
    public void OnLongTap(PointerEventData? e) => TapOrLong(e, TapType.LongTap);

    private void TapOrLong(PointerEventData? e, TapType type)
    {
        // Update sets this flag while the second finger is held, and it turns the coming tap or
        // long tap into a two-finger tap. It is cleared first so that it serves one gesture.
        if (multiTap)
        {
            multiTap = false;
            OnTwoTap(e);
            return;
        }
        if (!TouchOpen) return;
        // Effect and display follow only when the reaction was accepted; a refused touch leaves no
        // sign.
        if (!PlayReaction(e, type, -1)) return;
        PlayEffect(e?.PressPosition ?? Vector2.Zero, (int)type);
        homeUI?.RaiseDisplay(this, true);
    }

    public void OnFlick(PointerEventData? e)
    {
        if (!TouchOpen || !PlayReaction(e, TapType.Flick, -1)) return;
        PlayEffect(e?.PressPosition ?? Vector2.Zero, (int)TapType.Flick);
        homeUI?.RaiseDisplay(this, true);
    }

    public void OnSwipe(PointerEventData? e)
    {
        if (!TouchOpen || !PlayReaction(e, TapType.Swipe, -1)) return;
        // The tap effect waits for OnSwipeEnd, which plays it where the finger ends up. This flag
        // lets only an accepted swipe finish there.
        isSwipe = true;
        stateData?.Animator?.SetBool("IsSwipe", true);
        homeUI?.RaiseDisplay(this, true);
    }

    public void OnSwipeEnd(PointerEventData? e)
    {
        if (!isSwipe) return;
        PlayEffect(e?.Position ?? Vector2.Zero, (int)TapType.Swipe);
        isSwipe = false;
        stateData?.Animator?.SetBool("IsSwipe", false);
        homeUI?.RaiseDisplay(this, true);
    }

    public void OnTwoTap(PointerEventData? e)
    {
        if (LoadSystem.Instance is { IsLoadingUI: true } || !TouchOpen) return;
        if (!PlayReaction(e, TapType.TwoTap, -1)) return;
        var first = e?.Position ?? pointerDownPos;
        // The effect appears midway between the two fingers: (100, 200) and (300, 400) give (200,
        // 300). Without an event both points are pointerDownPos, and so is the middle.
        PlayEffect((first + pointerDownPos) / 2, (int)TapType.TwoTap);
        homeUI?.RaiseDisplay(this, true);
    }

    public void OnPointerDown(PointerEventData e)
    {
        // Kept so that Update can read the position on later frames and move the trail with the
        // finger.
        nowPointerEvent = e;
        if (strapEffect != null)
        {
            if (!strapEffect.GameObject.ActiveSelf) strapEffect.GameObject.SetActive(true);
            strapEffect.Transform.Position = WorldOf(e.Position);
            strapEffect.Play();
        }
        tracking = true;
        // A second finger seen during an earlier press must not turn this one into a two-finger
        // tap.
        multiTap = false;
    }

    public void OnPointerUp(PointerEventData e)
    {
        strapEffect?.Stop();
        // Stops the per-frame tracking but leaves multiTap set, so a tap reported after the
        // release still counts as two-finger.
        tracking = false;
    }

    /// <summary>Held keys that stand for a second finger on this desktop.</summary>
    public static bool SecondFingerDown() => Kuon.Engine.Platform.Input.GetKey(Key.LeftShift) || Kuon.Engine.Platform.Input.GetKey(Key.RightShift);

    protected internal override void Update()
    {
        // A missing LoadSystem counts as finished loading. The flag is set before the call, so the
        // greeting is tried once per component.
        if (!launched && LoadSystem.Instance is not { IsLoadingUI: true })
        {
            launched = true;
            OnLaunch();
        }
        if (!tracking) return;
        if (nowPointerEvent is { } e && strapEffect != null) strapEffect.Transform.Position = WorldOf(e.Position);
        var save = Save;
        if (save != null && save.CharacterData.RelationLevel > MultiTapLevel && save.ProductData.HasItemUnlockKey(Kind.Function, MultiTapKey) && SecondFingerDown())
        {
            // Renewed on each frame the key is held, so it ends as the last pointer position seen
            // with the second finger down.
            pointerDownPos = Kuon.Engine.Platform.Input.PointerPosition;
            multiTap = true;
        }
    }

    /// <summary>
    /// The valid flag gates touches only; a keyword is gated inside PlayReaction by the input
    /// state, the character's visibility and a matching row.
    /// </summary>
    public bool OnVoice(int word)
    {
        if (!PlayReaction(null, TapType.Voice, word)) return false;
        homeUI?.RaiseDisplay(this, true);
        return true;
    }

    // ---- the reaction road ----

    public static HomeVoiceInfo? VoiceTable => voiceInfo ??= MasterDataLoader.Load<HomeVoiceInfo>(MasterDataTables.PathOf(typeof(HomeVoiceInfo)));

    /// <summary>The first row of the word whose talk is not none.</summary>
    public static HomeVoiceInfo.TalkVoiceParam? VoiceRow(int word) =>
        VoiceTable?.TalkVoiceSheet.Param.FirstOrDefault(r => r.WordID == word && r.identifier.Count > 0 && r.identifier[0] != Ident.Num);

    private bool CharacterVisible() =>
        RayTarget == null || InputSystem.RaycastTarget(RayTarget, new Vector3(0, -0.5f, 0));

    /// <summary>
    /// Returns true when the input was taken, also during cool time or for an alarm, and false when
    /// there is no save or a keyword is refused. Callers show their effects on that result.
    /// </summary>
    public bool PlayReaction(PointerEventData? e, TapType no, int word)
    {
        BuildCheckers();
        var r = new Reaction { tap = no };
        var save = Save;
        if (save == null) return false;
        var c = save.CharacterData;
        bool voice = no == TapType.Voice && word >= 0;
        if (!voice)
        {
            tapIdent = BodyPartOf(e?.PointerPressRaycast.GameObject?.Name);
            tapNo = (int)no;
        }
        else
        {
            tapIdent = Ident.Body;
            tapNo = (int)TapType.Tap;
            // These checks come before anything is recorded, so a refused keyword is neither added
            // to the known words nor given a new time.
            if (!InputSystem.CanInput() || !CharacterVisible()) return false;
            if (VoiceRow(word) is not { } row) return false;
            r.voice = row;
            r.identifier = row.identifier[0];
            r.no = 0;
            if (!c.VoiceRecoWord.Contains(word)) c.VoiceRecoWord.Add(word);
            // Replaces the 0 above with the entry for this hour and also stores the time for the
            // repeat words, which is why the alarm and cool-time roads below save before they
            // leave.
            r.no = WordEntry(c, word, DateTimeEx.Now);
        }
        if ((AlarmSystem.Instance?.CalledNormalAlarmId ?? NoAlarm) >= 0)
        {
            // the word's record is kept on this road too
            SaveSystem.Instance?.Save();
            return PlayHightTouch();
        }
        bool cool = reactionManager?.IsCooltime ?? false;
        if (cool)
        {
            // Entry 1 of the keyword's own cool-time talk is for words said while the cool time
            // already runs; AfterDirection uses entry 0 for the reaction that starts it.
            if (voice && r.CoolIdentifier != Ident.Num) { r.identifier = r.CoolIdentifier; r.no = 1; }
            else { r.identifier = Ident.NoReaction; r.no = 0; }
        }
        if (!voice)
        {
            if (cool)
            {
                // A touch in the cool time ends here: nothing is paid, counted or saved, and no
                // checker is taken from the queue.
                talkManager?.Play(Ident.NoReaction, 0, true, null, true, talkArgument);
                return true;
            }
            // Gestures other than a plain tap name their talk directly: a flick on a body part
            // plays entry 2 of that part. Only a plain tap goes through the checkers.
            if (no != TapType.Tap) { r.identifier = tapIdent; r.no = (int)no; }
            else SelectTapTalk(r);
        }
        if (cool)
        {
            SaveSystem.Instance?.Save();
            talkManager?.Play(r.identifier, r.no, true, null, true, talkArgument);
            return true;
        }
        // GrantTalk comes first because the callback below hangs on the last queued direction, and
        // the rewards are queued there.
        GrantTalk(e, no);
        // Taken just before AddReaction so that AfterDirection can tell whether this very reaction
        // crossed the experience mark or started the cool time.
        int relationBefore = c.Relation;
        bool coolBefore = reactionManager?.IsCooltime ?? false;
        reactionManager?.AddReaction(false);
        // Saving before the animations keeps the reward and the count even if the game closes
        // while they play.
        SaveSystem.Instance?.Save();
        HomeDirector.AddCallbackToLastDirection(() => AfterDirection(r, relationBefore, coolBefore));
        return true;
    }

    /// <summary>The entry of a keyword's talk by the time it is said (and, for some, when it was said last).</summary>
    public static int WordEntry(CharacterData c, int word, DateTime now)
    {
        // Hour and minute as one number, so 06:05 becomes 605 and ranges can be compared directly.
        int hhmm = now.Hour * 100 + now.Minute;
        switch (word)
        {
            case 0 or 3 or 12:
            {
                var last = c.VoiceRecoCount.TryGetValue(word, out long ticks) ? SavedTicks(ticks) : DateTime.MinValue;
                // The previous time was read on the line above; storing the new one first would
                // make each word look like a repeat.
                c.VoiceRecoCount[word] = now.Ticks;
                int hour = CoolTimeUtil.ResetHour;
                // A day or more since the last time, or a stored time in the future after the
                // clock was set back, counts as a first time.
                if (now - last >= TimeSpan.FromHours(24) || last > now) return 0;
                // The gap is under 24 hours here, so equal day numbers mean the same date. Said at
                // 10:00 and again at 20:00 gives 1; said at 02:00 and again at 10:00 gives 0,
                // because the day turned at 03:00 between them. Said at 23:00 and again at 01:00
                // gives 1.
                bool sameDay = now.Day == last.Day;
                if (sameDay && last.Hour >= hour) return 1;
                if (sameDay && last.Hour < hour && now.Hour < hour) return 1;
                if (!sameDay && now.Hour < hour) return 1;
                return 0;
            }
            case 6:
                // Both ends belong to the range: 18:00 still gives 1, 18:01 gives 0.
                return hhmm is >= 600 and <= 1800 ? 1 : 0;
            case 7:
                // Tested first, so 04:00 to 06:00 gives 2; what is left before 04:00, or from
                // 22:00 on, gives 1, and the rest of the day 0.
                if (hhmm is >= 400 and <= 600) return 2;
                if (hhmm < 400 || hhmm is >= 2200 and <= 2400) return 1;
                return 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Ticks outside the range of DateTime would make its constructor throw; they become MinValue,
    /// which WordEntry then treats as never said.
    /// </summary>
    private static DateTime SavedTicks(long ticks) =>
        ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : DateTime.MinValue;

    private void GrantTalk(PointerEventData? e, TapType no)
    {
        var save = Save!;
        var c = save.CharacterData;
        var u = save.UserData;
        // Without a row nothing is paid or queued, but the caller still counts the reaction and
        // plays the talk.
        if (ReactionManager.TalkRow(reactionManager?.parser) is not { } row)
        {
            Debug.LogWarning($"Talk: no row for relation level {c.NowRelationLevel}; nothing is paid");
            return;
        }
        int coins = row.talkCoinMax > row.talkCoinMin ? RandomGen.Range(row.talkCoinMin, row.talkCoinMax) : row.talkCoinMin;
        // The bonus is a percentage rounded down: 50 coins with a bonus of 30 become 65.
        // Multiplying as long keeps the product from overflowing.
        coins += (int)(coins * (long)c.CoinBonus / 100);
        save.ItemData.AddItem(ItemInfo.Item.ID.Coin, coins);
        int sync = u.Sync;
        // Each talk closes a share of the gap to the threshold, so gains shrink as sync nears it,
        // and at or past it the step is 1. With a threshold of 1000, sync at 400 and a coefficient
        // of 10, the step is 60; a SyncBonus of 50 adds 30 and sync becomes 490.
        int step = Math.Max(1, (row.syncThreshold - sync) * (int)RelationInfo.Talk.Sync.Coefficient / 100);
        u.Sync = (int)Math.Clamp(sync + step + (long)step * c.SyncBonus / 100, int.MinValue, int.MaxValue);
        var at = no == TapType.Voice || e == null ? Vector2.Zero : PopUpPoint(e.Position);
        // The save already holds the new amounts; these directions only show them. SyncDirection
        // gets the gain and the value before it.
        HomeDirector.Add(new ItemDirection((int)ItemInfo.Item.ID.Coin, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), at.X, at.Y));
        HomeDirector.Add(new SyncDirection(u.Sync - sync, sync));
    }

    /// <summary>The tap's point from the middle of the reward layer, where the pop-ups are placed from.</summary>
    private Vector2 PopUpPoint(Vector2 screen)
    {
        // Must choose the same parent as LocalPoint, since the centre subtracted below belongs to
        // the rectangle in which the point was measured.
        var parent = rewardParent ?? Transform.Parent?.GameObject.RectTransform ?? RectTransform;
        return parent == null ? Vector2.Zero : LocalPoint(screen) - parent.Rect.Center;
    }

    private Vector2 LocalPoint(Vector2 screen)
    {
        var parent = rewardParent ?? Transform.Parent?.GameObject.RectTransform ?? RectTransform;
        return parent != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local) ? local : Vector2.Zero;
    }

    /// <summary>
    /// Runs once the queued animations are over. It may replace the chosen talk, depending on what
    /// AddReaction changed in the meantime.
    /// </summary>
    private void AfterDirection(Reaction r, int relationBefore, bool coolBefore)
    {
        var save = Save;
        if (save == null) return;
        var c = save.CharacterData;
        // With no row the mark becomes int.MaxValue, so the experience branch below is not taken.
        int mustExp = ReactionManager.TalkRow(reactionManager?.parser)?.mustExp ?? int.MaxValue;
        bool coolNow = reactionManager?.IsCooltime ?? false;
        // True only for the reaction that crosses the mark: with mustExp 100, going from 95 to 100
        // counts, while starting at 100 does not. It goes before the cool-time line when both
        // happen at once.
        if (c.Relation >= mustExp && relationBefore < mustExp)
        {
            r.identifier = Ident.UIEvent;
            r.no = 1;
        }
        else if (coolNow && !coolBefore)
        {
            // An additional story is already being told, so the line is dropped and the flag
            // cleared for the next time.
            if (AddStoryController.CheckPlayStory() && (talkEngine?.IsPlayedAddStoryNow ?? false) && AddStoryController.addStoryFlag)
            {
                AddStoryController.addStoryFlag = false;
                return;
            }
            if (r.voice != null && r.CoolIdentifier != Ident.Num) { r.identifier = r.CoolIdentifier; r.no = 0; }
            else { r.identifier = Ident.UIEvent; r.no = 0; }
        }
        if (r.no < 0) return;
        if (r.tap is TapType.LongTap or TapType.Flick or TapType.Swipe or TapType.TwoTap)
            save.IdlingVoiceData.RecordTouch(r.identifier, (IdlingVoiceData.TouchGesture)tapNo);
        // Only an accepted talk other than Main moves the count. At interval 3, two such talks
        // after a main check bring it to its cap of 2, and the next plain tap tries a main talk
        // again.
        if ((talkManager?.Play(r.identifier, r.no, true, null, true, talkArgument) ?? false) && r.identifier != Ident.Main)
            mainTalkInterval = Math.Min(mainTalkInterval + 1, GetMainTalkInterval() - 1);
    }

    // ---- talk selection of a plain tap ----

    private void SelectTapTalk(Reaction r)
    {
        var c = Save!.CharacterData;
        // Passes over checkers with nothing to say, refilling the queue as it empties; the bound
        // keeps the loop finite if none of them answers.
        for (int guard = 0; guard < 64; guard++)
        {
            if (mainTalkInterval >= GetMainTalkInterval() - 1)
            {
                // Up to level 10 the main talk is asked directly; the additional-story road
                // follows only if no talk has been found by then.
                if (c.NowRelationLevel <= 10) MainCheck(r);
                if (r.no < 0 && AddStoryController.CheckPlayStory()) AddStoryMainCheck(r, c);
            }
            // A main talk leaves before the queue is touched, so the round continues where it was
            // at the next tap.
            if (r.no >= 0) return;
            if (checkerIdList.Count == 0) Refill();
            int index = checkerIdList.Dequeue();
            checkerList[index](out var ident, out int no, out var args);
            if (no < 0) continue;
            r.identifier = ident;
            r.no = no;
            talkArgument = args;
            UpdateTalkCheckerCounter(index);
            return;
        }
        // every checker had nothing to say: the plain tap talk
        r.identifier = Ident.Normal;
        r.no = 0;
    }

    private void MainCheck(Reaction r)
    {
        // Reset before asking, so at intervals above 1 an empty answer also waits for further
        // talks before the next try.
        mainTalkInterval = 0;
        checkerList[(int)TalkType.Main](out var ident, out int no, out var args);
        if (no < 0) return;
        r.identifier = ident;
        r.no = no;
        talkArgument = args;
        UpdateTalkCheckerCounter((int)TalkType.Main);
    }

    private void AddStoryMainCheck(Reaction r, CharacterData c)
    {
        int p = c.PersonalityIndex;
        int level = c.NowAddStoryLevel is { } now && p < now.Count ? now[p] : 0;
        // Level 0 means this personality has no story step behind it; it also protects the look at
        // the row before, level - 1.
        if (level < 1) return;
        addStoryInfo ??= MasterDataLoader.Load<AddStoryInfo>(MasterDataTables.PathOf(typeof(AddStoryInfo)));
        var rows = addStoryInfo?.AddStorySheet.Param;
        if (rows == null || level >= rows.Count || rows[level].mainNum.Count > 6) return;
        if (talkEngine != null) talkEngine.SkipMain = false;
        var user = Save!.UserData;
        // The main story number reached by the previous step. If the player is behind it,
        // MainStory jumps just past it: with 12 here and MainStory at 9 it becomes 13, and
        // SkipMain is raised.
        int previous = p < rows[level - 1].mainNum.Count ? rows[level - 1].mainNum[p] : 0;
        if (previous > user.MainStory)
        {
            user.MainStory = previous + 1;
            SaveSystem.Instance?.Save();
            if (talkEngine != null) talkEngine.SkipMain = true;
        }
        int mine = p < rows[level].mainNum.Count ? rows[level].mainNum[p] : 0;
        // Compared after the possible jump: a row value of 15 against MainStory 13 allows a main
        // talk, 12 does not.
        if (mine >= user.MainStory) MainCheck(r);
    }

    internal void Refill()
    {
        // Goes in ahead of the shuffled ids, so a change of clothes is checked first in each
        // round.
        checkerIdList.Enqueue((int)TalkType.ChangeClothes);
        var list = new List<int>();
        foreach (int id in TalkCheckerIds)
        {
            int f = id < TalkCheckerFreq.Length ? TalkCheckerFreq[id] : 0;
            // Adds the ids already listed to the talks counted so far. With the default values
            // five ids stand before Memo, so a counter of 18 gives 24, below 25, and it sits this
            // round out; 19 gives 25 and it joins.
            if (f >= 1 && talkCheckerCounter[id] + list.Count + 1 < f)
            {
                Debug.Log("排除:" + id);
                continue;
            }
            list.Add(id);
        }
        list.WqShuffle();
        foreach (int id in list) checkerIdList.Enqueue(id);
    }

    public int GetMainTalkInterval()
    {
        // No save counts as level 0, which gives interval 1: a main talk is tried at each plain
        // tap.
        int level = Save?.CharacterData.RelationLevel ?? 0;
        return level switch
        {
            < 3 => 1,
            3 or 4 => 2,
            <= 10 => 3,
            _ => MainTalkIntervalLv11,
        };
    }

    public void UpdateTalkCheckerCounter(int checkerId)
    {
        // The checker that spoke starts again from 0 and the others move up by one, capped to
        // avoid overflow. Main and ChangeClothes are not in the list, so their turns raise all the
        // counters.
        foreach (int id in TalkCheckerIds)
            talkCheckerCounter[id] = id == checkerId ? 0 : talkCheckerCounter[id] + 1 > 1_000_000 ? 1_000_000 : talkCheckerCounter[id] + 1;
    }

    // ---- the called alarm ----

    public bool PlayHightTouch()
    {
        // Read before the reset below, because the alarm still needs the id.
        int id = AlarmSystem.Instance?.CalledNormalAlarmId ?? NoAlarm;
        alarm?.GoAlarmStateFromTalk(id, false, false);
        AlarmSystem.Instance?.ResetCalledNormalAlarm();
        return true;
    }

    public void AlarmFinishTalk() { }

    // ---- greetings ----

    public void OnLaunch()
    {
        var save = Save;
        if (save == null) return;
        if (talkManager?.IsTalk ?? false)
        {
            // the home's own talk (the tutorial's last words) is not cut short by a greeting
            save.UserData.LastLoginTime = DateTimeEx.Now;
            SaveSystem.Instance?.Save();
            GameScene.IsLunch = false;
            return;
        }
        var u = save.UserData;
        var now = DateTimeEx.Now;
        // Compares calendar dates, so this changes at midnight and not at the 03:00 of
        // CoolTimeUtil.
        bool dateChanged = u.LastLoginTime.Date != now.Date;
        if (GameScene.IsLunch)
        {
            GameScene.IsLunch = false;
            if (Kuon.Launch.LaunchScene.WazTransferred)
            {
                Kuon.Launch.LaunchScene.WazTransferred = false;
                talkManager?.Play(Ident.HikitugiTalk, 0, true, null, true, null);
            }
            else if (dateChanged)
            {
                // Chosen now, while LastLoginTime still holds the previous visit, and played as
                // the end callback of the launch talk.
                GetLaunchPlayEvent(now, out var fi, out int fn);
                talkManager?.Play(Ident.Launch, 0, true, () => { if (fn >= 0) talkManager?.Play(fi, fn, true, null, true, null); }, true, null);
            }
            else talkManager?.Play(Ident.Launch, 1, true, null, true, null);
        }
        else
        {
            if (dateChanged)
            {
                GetLaunchPlayEventOnlyEvent(out var ei, out int en);
                if (en >= 0) talkManager?.Play(ei, en, true, null, true, null);
            }
            else if (Kuon.Option.ConfigPage.WazReturn11) talkManager?.Play(Ident.HukiTalk, 1, true, null, true, null);
            Kuon.Option.ConfigPage.WazReturn11 = false;
        }
        // Written last because the choice of greeting above measures the absence from the old
        // value.
        u.LastLoginTime = now;
        SaveSystem.Instance?.Save();
    }

    public void GetLaunchPlayEvent(DateTime now, out Ident identifier, out int entry)
    {
        GetLaunchPlayEventOnlyEvent(out identifier, out entry);
        if (entry >= 0) return;
        identifier = Ident.Launch;
        var last = Save?.UserData.LastLoginTime ?? now;
        // The absolute value lets a clock set back still give a usable number of days. An absence
        // of 30 days or more gives entry 7, 7 to 29 days 6, 3 to 6 days 5, and anything shorter
        // goes by the hour.
        int days = Math.Abs((now.Date - last.Date).Days);
        entry = days >= 30 ? 7 : days >= 7 ? 6 : days >= 3 ? 5 : TimeSplit[now.Hour];
    }

    public void GetLaunchPlayEventOnlyEvent(out Ident identifier, out int entry)
    {
        // Num with -1 tells the caller that no event talk applies.
        identifier = Ident.Num;
        entry = -1;
        if (talkChecker == null) return;
        talkChecker.CheckEventLaunch(out var i, out int n, out _);
        if (n < 0) return;
        identifier = i;
        entry = n;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        bool resumed = lastPauseState && !paused;
        lastPauseState = paused;
        // Leaving here also keeps LastLoginTime as it was, so a change of date is still noticed at
        // a later greeting.
        if (!resumed || !valid || (stateData?.IsHightPriorityExecute() ?? false) || Save is not { } save) return;
        var now = DateTimeEx.Now;
        Ident fi = Ident.Num;
        int fn = -1;
        if (save.UserData.LastLoginTime.Date != now.Date) GetLaunchPlayEvent(now, out fi, out fn);
        talkManager?.Play(Ident.Resume, 0, true, () => { if (fn >= 0) talkManager?.Play(fi, fn, true, null, true, null); }, true, []);
        save.UserData.LastLoginTime = now;
        SaveSystem.Instance?.Save();
    }

    // ---- additional stories ----

    public void PlayAddStory()
    {
        var save = Save;
        if (save == null) return;
        var c = save.CharacterData;
        Action? cb = AddStoryController.CheckPlayStory() && AddStoryController.IsPlayAddStoryNow(talkManager) && AddStoryController.addStoryFlag ? dialogCB : null;
        DataBase.Instance?.CreateNowAddStoryRelationList();
        int p = c.PersonalityIndex;
        // the first step keeps the flag while it is told, so the cool-time line of the same tap gives way to it
        bool first = c.NowAddStoryLevel is { } before && p < before.Count && before[p] == 0;
        Action? end = first ? () => { AddStoryController.addStoryFlag = false; cb?.Invoke(); } : cb;
        // A refused talk leaves the story levels, the save and the interval unchanged.
        if (!(talkManager?.Play(Ident.AdditionalStoriesA, 0, false, end, true, null) ?? false)) return;
        if (c.NowAddStoryLevel is { } now && p < now.Count)
        {
            now[p]++;
            // AddStoryLevel keeps the highest step reached, so it rises only when the current
            // level passes it.
            if (p < c.AddStoryLevel.Count && c.AddStoryLevel[p] < now[p]) c.AddStoryLevel[p] = now[p];
        }
        SaveSystem.Instance?.Save();
        mainTalkInterval = Math.Min(mainTalkInterval + 1, GetMainTalkInterval() - 1);
    }

    // ---- touch effects ----

    public void ReplaceTouchEffect()
    {
        var tag = Save?.UserData.TouchEffectId ?? UserData.FirstTouchEffectTag;
        var parent = strapEffect?.Transform.Parent ?? Transform;
        var set = EffectSystem.Instance?.LoadTouchEffect(parent, tag);
        // A set that cannot be loaded leaves the present effects in place, and a loaded one
        // replaces only the effects it contains.
        if (set == null)
        {
            if (tag != UserData.FirstTouchEffectTag) Debug.Log($"touch effect {tag} is not known; the scene's own effects stay");
            return;
        }
        if (set.Strap != null) strapEffect = set.Strap;
        for (int i = 0; i < Math.Min(set.Tap.Length, tapEffects.Length); i++) if (set.Tap[i] != null) tapEffects[i] = set.Tap[i];
    }

    private Vector3 WorldOf(Vector2 screen)
    {
        var cv = canvas ?? GameObject.GetComponentInParent<Canvas>();
        var p = cv != null ? cv.FromScreen(screen) : screen;
        return new Vector3(p.X, p.Y, 0);
    }

    public void PlayEffect(Vector2 screen, int index)
    {
        if (index >= 0 && index < tapEffects.Length && tapEffects[index] is { } fx && !fx.IsDestroyed)
        {
            fx.Transform.Position = WorldOf(screen);
            if (!fx.GameObject.ActiveSelf) fx.GameObject.SetActive(true);
            fx.Play();
        }
        // The sound does not depend on the effect: it plays even when the index has none.
        if (stateData != null) Kuon.Frame.Sound.SoundSystem.Instance?.PlaySe(stateData.touchSe);
    }
}
