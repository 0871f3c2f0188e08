using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Diet;

/// <summary>
/// The two entry boxes of the main page: the date of a past day on three pickers (no day after today), then
/// the weight on two (whole kilograms and tenths, at most 300.0). Recording today's weight runs Kuon's comment.
/// </summary>
public sealed class DietWeightRecord : Page
{
    public const string TodayTagText = "今日の体重";
    public const string OtherDayTagText = "の体重";
    public const string AttentionText = "記録年月日に明日以降の\n日付は指定できません。";
    public const string AttentionButtonText = "OK";
    public const int YearCount = 100;
    public const int FirstYear = 2000;
    /// <summary>The entry without any record: 54.0 kg.</summary>
    public const int DefaultUpper = 54, DefaultUnder = 0;

    public GameObject? mask, dayRecordBox, weightRecordBox, OverDayAttention;
    public VerticalScroll? recordYear, recordMonth, recordDay, weightUpper, weightUnder;
    public Text? dateText, dateTagText;
    public DietTalk? dietTalk;
    public ParticleSystem? changeEffectKg, changeEffectBMI;
    public Transform? kgEffectPos, bmiEffectPos;
    public ISoundEffect? changeSe;
    /// <summary>The figures shown beside the boxes, refreshed after an entry.</summary>
    public DietMainPage? mainPage;

    public int yearText, monthText, DayText;
    public Action? activeCB;

    private static DietData? Diet => SaveSystem.Instance?.DietData;
    private static bool TutorialRuns => (Diet?.DietTutoState ?? 0) <= (int)TutorialSystem.DTutoState.END_;

    // what the pickers showed last frame: a turn the pickers do not report is still checked
    private (int, int, int) lastDate = (-1, -1, -1);
    private (int, int) lastWeight = (-1, -1);

    public void Init(Action? activeCB) => this.activeCB = activeCB;

    protected internal override void Update()
    {
        if (dayRecordBox is { ActiveInHierarchy: true })
        {
            var date = (No(recordYear), No(recordMonth), No(recordDay));
            if (date != lastDate)
            {
                lastDate = date;
                OnInputRecordDay();
                DayCheck();
            }
        }
        if (weightRecordBox is { ActiveInHierarchy: true })
        {
            var weight = (Shown(weightUpper), Shown(weightUnder));
            if (weight.Item1 != lastWeight.Item1) OnValueChangedWeightUpper();
            else if (weight.Item2 != lastWeight.Item2) OnValueChangedWeightUnder();
            lastWeight = (Shown(weightUpper), Shown(weightUnder));
        }
    }

    /// <summary>Made ready each time a box opens: the date today, the weight the newest one.</summary>
    public void OnActive()
    {
        var today = DateTimeEx.Today;
        if (recordYear != null) recordYear.MaxContentCount = YearCount;
        Centre(recordYear, today.Year - FirstYear);
        Centre(recordMonth, today.Month - 1);
        if (recordDay != null) recordDay.MaxContentCount = DateTime.DaysInMonth(today.Year, today.Month);
        Centre(recordDay, today.Day - 1);
        OverDayAttention?.WqSetActive(false);
        SetDateColor(ColorTag.Yes_main);
        SetDate(today);
        var weights = Diet?.WeightReco;
        if (weights == null || weights.Count == 0)
        {
            Centre(weightUpper, DefaultUpper);
            Centre(weightUnder, DefaultUnder);
        }
        else SetWeight(weightUpper, weightUnder, weights.GetNewestData());
    }

    /// <summary>Upper = the whole part, under = the tenths digit (ties to even), as the correction dialog reads a value.</summary>
    public static void SetWeight(VerticalScroll? upper, VerticalScroll? under, float value)
    {
        int tenths = DietMainPage.Tenths(value);
        Centre(upper, tenths / 10);
        Centre(under, tenths % 10);
    }

    private static void Centre(VerticalScroll? drum, int no)
    {
        if (drum != null) drum.CenterContent = no;
    }

    private void SetDate(DateTime day)
    {
        yearText = day.Year;
        monthText = day.Month;
        DayText = day.Day;
        if (dateText != null) dateText.Value = string.Create(CultureInfo.InvariantCulture, $"{day.Year} / {day.Month} / {day.Day}");
        if (dateTagText != null) dateTagText.Value = day == DateTimeEx.Today ? TodayTagText : OtherDayTagText;
    }

    private static int No(VerticalScroll? drum) => drum?.CurrectContentNo ?? 0;

    /// <summary>The number a picker shows at its centre (the one it is set to, before it is first drawn).</summary>
    internal static int Shown(VerticalScroll? drum) => drum == null ? 0 : drum.isInitialized ? drum.CurrentContentInt : drum.centerNo;

    private static bool Ready(VerticalScroll? drum) => drum is { isInitialized: true } && drum.scrollItems.Length > 0;

    /// <summary>The day picker holds as many days as the month picked.</summary>
    public void OnInputRecordDay()
    {
        if (recordDay == null) return;
        int year = FirstYear + Math.Clamp(No(recordYear), 0, YearCount - 1);
        int month = Math.Clamp(No(recordMonth), 0, 11) + 1;
        recordDay.MaxContentCount = DateTime.DaysInMonth(year, month);
    }

