using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Keyboard;
using Kuon.Frame.Pickers;
using Kuon.Frame.Util;
using Kuon.Launch;

namespace Kuon.Memo;

/// <summary>
/// The memo editor: the text, typed on the in-window keyboard (up to 1000 UTF-16 units), and an end date that can
/// be switched off. Saving writes the memo's file and rebuilds the list.
/// </summary>
public sealed class MemoEditUI : Component
{
    public const string keyboardPlaceHolderText = "文字を入力してください";
    public const int MaxLength = 1000;
    public const int YearCount = 100, MonthCount = 12;
    /// <summary>A release this far (canvas units) or farther from its press is a drag, not a tap on the text.</summary>
    public const float TapSlop = 30;
    public const string DiscardText = "編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？";
    public const string EmptyText = "メモが書かれていません\n";

    public MemoUI? memoUI;
    public MemoUITweenManager? UITweenManager;
    public VerticalScroll? yearScroll, monthScroll, dayScroll;
    public RectTransform? innerLayout;
    public ScrollRect? textScroll;
    public Text? memoText;
    public GameObject? placeHolderText;
    public MemoEndDate? endDate;
    public GameObject? backObject;
    /// <summary>Where the keyboard's overlay is made.</summary>
    public Transform? keyboardParent;
    public ISoundEffect? backSe;

    private Guid memoID;
    private MemoData? memoData;
    private ScreenKeyboard? keyboard;
    private Vector2 tapStart;
    private bool wasPointerDown;
    private bool isOpen;
    private long keyboardEndFrame = -1;
    private int shownYear = -1, shownMonth = -1;

    public bool IsOpen => isOpen;
    public Guid MemoID => memoID;
    /// <summary>The stored memo being edited; null for a new one.</summary>
    public MemoData? MemoData => memoData;
    public ScreenKeyboard? Keyboard => keyboard;
    public string Text => memoText?.Value ?? "";
    public bool IsNew => isOpen && memoData == null;

    /// <summary>A new memo: today's date on the pickers, the end date off.</summary>
    public void Open(bool tween)
    {
        if (tween) UITweenManager?.OpenEdit();
        memoData = null;
        var today = DateTimeEx.Today;
        Begin(today.Year, today.Month, today.Day, "", Guid.NewGuid(), false);
    }

    /// <summary>A stored memo: its date on the pickers (kept also while its end date is off), its text and switch.</summary>
    public void Open(MemoData memo)
    {
        UITweenManager?.OpenEdit();
        memoData = memo;
        Begin(memo.endYear, memo.endMonth, memo.endDay, memo.memoText, memo.ID, memo.isEnableEndDate);
    }

    private void Begin(int year, int month, int day, string text, Guid id, bool enableEndDate)
    {
        CloseKeyboard();
        // a year past the pickers' last opens at their end, never at another year
        int y = Math.Clamp(year - YearScrollItem.FirstYear, 0, YearCount - 1);
        int m = Math.Clamp(month - 1, 0, MonthCount - 1);
        int days = DateTime.DaysInMonth(YearScrollItem.FirstYear + y, m + 1);
        if (yearScroll != null) yearScroll.CenterContent = y;
        if (monthScroll != null) monthScroll.CenterContent = m;
        if (dayScroll != null)
        {
            dayScroll.MaxContentCount = days;
            dayScroll.CenterContent = Math.Clamp(day - 1, 0, days - 1);
        }
        shownYear = y;
        shownMonth = m;
        memoID = id;
        ShowText(text);
        if (enableEndDate) endDate?.SwitchOn();
        else endDate?.SwitchOff();
        if (textScroll != null) textScroll.VerticalNormalizedPosition = 1;
        isOpen = true;
        if (memoUI != null) memoUI.IsOpen = false;
    }

    private void ShowText(string value)
    {
        if (memoText != null)
        {
            memoText.RichText = false;
            memoText.Value = value;
        }
        placeHolderText?.SetActive(value.Length == 0);
    }

    /// <summary>The year, month and day the pickers stand on.</summary>
    public (int Year, int Month, int Day) PickedDate() =>
        (Number(yearScroll) + YearScrollItem.FirstYear, Number(monthScroll) + 1, Number(dayScroll) + 1);

    // a picker not shown yet has not made its rows: the number it was set to stands
    private static int Number(VerticalScroll? picker) => picker == null ? 0 : picker.isInitialized ? picker.CurrectContentNo : picker.centerNo;

