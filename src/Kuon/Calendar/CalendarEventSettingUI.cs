/*
 * Edits one calendar event through a draft held in the sheet's controls and a few fields. Open
 * fills them from the given event, or with defaults for a new one when it gets null, and
 * CheckUpdate later compares them with that event. OnSave copies the draft into the event and
 * passes it to CalendarSystem, undoing the copy if that fails. Leaving with changes and deleting
 * ask first; a yes puts the work in nextFrame, which the following Update runs. Close gives
 * control back to the main UI and refreshes the grid and the list.
 */
using Kuon.Frame.Util;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.DropDowns;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using REPEAT = Kuon.Calendar.CalendarEventStoreData.EventData.REPEAT;

namespace Kuon.Calendar;

/// <summary>
/// The event sheet: one event's name, stamp, all-day switch, times, repeat and past repeats, kept in its
/// controls and stored only by Save. Opens from the add button, a row of the list and the concierge.
/// </summary>
public sealed class CalendarEventSettingUI : Component
{
    /// <summary>
    /// The order matters: the dialog answers with the button's index, and the callbacks here treat
    /// 0 as yes.
    /// </summary>
    public static readonly string[] YesNoButtons = ["はい", "いいえ"];
    public const int StartIconID = 74;
    /// <summary>
    /// Indexed by DayOfWeek, so it must start with Sunday at 0; Wednesday is 3 and gives "水".
    /// </summary>
    public static readonly string[] weekstring = ["日", "月", "火", "水", "木", "金", "土"];
    public const string NewEventName = "新規イベント";
    public const string EndBeforeStartText = "終了時間が開始時間より前に\n設定されています";
    public const string QuitAddText = "予定の追加をやめて\n前の画面に戻ります\n本当によろしいですか？";
    public const string QuitEditText = "編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？";
    public const string DeleteText = "この予定を削除します\n本当によろしいですか？";
    public const string OkButton = "OK";

    public CalendarMainUI? mainUI;
    public StampViewer? stampViewer;
    public EventViewer? eventViewer;
    public CalendarUITweenManager? UITweenManager;
    public GameObject? deleteButtonParent;
    public InputField? inputField;
    public Image? iconImage;
    public CalendarEventYesNoToggle? endDateButton;
    public VerticalScroll? startTimeHour, startTimeMinute, endTimeHour, endTimeMinute;
    public GameObject? warningObject;
    public DropDown? everyWeekDropDown;
    public GameObject? PastRepeatCheck;
    public Toggle? ShowPastRepeat;
    public SkinColor? PastRepeatSkin;
    public CalendarMonthItem? monthItem;
    public ISoundEffect? selectedSE, closeSE, cancelSe;
    public GameObject? backObject;
    /// <summary>The sheet's date, as the list shows it.</summary>
    public Text? dateText;

    /// <summary>
    /// The caller's own object and not a copy, or null while a new event is being made. OnSave
    /// writes straight into it.
    /// </summary>
    private EventData? eventData;
    private bool isUpdated;
    private bool isCreateMode;
    private bool isOpen;
    private int year, month, day;
    private int iconID = -1;
    /// <summary>
    /// Runs parallel to the drop-down's texts: entry i is the kind stored when option i is chosen.
    /// </summary>
    private readonly List<REPEAT> dropdown = new();
    // a stored repeat kind the drop-down does not offer is kept until the drop-down is touched
    private int keptRepeat = -1;
    private bool repeatTouched;
    /// <summary>
    /// True while Open sets the controls, so that a change raised then is not taken for the user's
    /// choice.
    /// </summary>
    private bool filling;
    /// <summary>
    /// Holds a single pending step; setting another before Update runs replaces it.
    /// </summary>
    private Action? nextFrame;

