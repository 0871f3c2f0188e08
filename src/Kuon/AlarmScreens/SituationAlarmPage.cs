/*
 * Keeps a pool of rows in step with the saved situation alarms and leads to the settings page for
 * adding or editing. Enable and RefleshItems both go through InitList, which creates missing rows,
 * binds or hides each one and then stacks the visible ones. Selection mode has no flag of its own:
 * it is on when a visible row shows its tick box. OnDelete removes the ticked alarms from the
 * settings at once, and the rows are rebuilt when the dialog is answered.
 */
using System.Numerics;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Widgets;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens;

/// <summary>
/// The list of situation alarms (at most twelve to add) with its selection mode for deleting. A row's
/// switch takes effect at once and is saved when the screen is left or the app pauses.
/// </summary>
public sealed class SituationAlarmPage : Page
{
    public const string FullText = "<nobr>これ以上</nobr><br><nobr>シチュエーションアラームを</nobr><br><nobr>追加できません</nobr>";
    public const string DeletedText = "選択されたアラームを\n削除しました";
    public const string SelectLabel = "選択";
    public const string CancelLabel = "キャンセル";

    public AlarmSettingsScene? scene;
    public Prefab? itemTemplate;
    public Transform? itemParent;
    public readonly List<SituationAlarmItem> itemList = new();
    public SituationAlarmSettingsPage? settingsSubPage;
    public AlarmPageController? controller;
    public GameObject? noAlerm;
    public AlarmTabController? tabController;
    public RectTransform? tabTarget;
    public Button? selectButton;
    public GameObject? deleteButton;
    public GameObject? overlay;
    public ISoundEffect? selectSe, cancelSe;
    /// <summary>
    /// Limits the warning to one per page object, since InitList runs on each opening and refresh.
    /// </summary>
    private bool loggedSurplus;

    private static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;

    public override Animator? Enable(FadeType type)
    {
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.SituAlarm);
        var animator = base.Enable(type);
        InitList();
        tabController?.SetTarget(tabTarget);
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public void InitList()
    {
        if (Settings is not { } s) return;
        var list = s.Situation;
        if (list.Count > AlarmSettings.SituationMaxCount && !loggedSurplus)
        {
            // a damaged or older save: all are shown, only the first ones have an identifier to ring under
            loggedSurplus = true;
            Debug.LogWarning($"{list.Count} situation alarms saved: only the first {AlarmSettings.SituationMaxCount} ring");
        }
        // The pool only grows here: with 5 rows and 3 alarms nothing is created, and the loop
        // below hides the last two.
        while (itemList.Count < list.Count && itemTemplate != null && itemParent != null)
        {
            var item = itemTemplate.Instantiate(itemParent).GetComponent<SituationAlarmItem>();
            // Without this break the row count would never rise and the loop would not end.
            if (item == null) break;
            item.Init(EditSituationAlarm, OnToggleCheckBox, scene, ChangeOverlay);
            itemList.Add(item);
        }
        for (int i = 0; i < itemList.Count; i++)
        {
            if (i < list.Count) itemList[i].Enable(AlarmSystem.GetSituationName(list[i].Category), list[i]);
            else itemList[i].Disable();
        }
        noAlerm?.SetActive(list.Count == 0);
        // Rows added while selecting need their tick boxes too.
        if (IsShowCheckBoxAll()) ShowCheckBoxAll(true);
        LayoutRows();
    }

    private void LayoutRows()
    {
        if (itemParent?.RectTransform is not { } content) return;
        float y = 0;
        foreach (var item in itemList)
        {
            // Hidden rows take no space. Two visible rows 100 high land at 0 and -112, and the
            // content becomes 224 high, the last gap of 12 included.
            if (!item.GameObject.ActiveSelf || item.RectTransform is not { } rt) continue;
            rt.AnchoredPosition = new Vector2(0, -y);
            y += rt.SizeDelta.Y + 12;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }

    public void RefleshItems()
    {
        foreach (var item in itemList) EngineObject.Destroy(item.GameObject);
        // Cleared before InitList, which would otherwise reuse the destroyed rows.
        itemList.Clear();
        InitList();
    }

    public void EditSituationAlarm(AlarmSettings.SituationAlarm alarm)
    {
        // Handed over before the page change, so the settings page opens with this alarm; OnAdd
        // passes null for a new one.
        if (settingsSubPage != null) settingsSubPage.EditSituationAlarm = alarm;
        controller?.SetPage((int)AlarmPageController.PageType.SituInfo, FadeType.SlideLeft);
    }

    public void OnAdd()
    {
        if (Settings is not { } s) return;
        // With a limit of 12, 11 saved alarms still allow one more and 12 bring up the dialog.
        if (s.Situation.Count > AlarmSettings.SituationMaxCount - 1)
        {
            DialogSystem.Instance?.Show(FullText, "OK", null, DialogSystem.Layout.Title);
            return;
        }
        if (settingsSubPage != null) settingsSubPage.EditSituationAlarm = null;
        controller?.SetPage((int)AlarmPageController.PageType.SituInfo, FadeType.SlideLeft);
    }

    public void OnSelect()
    {
        if (IsShowCheckBoxAll()) cancelSe?.Play();
        else selectSe?.Play();
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        // Read before the flip, because the label and the delete button depend on the mode being
        // left.
        bool showing = IsShowCheckBoxAll();
        ShowCheckBoxAll(!showing);
        var label = selectButton?.GetComponentInChildren<Text>();
        if (label != null) label.Value = showing ? SelectLabel : CancelLabel;
        if (showing) deleteButton?.SetActive(false);
        else ShowDeleteButton();
    }

    public void ShowDeleteButton() => deleteButton?.SetActive(itemList.Any(i => i.IsCheckBoxOn()));

    /// <summary>
    /// Hidden rows are left out because ShowCheckBoxAll gives them boxes as well.
    /// </summary>
    public bool IsShowCheckBoxAll() => itemList.Any(i => i.GameObject.ActiveSelf && i.IsShowCheckBox());

    public void ShowCheckBoxAll(bool show)
    {
        foreach (var item in itemList) item.ShowCheckBox(show);
    }

    public void OnToggleCheckBox(bool on) => ShowDeleteButton();

    public void ChangeOverlay(bool on) => overlay?.SetActive(on);

    public void OnDelete()
    {
        if (Settings is not { } s) return;
        selectSe?.Play();
        // Collected into a list first: UpdateButtons below clears the ticks that this query reads.
        var ticked = itemList.Where(i => i.IsCheckBoxOn() && i.AlarmInfo != null).Select(i => i.AlarmInfo!).ToList();
        foreach (var alarm in ticked) s.Situation.Remove(alarm);
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(DeletedText, "OK", _ =>
        {
            deleteButton?.SetActive(false);
            RefleshItems();
        }, DialogSystem.Layout.Title);
        // Leaves selection mode while the dialog is still up; the old rows stay until its callback
        // rebuilds them.
        UpdateButtons();
    }
}