    private uint PickedKey => DietRecord.DateTimeToKey(FirstYear + No(recordYear), No(recordMonth) + 1, No(recordDay) + 1);

    /// <summary>A day after today is shown as refused.</summary>
    public void DayCheck()
    {
        if (!Ready(recordYear) || !Ready(recordMonth) || !Ready(recordDay)) return;
        bool future = DietRecord.DateTimeToKey(DateTimeEx.Today) < PickedKey;
        OverDayAttention?.WqSetActive(future);
        ChangeTextColor(future ? ColorTag.Warn_main : ColorTag.Yes_main);
    }

    public void ChangeTextColor(ColorTag colorTag)
    {
        if (!Ready(recordYear) || !Ready(recordMonth) || !Ready(recordDay)) return;
        var first = (recordDay!.scrollItems[0] as Component)?.GetComponent<SkinColor>();
        if (first != null && first.ColorTag == colorTag) return;
        SetDateColor(colorTag);
    }

    private void SetDateColor(ColorTag colorTag)
    {
        foreach (var drum in new[] { recordYear, recordMonth, recordDay })
        {
            if (drum == null) continue;
            drum.ActiveColor = colorTag;
            foreach (var item in drum.scrollItems)
                if (item is Component c) c.GetComponent<SkinColor>()?.Change(colorTag);
        }
    }

    /// <summary>The date box's "decide": a refused day says why; otherwise the weight box opens for that day.</summary>
    public void OnDecision()
    {
        if (OverDayAttention is { ActiveSelf: true })
        {
            DialogSystem.Instance?.Show(AttentionText, AttentionButtonText, null, DialogSystem.Layout.Title, 0);
            return;
        }
        int y = FirstYear + No(recordYear), m = No(recordMonth) + 1;
        int d = Math.Min(No(recordDay) + 1, DateTime.DaysInMonth(y, m));
        SetDate(new DateTime(y, m, d));
        OverDayAttention?.WqSetActive(false);
        SetDateColor(ColorTag.Yes_main);
        dayRecordBox?.WqSetActive(false);
        weightRecordBox?.WqSetActive(true);
    }

    public void OnValueChangedWeightUpper() => Limit(weightUpper, weightUnder, true);

    public void OnValueChangedWeightUnder() => Limit(weightUpper, weightUnder, false);

    /// <summary>Keeps a picker pair at 300.0 at most: a move of the whole part clears the tenths, a move of the tenths lowers the whole part.</summary>
    public static void Limit(VerticalScroll? upper, VerticalScroll? under, bool upperMoved)
    {
        if (upper == null || under == null) return;
        if (Shown(upper) * 10 + Shown(under) <= DietRecord.MaxValue * 10) return;
        if (upperMoved) under.CenterContent = 0;
        else upper.CenterContent = (int)DietRecord.MaxValue - 1;
    }

    /// <summary>The shown weight: whole kilograms plus tenths.</summary>
    public static float ValueOf(VerticalScroll? upper, VerticalScroll? under) =>
        (float)Math.Round(Shown(upper) + Shown(under) * 0.1, 1);

    public void OnRecord()
    {
        var diet = Diet;
        if (diet == null) return;
        bool tutorial = TutorialRuns;
        if (tutorial) activeCB?.Invoke();
        float x = ValueOf(weightUpper, weightUnder);
        var day = new DateTime(yearText, monthText, DayText);
        bool today = day == DateTimeEx.Today;
        var weights = diet.WeightReco;
        if (today && !tutorial && weights.Count > 0 && DietMainPage.Tenths(x) != DietMainPage.Tenths(weights.GetNewestData())) ChangeEffect();
        weights.SetOrAdd(yearText, monthText, DayText, x);
        SaveSystem.Instance?.Save();
        mainPage?.WeightInfoUpdate();
        if (weights.Count > 0 && !tutorial)
        {
            if (today) dietTalk?.RecodeAfter();
            else if (DietRecord.DateTimeToKey(day) < DietRecord.DateTimeToKey(DateTimeEx.Today)) dietTalk?.PreviousRecoed();
        }
        mask?.WqSetActive(false);
        weightRecordBox?.WqSetActive(false);
    }

    /// <summary>The effects over the weight and the BMI when today's weight changes; the same two objects every time.</summary>
    public void ChangeEffect()
    {
        if (TutorialRuns) return;
        Play(changeEffectKg, kgEffectPos);
        Play(changeEffectBMI, bmiEffectPos);
        changeSe?.Play();
    }

    private static void Play(ParticleSystem? effect, Transform? at)
    {
        if (effect == null) return;
        if (effect.GameObject.ActiveSelf) effect.Play();
        else effect.GameObject.SetActive(true);
        if (at != null) effect.Transform.Position = new System.Numerics.Vector3(at.Position.X, at.Position.Y, 0);
    }

    public void OnClose()
    {
        dayRecordBox?.WqSetActive(false);
        weightRecordBox?.WqSetActive(false);
        mask?.WqSetActive(false);
    }
}