    /// <summary>The year or the month changed: the day picker holds that month's days, its choice at most the last.</summary>
    public void OnUpdateYearMonth()
    {
        if (!isOpen || yearScroll == null || monthScroll == null || dayScroll == null) return;
        int y = Number(yearScroll), m = Number(monthScroll);
        shownYear = y;
        shownMonth = m;
        dayScroll.MaxContentCount = DateTime.DaysInMonth(YearScrollItem.FirstYear + y, m + 1);
    }

    public void PreOpenKeyboard(PointerEventData? e)
    {
        if (e == null) return;
        tapStart = e.Position;
        wasPointerDown = true;
    }

    public void OpenKeyboard(PointerEventData? e)
    {
        if (e == null || !wasPointerDown || keyboard != null) return;
        wasPointerDown = false;
        if (Vector2.Distance(tapStart, e.Position) >= TapSlop * ScreenScale()) return;
        keyboard = ScreenKeyboard.Open(keyboardParent ?? Transform, Text, true, keyboardPlaceHolderText);
    }

    // the slop is in canvas units; the pointer is in window pixels
    private float ScreenScale() => GameObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor is > 0 and var f ? f : 1;

    /// <summary>At most <paramref name="max"/> UTF-16 units, never half a character.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int end = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > max) break;
            end = next;
        }
        return text[..end];
    }

    protected internal override void Update()
    {
        if (!isOpen) return;
        if (yearScroll is { isInitialized: true } && monthScroll is { isInitialized: true }
            && (yearScroll.CurrectContentNo != shownYear || monthScroll.CurrectContentNo != shownMonth))
            OnUpdateYearMonth();
        if (keyboard != null)
        {
            if (keyboard.Text.Length > MaxLength) keyboard.Text = Cut(keyboard.Text, MaxLength);
            ShowText(keyboard.Text);
            if (!keyboard.Active)
            {
                if (keyboard.CurrentStatus == ScreenKeyboard.Status.Done) ShowText(UserInputName.ReplaceYenMark(Text));
                keyboard = null;
                keyboardEndFrame = Time.FrameCount;
            }
            // the keys belong to the keyboard while it is open, and Escape that closed it goes no further
            return;
        }
        placeHolderText?.SetActive(Text.Length == 0);
        if (keyboardEndFrame == Time.FrameCount) return;
        if (backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    private void CloseKeyboard()
    {
        if (keyboard == null) return;
        ShowText(Cut(keyboard.Text, MaxLength));
        keyboard.Close();
        keyboard = null;
    }

    /// <summary>Whether the pickers, the text and the switch still show the stored memo as it is.</summary>
    public bool IsUnchanged()
    {
        if (memoData == null) return false;
        var (y, m, d) = PickedDate();
        return memoData.endYear == y && memoData.endMonth == m && memoData.endDay == d && memoData.memoText == Text
            && memoData.isEnableEndDate == (endDate?.IsEnableEndDate ?? false);
    }

    public void OnBack()
    {
        backSe?.Play();
        CloseKeyboard();
        if (IsUnchanged())
        {
            Close(true);
            return;
        }
        DialogSystem.Instance?.Show(DiscardText, MemoUI.YesNoDialogButtons, no =>
        {
            if (no == 0) Close(true);
        }, DialogSystem.Layout.Title);
    }

    private void Close(bool tween)
    {
        if (tween) UITweenManager?.CloseEdit();
        isOpen = false;
        memoData = null;
        if (memoUI != null) memoUI.IsOpen = true;
    }

    public void SaveMemo() => Save(memoUI?.ShownTab ?? 0, true);

    public void Save(int tab, bool tween)
    {
        CloseKeyboard();
        var text = Text;
        if (text.Length == 0)
        {
            DialogSystem.Instance?.Show(EmptyText, MemoUI.OkButton, null, DialogSystem.Layout.Title);
            return;
        }
        var (y, m, d) = PickedDate();
        var memo = new MemoData
        {
            isChecked = false,
            isEnableEndDate = endDate?.IsEnableEndDate ?? false,
            endYear = y,
            endMonth = m,
            endDay = d,
            tabIndex = tab,
            memoText = text,
            creationTime = DateTimeEx.Now,
        };
        memo.SetID(memoID);
        if (MemoIOSystem.Instance.SaveMemo(memo) == null)
        {
            MemoUI.SayNotSaved();
            return;
        }
        memoUI?.LoadMemo();
        Close(tween);
    }
}
