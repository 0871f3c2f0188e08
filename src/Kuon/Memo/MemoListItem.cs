using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Engine.UI;

namespace Kuon.Memo;

/// <summary>One memo in the list: its tick, first line, end date with the days left, and its delete button while ticked.</summary>
public sealed class MemoListItem : Component
{
    public const float RowWidth = 650;
    public const float RowHeight = 128;
    public const float RowGap = 10;
    public const string OverDays = "7+";
    public static readonly string[] Weekdays = ["日", "月", "火", "水", "木", "金", "土"];

    public Toggle? checkBox;
    public Text? nameText;
    public Text? endDateText1, endDateText2, endDateText3;
    public Text? remainingDaysText;
    public GameObject? checkedButton;
    public GameObject? hasEndDateImage, noEndDateImage;
    public GameObject? underbar;
    public ISoundEffect? checkedSE, uncheckedSE;
    public MemoData? memoData;
    public bool isInitialized;

    private MemoUI? memoUI;
    private MemoEditUI? memoEditUI;

    public void Init(MemoData memo, MemoUI list, MemoEditUI? editor)
    {
        isInitialized = false;
        memoData = memo;
        memoUI = list;
        memoEditUI = editor;
        checkedButton?.SetActive(false);
        hasEndDateImage?.SetActive(false);
        noEndDateImage?.SetActive(false);
        foreach (var t in new[] { endDateText1, endDateText2, endDateText3 }) t?.GameObject.SetActive(false);
        underbar?.SetActive(false);

        if (nameText != null)
        {
            nameText.RichText = false;
            nameText.Value = FirstLine(memo.memoText);
        }
        if (memo.isEnableEndDate && memo.EndDate is { } end)
        {
            foreach (var t in new[] { endDateText1, endDateText2, endDateText3 }) t?.GameObject.SetActive(true);
            if (endDateText2 != null) endDateText2.Value = string.Create(CultureInfo.InvariantCulture, $"{end.Year}/{end.Month}/{end.Day}");
            if (endDateText3 != null) endDateText3.Value = "(" + Weekdays[(int)end.DayOfWeek] + ")";
            var (_, d) = MemoUI.GroupOf(memo, Frame.Util.DateTimeEx.Today);
            if (remainingDaysText != null) remainingDaysText.Value = RemainingDays(d);
            underbar?.SetActive(d < 0);
        }
        checkBox?.SetIsOnWithoutNotify(memo.isChecked);
        ShowTick(memo.isChecked);
        isInitialized = true;
    }

    /// <summary>"0" once past, the days counting today up to 7, then "7+".</summary>
    public static string RemainingDays(int d) => d < 0 ? "0" : d <= 6 ? (d + 1).ToString(CultureInfo.InvariantCulture) : OverDays;

    /// <summary>Of a line longer than this the row draws only the start (it shows far fewer).</summary>
    public const int ShownLength = 200;

    /// <summary>The memo's first line, as the row shows it.</summary>
    public static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\n', '\r']);
        return MemoEditUI.Cut(end < 0 ? text : text[..end], ShownLength);
    }

    private void ShowTick(bool ticked)
    {
        checkedButton?.SetActive(ticked);
        bool dated = memoData is { isEnableEndDate: true, EndDate: not null };
        hasEndDateImage?.SetActive(!ticked && dated);
        noEndDateImage?.SetActive(!ticked && !dated);
    }

    /// <summary>The tick changed: it is written at once; a write that fails puts the box back and says so.</summary>
    public void OnChangeChecked(bool isChecked)
    {
        if (memoData == null) return;
        memoData.isChecked = isChecked;
        if (MemoIOSystem.Instance.SaveMemo(memoData) == null)
        {
            memoData.isChecked = !isChecked;
            checkBox?.SetIsOnWithoutNotify(!isChecked);
            memoUI?.CheckIsChecked();
            MemoUI.SayNotSaved();
            return;
        }
        ShowTick(isChecked);
        if (isInitialized) (isChecked ? checkedSE : uncheckedSE)?.Play();
        memoUI?.CheckIsChecked();
    }

    /// <summary>A tap on the row opens the memo in the editor.</summary>
    public void OnTap()
    {
        if (memoData != null) memoEditUI?.Open(memoData);
    }

    public void OnDelete() => memoUI?.OnDelete(this);
}