    public bool IsOpen => isOpen;
    public bool IsCreateMode => isCreateMode;
    public EventData? Event => eventData;
    public int IconID => iconID;
    /// <summary>
    /// Usable only after Open, because the date fields start at 0 and DateTime rejects that.
    /// </summary>
    public DateTime Day => new(year, month, day);
    public IReadOnlyList<REPEAT> Dropdown => dropdown;
    public bool IsWarned => warningObject != null && warningObject.ActiveSelf;

    protected internal override void Awake()
    {
        // Listeners are added once here and not in Open, which runs for each event and would add
        // them again.
        everyWeekDropDown?.onValueChanged.AddListener(OnRepeatValueChanged);
        inputField?.OnValueChanged.AddListener(_ => ChangedName());
    }

    /// <summary>
    /// The date must exist in the calendar, since a DateTime is built from it here and again for
    /// the repeat choices. A null event means a new one.
    /// </summary>
    public void Open(int year, int month, int day, EventData? eventData)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        isOpen = true;
        if (mainUI != null) mainUI.IsOpen = false;
        this.eventData = eventData;
        this.year = year;
        this.month = month;
        this.day = day;
        UITweenManager?.OpenEventSettingUI();
        if (dateText != null)
            dateText.Value = $"{year}/{month}/{day} ({weekstring[(int)new DateTime(year, month, day).DayOfWeek]})";
        // Must follow the date fields, which decide the choices, and come before the lookup of the
        // event's repeat kind in dropdown.
        FillRepeatChoices();
        filling = true;
        repeatTouched = false;
        keptRepeat = -1;
        if (eventData != null)
        {
            isUpdated = false;
            isCreateMode = false;
            iconID = eventData.iconID;
            deleteButtonParent?.WqSetActive(true);
            // Set without notice, so ChangedName does not alter a stored name and opening the
            // sheet does not count as an edit.
            inputField?.SetTextWithoutNotify(eventData.name ?? "");
            endDateButton?.Init(eventData.isEndDate);
            SetPickers(eventData.startDateTimeHour, eventData.startDateTimeMinute, eventData.endDateTimeHour, eventData.endDateTimeMinute);
            ShowPastRepeat?.SetIsOnWithoutNotify(eventData.showPastRepeat);
            // Goes through the property before the everyRepeat field is read below, so the lookup
            // works with whatever the setter left there.
            eventData.EveryRepeat = eventData.EveryRepeat;
            int at = dropdown.IndexOf((REPEAT)eventData.everyRepeat);
            if (at < 0 || !Enum.IsDefined((REPEAT)eventData.everyRepeat)) at = -1;
            if (at < 0) keptRepeat = eventData.everyRepeat;
            // A kind that is not offered gives -1 and shows as the first choice, none, while
            // keptRepeat still holds the stored number for saving.
            everyWeekDropDown?.SetValueWithoutNotify(Math.Max(0, at));
        }
        else
        {
            isUpdated = true;
            isCreateMode = true;
            iconID = StartIconID;
            deleteButtonParent?.WqSetActive(false);
            inputField?.SetTextWithoutNotify("");
            // A new event starts as all-day, so the zero times set next raise no warning.
            endDateButton?.Init(true);
            SetPickers(0, 0, 0, 0);
            everyWeekDropDown?.SetValueWithoutNotify(0);
            ShowPastRepeat?.SetIsOnWithoutNotify(true);
        }
        filling = false;
        UpdateStampIcon();
        // Called by hand because the drop-down was set without notice and its listener has not
        // run.
        ApplyRepeatRule(everyWeekDropDown?.Value ?? 0);
        UpdateWarning();
    }

    private void FillRepeatChoices()
    {
        dropdown.Clear();
        var texts = new List<string>();
        // Fills both lists together so that their indexes cannot drift apart.
        void Add(string text, REPEAT kind) { texts.Add(text); dropdown.Add(kind); }
        var date = new DateTime(year, month, day);
        Add("なし", REPEAT.None);
        Add("毎週", REPEAT.EachWeek);
        Add("隔週", REPEAT.SecondWeek);
        Add("毎月第" + EventData.WeekOfMonth(day) + weekstring[(int)date.DayOfWeek] + "曜日", REPEAT.EachMonthWeek);
        Add("毎月", REPEAT.EachMonth);
        // Offered only on the month's last day: 28 February 2023 has it, 28 February 2024 does
        // not. It moves the yearly choice from index 5 to 6, so a kind must be looked up in
        // dropdown and never by a fixed number.
        if (day == DateTime.DaysInMonth(year, month)) Add("月末", REPEAT.EndMonth);
        Add("毎年", REPEAT.EachYear);
        everyWeekDropDown?.SetOptions(texts);
    }

    private void SetPickers(int sh, int sm, int eh, int em)
    {
        // a stored time past the clock's end stands on its last hour or minute
        if (startTimeHour != null) startTimeHour.CenterContent = Math.Clamp(sh, 0, 23);
        if (startTimeMinute != null) startTimeMinute.CenterContent = Math.Clamp(sm, 0, 59);
        if (endTimeHour != null) endTimeHour.CenterContent = Math.Clamp(eh, 0, 23);
        if (endTimeMinute != null) endTimeMinute.CenterContent = Math.Clamp(em, 0, 59);
    }

    /// <summary>
    /// Stores nothing itself: it ends a saved edit and a discarded one alike, so saving must be
    /// done before it is called.
    /// </summary>
    public void Close()
    {
        isOpen = false;
        UITweenManager?.CloseEventSettingUI();
        if (mainUI != null) mainUI.IsOpen = true;
        if (stampViewer is { IsOpen: true }) stampViewer.Close(true, true, null, 0);
        // The grid and the list read the events again here, which is how a save or a deletion
        // becomes visible behind the sheet.
        monthItem?.UpdatedEvent();
        eventViewer?.Reload();
    }

    // ---- controls -------------------------------------------------------------------------------------------------

    public void UpdateStampIcon()
    {
        if (iconImage == null) return;
        if (stampViewer != null && stampViewer.TryGetStampLook(iconID, out var texture, out var color) && texture != null)
        {
            iconImage.Texture = texture;
            iconImage.Color = color;
        }
        else
        {
            // An unknown stamp or one without a texture clears the picture, so the previous
            // event's stamp does not stay on the sheet.
            iconImage.Texture = null;
            iconImage.Color = Color.Clear;
        }
    }

    public void OnClickIcon() => stampViewer?.Open(true, true);

    /// <summary>The choosing palette picked a stamp.</summary>
    public void SelectStamp(int stampNumber)
    {
        stampViewer?.Close(true, true, null, 0.5f);
        selectedSE?.Play();
        // Changes the draft only; the event keeps its old icon until OnSave.
        iconID = stampNumber;
        UpdateStampIcon();
    }

    public void OnClickOutOfStampViewer() => CheckCancel();

    public void CheckCancel()
    {
        if (stampViewer is { IsOpen: true }) stampViewer.Close(true, false, null, 0.5f);
    }

    public void OnRepeatValueChanged(int index)
    {
        if (!filling) repeatTouched = true;
        ApplyRepeatRule(index);
    }

    private void ApplyRepeatRule(int index)
    {
        // Option 0 is "no repeat" in each list FillRepeatChoices builds, so a higher index means a
        // repeating event. Past repeats can be switched only then, and the toggle keeps its value
        // while disabled.
        bool repeats = index > 0;
        if (ShowPastRepeat != null) ShowPastRepeat.Interactable = repeats;
        PastRepeatSkin?.Change(repeats ? ColorTag.Yes_main : ColorTag.Deactive_main);
        PastRepeatCheck?.WqSetActive(repeats && (ShowPastRepeat?.IsOn ?? true));
    }

    public void ChangedName()
    {
        if (inputField == null) return;
        var text = inputField.Text;
        var replaced = ReplaceYenMark(text);
        // Written back only when a yen sign was replaced, and without notice, so the change does
        // not call this listener again.
        if (replaced != text) inputField.SetTextWithoutNotify(replaced);
    }

    /// <summary>Every yen sign becomes the full-width one.</summary>
    public static string ReplaceYenMark(string text) => text.Replace('\u00A5', '\uFFE5');

    // ---- frame ----------------------------------------------------------------------------------------------------

    protected internal override void Update()
    {
        var step = nextFrame;
        // Cleared before the step runs, so a step that queues another one does not have it wiped.
        // This comes ahead of the isOpen check, and a step that closes the sheet ends this Update
        // there.
        nextFrame = null;
        step?.Invoke();
        if (!isOpen) return;
        if (backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
        // The pickers have no listener here, so the times are compared again each frame while the
        // sheet is open.
        UpdateWarning();
        if (ShowPastRepeat != null) PastRepeatCheck?.WqSetActive(ShowPastRepeat.Interactable && ShowPastRepeat.IsOn);
    }

    /// <summary>
    /// Hour times 100 plus minute, for comparing only: 9:30 gives 930 and 10:05 gives 1005. The
    /// order is right because minutes stay below 100, but a difference is not a duration.
    /// </summary>
    private int StartValue => Hour(startTimeHour) * 100 + Minute(startTimeMinute);
    private int EndValue => Hour(endTimeHour) * 100 + Minute(endTimeMinute);
    private bool AllDay => endDateButton?.IsYes ?? true;
    /// <summary>
    /// Equal times are accepted. Both times belong to one day, so 23:00 to 1:00 compares 100 with
    /// 2300 and counts as ending before the start.
    /// </summary>
    private bool EndBeforeStart => !AllDay && EndValue < StartValue;

    private static int Hour(VerticalScroll? p) => p?.CurrectContentNo ?? 0;
    private static int Minute(VerticalScroll? p) => p?.CurrectContentNo ?? 0;

    private void UpdateWarning()
    {
        bool warn = EndBeforeStart;
        warningObject?.WqSetActive(warn);
        // Only the end pickers are marked, and in them only the current row; the other rows are
        // reset, so the mark follows the scrolling.
        foreach (var p in new[] { endTimeHour, endTimeMinute })
        {
            if (p == null) continue;
            var current = p.CurrentItem;
            foreach (var item in p.ScrollItems)
                if (item is StartEndTimeScrollItem row) row.IsWarning = warn && ReferenceEquals(item, current);
        }
    }

    /// <summary>The repeat kind the sheet would store.</summary>
    public int ChosenRepeat
    {
        get
        {
            // The drop-down shows "none" for a kind it cannot offer, so its value counts only once
            // it has been touched. Without this, saving a new name would erase that repeat.
            if (keptRepeat >= 0 && !repeatTouched) return keptRepeat;
            int i = everyWeekDropDown?.Value ?? 0;
            return (int)(i >= 0 && i < dropdown.Count ? dropdown[i] : REPEAT.None);
        }
    }

    public bool CheckUpdate()
    {
        // A new event counts as changed even when untouched, so OnBack asks before leaving and
        // OnSave goes on to store it.
        if (isCreateMode || eventData == null)
        {
            isUpdated = true;
            return true;
        }
        var e = eventData;
        // A missing name equals an empty field, so an unnamed event is not reported as edited.
        isUpdated = (inputField?.Text ?? "") != (e.name ?? "") || iconID != e.iconID || AllDay != e.isEndDate
            || Hour(startTimeHour) != e.startDateTimeHour || Minute(startTimeMinute) != e.startDateTimeMinute
            || Hour(endTimeHour) != e.endDateTimeHour || Minute(endTimeMinute) != e.endDateTimeMinute
            || ChosenRepeat != e.EveryRepeat || (ShowPastRepeat?.IsOn ?? e.showPastRepeat) != e.showPastRepeat;
        return isUpdated;
    }

    public void OnBack()
    {
        cancelSe?.Play();
        if (!CheckUpdate())
        {
            Close();
            return;
        }
        Ask(isCreateMode ? QuitAddText : QuitEditText, no =>
        {
            // Closing waits for the next Update and does not happen inside the dialog's callback.
            // Any other answer leaves the sheet as it was.
            if (no == 0) nextFrame = Close;
        });
    }

    public void OnSave()
    {
        if (EndBeforeStart)
        {
            Show(EndBeforeStartText);
            return;
        }
        // An existing event without changes skips the store and simply closes.
        if (CheckUpdate())
        {
            if (CalendarScene.RefuseWhileDamaged()) return;
            var e = eventData ?? new EventData();
            var before = new EventData();
            // Takes a snapshot by using Restore in the other direction. It has to run before the
            // first assignment below, because an existing event is edited in place.
            Restore(before, e);
            e.year = year;
            e.month = month;
            e.day = day;
            var name = inputField?.Text ?? "";
            // Only an empty name is replaced; one made of spaces is kept as typed.
            e.name = name.Length == 0 ? NewEventName : name;
            e.iconID = iconID;
            e.isEndDate = AllDay;
            e.startDateTimeHour = Hour(startTimeHour);
            e.startDateTimeMinute = Minute(startTimeMinute);
            e.endDateTimeHour = Hour(endTimeHour);
            e.endDateTimeMinute = Minute(endTimeMinute);
            // The repeat kind is saved in everyRepeat, so the separate weekly flag is cleared and
            // cannot contradict it.
            e.isRepeatEveryWeek = false;
            e.everyRepeat = ChosenRepeat;
            e.showPastRepeat = ShowPastRepeat?.IsOn ?? true;
            // AddEvent takes changed events as well as new ones. After a refusal a new event's
            // object is dropped, and the next try builds another from the controls.
            if (!CalendarSystem.Instance.AddEvent(e))
            {
                // the store has shown its message; the edits stay on the sheet for another try
                if (eventData != null) Restore(e, before);
                return;
            }
        }
        Close();
    }

    public void OnDelete()
    {
        if (eventData == null) return;
        Ask(DeleteText, no =>
        {
            if (no != 0) return;
            nextFrame = () =>
            {
                if (CalendarScene.RefuseWhileDamaged()) return;
                // The sheet closes only if the event was removed; otherwise it stays open on the
                // same event.
                if (CalendarSystem.Instance.RemoveEvent(eventData.ID)) Close();
            };
        });
    }

    // a refused save puts the record back as it was, so memory and file agree
    private static void Restore(EventData into, EventData from)
    {
        // Covers the fields OnSave assigns. A field added there must be added here too, or a
        // refused save would leave its new value in memory.
        into.name = from.name;
        into.iconID = from.iconID;
        into.isEndDate = from.isEndDate;
        into.year = from.year;
        into.month = from.month;
        into.day = from.day;
        into.startDateTimeHour = from.startDateTimeHour;
        into.startDateTimeMinute = from.startDateTimeMinute;
        into.endDateTimeHour = from.endDateTimeHour;
        into.endDateTimeMinute = from.endDateTimeMinute;
        into.isRepeatEveryWeek = from.isRepeatEveryWeek;
        into.everyRepeat = from.everyRepeat;
        into.showPastRepeat = from.showPastRepeat;
    }

    private static void Show(string text) => DialogSystem.Instance?.Show(text, OkButton, null, DialogSystem.Layout.Title);

    /// <summary>
    /// Without a DialogSystem the answer is never called, so nothing is discarded or deleted
    /// unasked.
    /// </summary>
    private static void Ask(string text, Action<int> answer) =>
        DialogSystem.Instance?.Show(text, YesNoButtons, no => answer(no), DialogSystem.Layout.Title);
}
