using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Widgets;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// A list of alarms with a limit to adding and a selection mode for deleting. A row's switch takes effect
/// at once; a tap on a row, or the add button, opens the list's editor.
/// </summary>
public abstract class AlarmListPage<TItem, TAlarm> : Page where TItem : AlarmListItem<TAlarm> where TAlarm : class
{
    public const string DeletedText = "選択されたアラームを\n削除しました";
    public const string SelectLabel = "選択";
    public const string CancelLabel = "キャンセル";
    /// <summary>The gap between two rows.</summary>
    public const float RowGap = 12;

    public AlarmSettingsScene? scene;
    public Prefab? itemTemplate;
    public Transform? itemParent;
    public readonly List<TItem> itemList = new();
    public AlarmPageController? controller;
    public GameObject? noAlerm;
    public AlarmTabController? tabController;
    public RectTransform? tabTarget;
    public Button? selectButton;
    public GameObject? deleteButton;
    public GameObject? overlay;
    public ISoundEffect? selectSe, cancelSe;
    private bool loggedSurplus;

    protected static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;

    /// <summary>The saved alarms this page lists.</summary>
    protected abstract List<TAlarm> Alarms(AlarmSettings settings);
    /// <summary>How many may be added; more saved ones are shown, only these ring.</summary>
    protected abstract int MaxCount { get; }
    /// <summary>What the alarms are called in the log.</summary>
    protected abstract string KindName { get; }
    /// <summary>The dialog's text when the list is full.</summary>
    protected abstract string FullMessage { get; }
    protected abstract AlarmPageController.PageType EditorPage { get; }
    /// <summary>Gives the editor the alarm to open (null: a new one).</summary>
    protected abstract void SetEditing(TAlarm? alarm);
    protected abstract void ShowItem(TItem item, TAlarm alarm);
    protected abstract void PlayTutorial();
    /// <summary>What the page readies before its list when it is shown.</summary>
    protected virtual void BeforeList() { }
    /// <summary>What the page mends in the saved alarms before listing them.</summary>
    protected virtual void PrepareList(AlarmSettings settings) { }

    public override Animator? Enable(FadeType type)
    {
        PlayTutorial();
        var animator = base.Enable(type);
        BeforeList();
        InitList();
        tabController?.SetTarget(tabTarget);
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public void InitList()
    {
        if (Settings is not { } s) return;
        PrepareList(s);
        var list = Alarms(s);
        if (list.Count > MaxCount && !loggedSurplus)
        {
            // a damaged or older save: all are shown, only the first ones have an identifier to ring under
            loggedSurplus = true;
            Debug.LogWarning($"{list.Count} {KindName} saved: only the first {MaxCount} ring");
        }
        while (itemList.Count < list.Count && itemTemplate != null && itemParent != null)
        {
            var item = itemTemplate.Instantiate(itemParent).GetComponent<TItem>();
            if (item == null) break;
            item.Init(OpenEditor, OnToggleCheckBox, scene, ChangeOverlay);
            itemList.Add(item);
        }
        for (int i = 0; i < itemList.Count; i++)
        {
            if (i < list.Count) ShowItem(itemList[i], list[i]);
            else itemList[i].Disable();
        }
        noAlerm?.SetActive(list.Count == 0);
        if (IsShowCheckBoxAll()) ShowCheckBoxAll(true);
        LayoutRows();
    }

    private void LayoutRows()
    {
        if (itemParent?.RectTransform is not { } content) return;
        float y = 0;
        foreach (var item in itemList)
        {
            if (!item.GameObject.ActiveSelf || item.RectTransform is not { } rt) continue;
            rt.AnchoredPosition = new Vector2(0, -y);
            y += rt.SizeDelta.Y + RowGap;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }

    public void RefleshItems()
    {
        foreach (var item in itemList) EngineObject.Destroy(item.GameObject);
        itemList.Clear();
        InitList();
    }

    protected void OpenEditor(TAlarm? alarm)
    {
        SetEditing(alarm);
        controller?.SetPage((int)EditorPage, FadeType.SlideLeft);
    }

    public void OnAdd()
    {
        if (Settings is not { } s) return;
        if (Alarms(s).Count > MaxCount - 1)
        {
            DialogSystem.Instance?.Show(FullMessage, "OK", null, DialogSystem.Layout.Title);
            return;
        }
        OpenEditor(null);
    }

    public void OnSelect()
    {
        if (IsShowCheckBoxAll()) cancelSe?.Play();
        else selectSe?.Play();
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        bool showing = IsShowCheckBoxAll();
        ShowCheckBoxAll(!showing);
        var label = selectButton?.GetComponentInChildren<Text>();
        if (label != null) label.Value = showing ? SelectLabel : CancelLabel;
        ShowDeleteButton(!showing);
    }

    /// <summary>The delete button is up while selecting with a row ticked.</summary>
    public virtual void ShowDeleteButton(bool show) => deleteButton?.SetActive(show && itemList.Any(i => i.IsCheckBoxOn()));

    public bool IsShowCheckBoxAll() => itemList.Any(i => i.GameObject.ActiveSelf && i.IsShowCheckBox());

    public void ShowCheckBoxAll(bool show)
    {
        foreach (var item in itemList) item.ShowCheckBox(show);
    }

    public void OnToggleCheckBox(bool on) => ShowDeleteButton(true);

    public void ChangeOverlay(bool on) => overlay?.SetActive(on);

    public void OnDelete()
    {
        if (Settings is not { } s) return;
        selectSe?.Play();
        var list = Alarms(s);
        var ticked = itemList.Where(i => i.IsCheckBoxOn() && i.AlarmInfo != null).Select(i => i.AlarmInfo!).ToList();
        foreach (var alarm in ticked) list.Remove(alarm);
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(DeletedText, "OK", _ =>
        {
            OnDeletedClosed();
            RefleshItems();
        }, DialogSystem.Layout.Title);
        UpdateButtons();
    }

    /// <summary>After the deleted notice: the delete button goes, selection mode ends with the refresh.</summary>
    protected virtual void OnDeletedClosed() => deleteButton?.SetActive(false);
}
