/*
 * Shows what the diet graph has selected in one shared set of labels, which can be in three
 * states: the hint, a recorded day, or a pin's averages. Selecting a day stores its records and
 * memo and draws from them, while selecting a pin empties those fields and writes its values
 * straight to the labels. The tap handlers and the refresh rely on this: without a held weight
 * record they do nothing. A correction comes back through OnChangeCallback, which tells the owner
 * given to Initialize and then reads the day again.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Keyboard;
using Kuon.Frame.Skins;
using Kuon.Memo;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Scale = Kuon.Diet.DietGraphController.GraphScale;

namespace Kuon.Diet;

/// <summary>
/// The panel under the diet graph: the tapped day's weight, BMI, date and the start of its memo, with the
/// correction, memo and delete buttons; for a week or month its averages; before a tap, the hint.
/// </summary>
public sealed class DietGraphInfo : Component
{
    public const string DateFormat = "{0}/{1:00}/{2:00}   {3}";
    public const string DateAveFormat = "{0}/{1:00}/{2}";
    public const string MemoNothing = "メモの記録はありません";
    public const string MemoAveString = "月単位の平均値が表示されています。\nメモの記録/編集は行えません。";
    public const string NothingText = "ポイントをタップして記録を表示";
    public const string NothingAveText = "ポイントをタップして記録を表示\n(月単位の平均値が表示されます)";
    public const int MemoLength = 15;
    public const float BMIMax = 99.9f;
    /// <summary>
    /// Indexed by DayOfWeek cast to int, where Sunday is 0, so the order must not change.
    /// </summary>
    public static readonly string[] WeekName = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    public GameObject? infoRoot;
    public Text? nothingText;
    public DietWeightRegister? register;
    public Text? weightText, bmiText, dateText, memoText;
    public SkinColor? weightColor, memoColor, bmiTextColor;
    public GameObject? line;
    public DietMemoPage? memoPage;
    public GameObject? removeButton, memoButton, averageMemoButton;
    public Button? weightButton;
    /// <summary>
    /// Null whenever no single day is held; the tap handlers, UpdateInfo and UpdateUI all test it
    /// first.
    /// </summary>
    public DietRecord.Record? weightRecord;
    public DietRecord.Record? heightRecord;
    public string? memo;
    private Action? changeCallback;

    private static DietData? Diet => SaveSystem.Instance?.DietData;

    public void Initialize(Action changeCallback) => this.changeCallback = changeCallback;

    /// <summary>
    /// Picks up changes made while the panel was disabled; with averages or the hint showing it
    /// returns at once.
    /// </summary>
    protected internal override void OnEnable() => UpdateInfo();

    public void Clear(Scale scale)
    {
        // Dropping the held day keeps a later OnEnable from drawing it again behind the hint.
        weightRecord = heightRecord = null;
        memo = null;
        infoRoot?.SetActive(false);
        nothingText?.GameObject.SetActive(true);
        if (nothingText != null) nothingText.Value = scale == Scale.Day ? NothingText : NothingAveText;
        removeButton?.SetActive(false);
    }

    /// <summary>A day: its weight, the height nearest to it and its memo.</summary>
    public void Select(uint key)
    {
        Show(day: true);
        weightRecord = Diet?.WeightReco.GetRecord(key);
        heightRecord = Diet?.HeightReco.GetRecordNear(key);
        // The memo's key is the record key as invariant decimal text; OnMemoTap builds it the same
        // way, and the two must match.
        memo = DietMemoIOSystem.Instance.Read(key.ToString(CultureInfo.InvariantCulture));
        UpdateUI();
    }

    /// <summary>A week or month: the pin's averages; its memos cannot be opened from here.</summary>
    public void Select(DietGraphPin pin)
    {
        Show(day: false);
        // The averages are not stored, so a day left here would be written over them at the next
        // UpdateInfo.
        weightRecord = heightRecord = null;
        memo = null;
        if (weightText != null) weightText.Value = pin.Weight.ToString(CultureInfo.InvariantCulture);
        if (bmiText != null) bmiText.Value = pin.BMI.ToString(CultureInfo.InvariantCulture);
        // Takes back the warning colour that an earlier day above BMIMax may have left.
        bmiTextColor?.Change(ColorTag.Text_main);
        var d = pin.Date;
        if (dateText != null) dateText.Value = string.Format(CultureInfo.InvariantCulture, DateAveFormat, d.Year, d.Month, "Average");
        if (memoText != null) memoText.Value = MemoAveString;
        memoColor?.Change(ColorTag.Text_main);
    }

    /// <summary>
    /// Switches the parts that differ between a day and averages; the texts are the caller's job.
    /// The real memo button and its flat plate are opposites, so one of them is always showing.
    /// </summary>
    private void Show(bool day)
    {
        infoRoot?.SetActive(true);
        nothingText?.GameObject.SetActive(false);
        removeButton?.SetActive(day);
        memoButton?.SetActive(day);
        averageMemoButton?.SetActive(!day);
        if (weightButton != null) weightButton.Interactable = day;
        weightColor?.Change(day ? ColorTag.Yes_main : ColorTag.Text_main);
        line?.SetActive(day);
    }

    /// <summary>Reads the held day again (or the nearest recorded one), its height and its memo.</summary>
    public void UpdateInfo()
    {
        if (weightRecord is not { } held || Diet is not { } diet) return;
        // The held day may be gone by now, and then the panel moves on to its neighbour. If
        // nothing is found the field stays null and taps do nothing until the next day is
        // selected.
        weightRecord = diet.WeightReco.GetRecordNear(held.Key);
        if (weightRecord is not { } now) return;
        heightRecord = diet.HeightReco.GetRecordNear(now.Key);
        memo = DietMemoIOSystem.Instance.Read(now.Key.ToString(CultureInfo.InvariantCulture));
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (weightRecord is not { } w) return;
        if (weightText != null) weightText.Value = w.Value.ToString(CultureInfo.InvariantCulture);
        float h = heightRecord?.Value ?? 0;
        // A missing height counts as 0 and stops here, so CalcBMI only gets a height above zero.
        if (h <= 0)
        {
            SetBmi("0.0", ColorTag.Text_main);
        }
        else
        {
            float b = DietScene.CalcBMI(w.Value, h);
            // The value is compared before rounding: 99.94 already shows as 99.9 in the warning
            // colour, while 25.04 shows as 25.0 in the normal one.
            if (b > BMIMax) SetBmi(BMIMax.ToString("0.0", CultureInfo.InvariantCulture), ColorTag.Warn_main);
            else SetBmi(b.ToString("0.0", CultureInfo.InvariantCulture), ColorTag.Text_main);
        }
        var t = w.Time;
        if (dateText != null) dateText.Value = string.Format(CultureInfo.InvariantCulture, DateFormat, t.Year, t.Month, t.Day, WeekName[(int)t.DayOfWeek]);
        if (string.IsNullOrEmpty(memo))
        {
            if (memoText != null) memoText.Value = MemoNothing;
            memoColor?.Change(ColorTag.Deactive_main);
        }
        else
        {
            if (memoText != null) memoText.Value = Preview(memo);
            memoColor?.Change(ColorTag.Text_main);
        }
    }

    /// <summary>The memo's first characters, up to its first line break.</summary>
    public static string Preview(string memo)
    {
        var head = ScreenKeyboard.Cut(memo, MemoLength);
        // Only the cut text is searched: "ab", a line break and "cd" give "ab", and a leading
        // break gives an empty preview.
        int br = head.IndexOfAny(['\n', '\r']);
        return br < 0 ? head : head[..br];
    }

    private void SetBmi(string value, ColorTag tag)
    {
        if (bmiText != null) bmiText.Value = value;
        bmiTextColor?.Change(tag);
    }

    public void OnChangeCallback()
    {
        // The owner goes first: if it clears the panel in response, the refresh below finds no
        // held day and leaves the hint alone.
        changeCallback?.Invoke();
        UpdateInfo();
    }

    public void OnTap()
    {
        if (weightRecord is { } w) register?.Show(w, OnChangeCallback);
    }

    public void OnMemoTap()
    {
        if (weightRecord is not { } w) return;
        memoPage?.Open(w.Key.ToString(CultureInfo.InvariantCulture), memo ?? "");
    }
}
