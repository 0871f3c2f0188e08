/*
 * Chooses which of her lines to play in the diet mode and keeps two touch effects with the finger.
 * RecodeAfter runs four checks, each of which may queue a line number in a shared list; one queued
 * line is then drawn at random, and later taps use up the rest. The daily greeting runs separately
 * through OnEnable or a press, and waits in Update until talk is ready. The component stays
 * enabled only while a press is held or a greeting waits, so OnPointerDown switches it on again.
 * The goal flag and the last visit are kept in the saved diet data.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Diet;

/// <summary>
/// Kuon's side of the diet mode: a greeting on the first visit of a day; after today's weight, one comment
/// drawn from four checks (the record's rhythm, the change, the goal, the BMI), the others kept for taps on her;
/// a fixed line after a past day's weight. Her touch effects follow the finger.
/// </summary>
public sealed class DietTalk : Component
{
    /// <summary>
    /// These values are cast to int and sent as talk numbers, so reordering them changes which line
    /// plays. EntryNoRecord_ is the daily greeting whether or not records exist; DietMain_ answers
    /// a tap once no comment is left.
    /// </summary>
    public enum MainKeyNo { DietMain_ = 0, EntryNoRecord_ = 1 }
    public enum SerifKeyNo { TimeStamp = 0, LastTimeComparison = 1, GoalWeightComparison = 2, BMI = 3 }
    /// <summary>
    /// None marks that there is nothing to say and is never queued; the other values are the talk
    /// numbers themselves.
    /// </summary>
    public enum TimeStampKeyNo { Blank1 = 0, Blank7 = 1, Blank30 = 2, Blank90 = 3, Continue_1 = 4, Continue_7 = 5, Continue_30 = 6, Continue_92 = 7, Continue_183 = 8, Continue_365 = 9, None = 10 }
    public enum LastTimeComparisonKeyNo { Maintenance = 0, LastTime_m00 = 1, LastTime_m01 = 2, LastTime_m05 = 3, LastTime_m10 = 4, LastTime_p00 = 5, LastTime_p01 = 6, LastTime_p05 = 7, LastTime_p10 = 8 }
    public enum GoalWeightComparisonKeyNo { GoalWeight_p19_ = 0, GoalWeight_p09_ = 1, GoalWeightSelfGoal_ = 2, GoalWeightHealthGoal_ = 3, GoalWeightBeautyGoal_ = 4, GoalWeight_m05_ = 5, GoalWeight_m10_ = 6, GoalWeight_Rebound = 7, None = 8 }
    public enum BMIKeyNo { BMI_184_ = 0, BMI_199_ = 1, BMI_209_ = 2, BMI_219_ = 3, BMI_249_ = 4, BMI_250_ = 5 }

    // the thresholds, tried in order (first match wins); kilograms and BMI are compared in tenths
    public static readonly (int Days, TimeStampKeyNo Key)[] TimeStampCheck =
        [(90, TimeStampKeyNo.Blank90), (30, TimeStampKeyNo.Blank30), (7, TimeStampKeyNo.Blank7), (1, TimeStampKeyNo.Blank1)];
    /// <summary>
    /// Longest run first, since the first match wins: 40 meets 30 before 7 and gives Continue_30. A
    /// count of 1 matches nothing here, so the result from TimeStampCheck stands.
    /// </summary>
    public static readonly (int Days, TimeStampKeyNo Key)[] ContinueCheck =
        [(365, TimeStampKeyNo.Continue_365), (183, TimeStampKeyNo.Continue_183), (92, TimeStampKeyNo.Continue_92), (30, TimeStampKeyNo.Continue_30), (7, TimeStampKeyNo.Continue_7), (2, TimeStampKeyNo.Continue_1)];
    public static readonly (int Tenths, LastTimeComparisonKeyNo Key)[] TargetCheck =
        [(30, LastTimeComparisonKeyNo.LastTime_p10), (20, LastTimeComparisonKeyNo.LastTime_p05), (10, LastTimeComparisonKeyNo.LastTime_p01), (0, LastTimeComparisonKeyNo.LastTime_p00)];
    /// <summary>
    /// The keys are negative but are compared by size, so the largest loss must come first. The
    /// closing 0 catches losses under 10 tenths.
    /// </summary>
    public static readonly (int Tenths, LastTimeComparisonKeyNo Key)[] TargetMinusCheck =
        [(-30, LastTimeComparisonKeyNo.LastTime_m10), (-20, LastTimeComparisonKeyNo.LastTime_m05), (-10, LastTimeComparisonKeyNo.LastTime_m01), (0, LastTimeComparisonKeyNo.LastTime_m00)];
    /// <summary>
    /// Each number is the lower bound of a band, while the key's name carries its upper end: 214
    /// passes 210 and gives BMI_219_. The last entry, 0, takes everything below 185.
    /// </summary>
    public static readonly (int Tenths, BMIKeyNo Key)[] BMIChecker =
        [(250, BMIKeyNo.BMI_250_), (220, BMIKeyNo.BMI_249_), (210, BMIKeyNo.BMI_219_), (200, BMIKeyNo.BMI_209_), (185, BMIKeyNo.BMI_199_), (0, BMIKeyNo.BMI_184_)];
    /// <summary>A goal whose own BMI is below this is too light: its comment is the low-BMI one.</summary>
    public const float LowGoalBMI = 17;

    public TalkManager? talkManager;
    public DietTutorial? dietTutorial;
    public ParticleSystem? changeEffect, strapEffect;
    /// <summary>Where the effects are made; their positions are in its space.</summary>
    public RectTransform? effectParent;

    /// <summary>The comments not said yet, in the order the checks added them.</summary>
    public readonly List<(Ident Talk, int No)> list = new();
    public TimeStampKeyNo timeStampKeyNo = TimeStampKeyNo.None;
    public LastTimeComparisonKeyNo lastTimeComparisonKeyNo = LastTimeComparisonKeyNo.Maintenance;
    public GoalWeightComparisonKeyNo goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeightSelfGoal_;
    public BMIKeyNo bmiKeyNo = BMIKeyNo.BMI_199_;
    /// <summary>
    /// The index last drawn from the list, not a SerifKeyNo value: positions shift when a check
    /// adds nothing or a comment is removed.
    /// </summary>
    public int serifKeyNo;

    /// <summary>
    /// Non-null while a press is held; this keeps the component enabled so that the effect goes on
    /// following.
    /// </summary>
    private PointerEventData? nowPointerEvent;
    /// <summary>
    /// Set when a greeting is due and cleared when it is played, so a greeting that comes before
    /// talk is ready is held over to a later Update.
    /// </summary>
    private bool greetPending;
    // the press that greeted: its tap says nothing over the greeting
    private bool greetedThisPress;

    private static DietData? Diet => SaveSystem.Instance?.DietData;
    /// <summary>
    /// The state must be past END_; being equal to it still counts as unfinished.
    /// </summary>
    private static bool TutorialDone => (Diet?.DietTutoState ?? 0) > (int)TutorialSystem.DTutoState.END_;

    private bool lastGreet;

    protected internal override void OnEnable() => lastGreet = Greet();

    protected internal override void Start()
    {
        ReplaceTouchEffect();
        // OnEnable has run by now, so greetPending is already decided; with no press and no
        // greeting waiting, Update has nothing to do.
        if (nowPointerEvent == null && !greetPending) Enabled = false;
    }

    protected internal override void Update()
    {
        if (greetPending && Ready()) PlayGreeting();
        UpdateEffectPos();
        if (nowPointerEvent == null && !greetPending) Enabled = false;
    }

    /// <summary>
    /// A missing LoadSystem counts as not loading; only an instance that reports loading holds the
    /// greeting back.
    /// </summary>
    private bool Ready() => talkManager != null && talkManager.IsReady() && LoadSystem.Instance is not { IsLoadingUI: true };

    /// <summary>The first press or visit of a day greets (once: the day is stored at once); a stored day after today counts as another day.</summary>
    private bool Greet()
    {
        var diet = Diet;
        if (diet == null || diet.DietEnterTime.Date == DateTimeEx.Today) return false;
        // The visit is stored before the tutorial check, so a day first entered during the
        // tutorial gets no greeting later that day.
        diet.DietEnterTime = DateTimeEx.Now;
        SaveSystem.Instance?.Save();
        if (!TutorialDone) return false;
        greetPending = true;
        if (Ready()) PlayGreeting();
        return true;
    }

    private void PlayGreeting()
    {
        greetPending = false;
        Say(Ident.DietMode, (int)MainKeyNo.EntryNoRecord_);
    }

    private void Say(Ident talk, int no) => talkManager?.Play(talk, no, false, null, true, null);

    // ---- after a record

    public void RecodeAfter()
    {
        // TimeStamp returns early with fewer than two records and would leave the previous result
        // in this field.
        timeStampKeyNo = TimeStampKeyNo.None;
        // Comments left over from an earlier record describe old figures, so they are dropped
        // before the checks add new ones.
        list.Clear();
        TimeStamp();
        LastTimeComparison();
        GoalWeightComparison();
        BMICheck();
        SayPending();
    }

    /// <summary>
    /// Leaves the list alone, so comments still waiting from today's record can be heard on later
    /// taps.
    /// </summary>
    public void PreviousRecoed() => Say(Ident.PreviousRecord, 0);

    private void SayPending()
    {
        if (list.Count == 0) return;
        serifKeyNo = RandomGen.Range(0, list.Count);
        var (talk, no) = list[serifKeyNo];
        // Removed before it is said, so no queued comment is repeated until the next record fills
        // the list again.
        list.RemoveAt(serifKeyNo);
        Say(talk, no);
    }

    private static DietRecord? Weights => Diet?.WeightReco;

    public void TimeStamp()
    {
        var w = Weights;
        if (w == null || w.Count < 2) return;
        // Index 1 is the record before the newest, so this measures the gap that the new record
        // closes. A previous record 8 days ago gives Blank7.
        int days = (int)Math.Round((DateTimeEx.Today - w.GetDateFromNewest(1).Date).TotalDays);
        timeStampKeyNo = TimeStampKeyNo.None;
        foreach (var (key, result) in TimeStampCheck)
            if (days >= key) { timeStampKeyNo = result; break; }
        // A run of days replaces the gap result, but only when the newest record is today's. With
        // records yesterday and today the gap gives Blank1, then a count of 2 turns it into
        // Continue_1.
        if (w.GetNewestDate().Date == DateTimeEx.Today)
        {
            int count = w.ContinuityCount();
            foreach (var (key, result) in ContinueCheck)
                if (count >= key) { timeStampKeyNo = result; break; }
        }
        if (timeStampKeyNo != TimeStampKeyNo.None) list.Add((Ident.TimeStamp, (int)timeStampKeyNo));
    }

    public void LastTimeComparison()
    {
        var w = Weights;
        if (w == null || w.Count < 2) return;
        // Positive means a gain. From 50.8 to 52.3 is 523 - 508 = 15, which passes 10 and gives
        // LastTime_p01; a change of -4 falls through to LastTime_m00.
        int x = DietMainPage.Tenths(w.GetNewestData()) - DietMainPage.Tenths(w.GetDataFromNewest(1));
        lastTimeComparisonKeyNo = LastTimeComparisonKeyNo.Maintenance;
        if (x != 0)
        {
            foreach (var (key, result) in x > 0 ? TargetCheck : TargetMinusCheck)
                if (Math.Abs(x) >= Math.Abs(key)) { lastTimeComparisonKeyNo = result; break; }
        }
        list.Add((Ident.LastTimeComparison, (int)lastTimeComparisonKeyNo));
    }

    /// <summary>
    /// Compares the newest weight with the goal, and may also change and save the goal flag, so
    /// calling it is not a pure check.
    /// </summary>
    public void GoalWeightComparison()
    {
        var diet = Diet;
        var w = diet?.WeightReco;
        if (diet == null || w == null || w.Count < 1) return;
        int d = DietMainPage.Tenths(w.GetNewestData()) - DietMainPage.Tenths(diet.WeightGoal);
        goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.None;
        // The flag means the goal has already been celebrated. From then on, 0 to 4 tenths below
        // the goal adds no comment, -7 gives GoalWeight_m05_, and any weight above the goal clears
        // the flag, so reaching it again is celebrated anew.
        if (diet.GoalWeightTalkFlag)
        {
            if (d <= -10) goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeight_m10_;
            else if (d <= -5) goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeight_m05_;
            else if (d > 0)
            {
                diet.GoalWeightTalkFlag = false;
                SaveSystem.Instance?.Save();
                goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeight_Rebound;
            }
        }
        else if (d <= 0) GoalTalk();
        else if (d < 10) goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeight_p09_;
        else if (d < 20) goalWeightComparisonKeyNo = GoalWeightComparisonKeyNo.GoalWeight_p19_;
        if (goalWeightComparisonKeyNo == GoalWeightComparisonKeyNo.None) return;
        // Only the talk group changes for a light goal; the number within it is still the one
        // chosen above.
        bool light = DietScene.CalcBMI(diet.WeightGoal, diet.HeightReco.GetNewestData()) < LowGoalBMI;
        list.Add((light ? Ident.LowBMI : Ident.GoalWeightComparison, (int)goalWeightComparisonKeyNo));
    }

    /// <summary>The goal is reached: the comment of the goal's kind, said once until the goal or the weight moves away.</summary>
    public void GoalTalk()
    {
        var diet = Diet;
        if (diet == null) return;
        goalWeightComparisonKeyNo = diet.GoalWeighToggle switch
        {
            DietData.GoalWeight.Health => GoalWeightComparisonKeyNo.GoalWeightHealthGoal_,
            DietData.GoalWeight.Beauty => GoalWeightComparisonKeyNo.GoalWeightBeautyGoal_,
            _ => GoalWeightComparisonKeyNo.GoalWeightSelfGoal_,
        };
        // Sends the following records down the already-reached branch of GoalWeightComparison; it
        // is saved so that this holds after a restart.
        diet.GoalWeightTalkFlag = true;
        SaveSystem.Instance?.Save();
    }

    public void BMICheck()
    {
        var diet = Diet;
        // The BMI needs both a weight and a height, so without either one no comment is added.
        if (diet == null || diet.WeightReco.Count < 1 || diet.HeightReco.Count < 1) return;
        int b = DietMainPage.Tenths(DietScene.CalcBMI(diet.WeightReco.GetNewestData(), diet.HeightReco.GetNewestData()));
        foreach (var (key, result) in BMIChecker)
            if (b >= key) { bmiKeyNo = result; break; }
        list.Add((Ident.BMI, (int)bmiKeyNo));
    }

    // ---- touches

    public void OnTap()
    {
        // The flag is used up here, so the next tap speaks as usual. Before the tutorial is done,
        // taps go to dietTutorial and leave the list untouched.
        if (greetedThisPress)
        {
            greetedThisPress = false;
            return;
        }
        if (!TutorialDone)
        {
            dietTutorial?.TalkStart();
            return;
        }
        if (list.Count == 0) Say(Ident.DietMode, (int)MainKeyNo.DietMain_);
        else SayPending();
    }

    public void ReplaceTouchEffect() => TouchEffectTalk.LoadTouchEffect(effectParent, ref changeEffect, ref strapEffect);

    public void OnPointerDown(PointerEventData? data)
    {
        if (data == null) return;
        // Must be set before the component is enabled, because Start and Update switch it off
        // again when they find neither a press nor a waiting greeting.
        nowPointerEvent = data;
        if (strapEffect != null)
        {
            if (strapEffect.GameObject.ActiveSelf) strapEffect.Play();
            else strapEffect.GameObject.SetActive(true);
            TouchEffectTalk.Place(strapEffect, data.Position);
        }
        // the press enables the component, which greets; a press while it is still enabled checks the same way
        lastGreet = false;
        // Enabling a component that is already enabled would not run OnEnable again, so the check
        // is called directly. In the other branch OnEnable hands its result back through
        // lastGreet.
        if (Enabled) lastGreet = Greet();
        else Enabled = true;
        greetedThisPress = lastGreet;
    }

    public void OnPointerUp(PointerEventData? data)
    {
        strapEffect?.Stop();
        nowPointerEvent = null;
        Enabled = false;
    }

    /// <summary>
    /// Shows the other effect once, at the given position; unlike strapEffect, it is not moved
    /// afterwards.
    /// </summary>
    public void PointerUP(PointerEventData? data)
    {
        if (data == null || changeEffect == null) return;
        if (changeEffect.GameObject.ActiveSelf) changeEffect.Play();
        else changeEffect.GameObject.SetActive(true);
        TouchEffectTalk.Place(changeEffect, data.Position);
    }

    public void UpdateEffectPos()
    {
        if (nowPointerEvent == null || strapEffect == null) return;
        // The position is read afresh from the kept event object each frame, so following the
        // finger depends on that object being updated in place.
        TouchEffectTalk.Place(strapEffect, nowPointerEvent.Position);
    }
}
