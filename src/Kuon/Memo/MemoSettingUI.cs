/*
 * Edits the three tab names and their order on screen and writes them to the save only on save or
 * a confirmed reset. Open fills the controls through LoadSetting; a drop-down change goes through
 * SwapTabOrder, which restores a valid order, derives tabOrder and has EndEditSetting compare
 * everything with the save. That comparison sets isChanged, which decides whether OnBack asks
 * first and whether SaveSetting writes. The swappingTabOrder flag is raised around code that sets
 * the drop-downs, so their handler does not re-enter.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.DropDowns;
using Kuon.Frame.Inputs;
using Kuon.Launch;
using TabOrder = Kuon.Memo.MemoScene.TabOrder;

namespace Kuon.Memo;

/// <summary>
/// The tab settings: a name field per memo tab and a drop-down per place choosing the tab shown there; the three
/// drop-downs always hold each tab once. Nothing is stored before "save".
/// </summary>
public sealed class MemoSettingUI : Component
{
    public const string DiscardText = MemoEditUI.DiscardText;
    public const string ResetText = "編集内容を破棄して\n初期設定に戻します\n本当によろしいですか？";

    public MemoUI? memoUI;
    public MemoUITweenManager? UITweenManager;
    public InputField? tab1Text, tab2Text, tab3Text;
    public DropDown? tab1Dropdown, tab2Dropdown, tab3Dropdown;
    public GameObject? backObject;
    public ISoundEffect? changeOrderSE, backSe, resetSe;

    private bool isChanged;
    private bool swappingTabOrder;
    private TabOrder tabOrder;
    private bool isInitialized;
    private bool isOpen;
    /// <summary>
    /// The memo tab at each place, 0 to 2; CalculateTabOrder needs only the first two, as the third
    /// follows from them.
    /// </summary>
    private readonly int[] values = new int[3];

    public bool IsOpen => isOpen;
    public bool IsChanged => isChanged;
    public TabOrder Order => tabOrder;
    public InputField?[] NameFields => [tab1Text, tab2Text, tab3Text];
    public DropDown?[] Dropdowns => [tab1Dropdown, tab2Dropdown, tab3Dropdown];

    /// <summary>The drop-downs' values of an order: drop-down k holds the tab shown at place k.</summary>
    public static int[] Triple(TabOrder order) => [MemoUI.TabAt(order, 0), MemoUI.TabAt(order, 1), MemoUI.TabAt(order, 2)];

    public void Open()
    {
        UITweenManager?.OpenSetting();
        LoadSetting();
        isOpen = true;
        if (memoUI != null) memoUI.IsOpen = false;
    }

    public void LoadSetting()
    {
        isChanged = false;
        tabOrder = memoUI?.SavedOrder() ?? TabOrder._123;
        var names = MemoUI.TabNames();
        var fields = NameFields;
        // The fields are filled before RefreshOptions, which takes the drop-down labels from their
        // text.
        for (int i = 0; i < 3; i++) fields[i]?.SetTextWithoutNotify(names[i]);
        swappingTabOrder = true;
        try
        {
            RefreshOptions();
            var triple = Triple(tabOrder);
            var drops = Dropdowns;
            for (int k = 0; k < 3; k++)
            {
                values[k] = triple[k];
                drops[k]?.SetValueWithoutNotify(triple[k]);
            }
        }
        finally { swappingTabOrder = false; }
        isInitialized = true;
    }

    // the choices name the tabs as their fields do now
    private void RefreshOptions()
    {
        var fields = NameFields;
        var names = MemoUI.TabNames();
        // An emptied field is listed under its saved name, the name SaveSetting would keep for it.
        var shown = Enumerable.Range(0, 3).Select(i => fields[i]?.Text is { Length: > 0 } t ? t : names[i]).ToArray();
        foreach (var drop in Dropdowns)
        {
            if (drop == null) continue;
            // The selected index is read before the options are replaced and put back after, so
            // renaming a tab does not move the selection.
            int v = drop.Value;
            drop.SetOptions(shown);
            drop.SetValueWithoutNotify(v);
        }
    }

    /// <summary>A drop-down changed: the one that held its new value takes its old one.</summary>
    public void SwapTabOrder()
    {
        if (swappingTabOrder) return;
        swappingTabOrder = true;
        try
        {
            if (isInitialized) changeOrderSE?.Play();
            // tabOrder still holds the order from before the change, so the drop-down that differs
            // from it is the one the user moved. From _123, setting place 0 to tab 2 gives 2,1,2;
            // place 2 held tab 2 and takes the old 0, giving 2,1,0, which is _321.
            var before = Triple(tabOrder);
            var drops = Dropdowns;
            int changed = -1;
            for (int k = 0; k < 3; k++)
                if (drops[k] != null && drops[k]!.Value != before[k]) { changed = k; break; }
            if (changed >= 0)
            {
                int now = drops[changed]!.Value;
                for (int k = 0; k < 3; k++)
                    if (k != changed && before[k] == now) drops[k]?.SetValueWithoutNotify(before[changed]);
            }
            for (int k = 0; k < 3; k++) values[k] = drops[k]?.Value ?? before[k];
            CalculateTabOrder();
            EndEditSetting();
        }
        finally { swappingTabOrder = false; }
    }

    public void CalculateTabOrder()
    {
        // A pair outside the six valid ones leaves the order as it was.
        tabOrder = (values[0], values[1]) switch
        {
            (0, 1) => TabOrder._123,
            (0, 2) => TabOrder._132,
            (1, 0) => TabOrder._213,
            (1, 2) => TabOrder._231,
            (2, 0) => TabOrder._312,
            (2, 1) => TabOrder._321,
            _ => tabOrder,
        };
    }

    public void EndEditSetting()
    {
        var fields = NameFields;
        foreach (var f in fields)
            if (f != null && f.Text.Contains('\u00A5')) f.SetTextWithoutNotify(UserInputName.ReplaceYenMark(f.Text));
        var names = MemoUI.TabNames();
        var saved = memoUI?.SavedOrder() ?? TabOrder._123;
        // Compared with the save rather than latched, so undoing an edit by hand clears the flag;
        // a missing field counts as unchanged.
        isChanged = tabOrder != saved || Enumerable.Range(0, 3).Any(i => (fields[i]?.Text ?? names[i]) != names[i]);
        // When SwapTabOrder is the caller the flag is already up and is lowered there, so only the
        // method that raised it lowers it.
        if (!swappingTabOrder)
        {
            swappingTabOrder = true;
            try { RefreshOptions(); }
            finally { swappingTabOrder = false; }
        }
        else RefreshOptions();
    }

    protected internal override void Update()
    {
        if (isOpen && backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    public void OnBack()
    {
        backSe?.Play();
        if (!isChanged)
        {
            Close();
            return;
        }
        // Answer 0 is the first button, yes; any other answer leaves the page open with its edits.
        DialogSystem.Instance?.Show(DiscardText, MemoUI.YesNoDialogButtons, no =>
        {
            if (no == 0) Close();
        }, DialogSystem.Layout.Title);
    }

    private void Close()
    {
        UITweenManager?.CloseSetting();
        isOpen = false;
        // The list's flag turns true only at the end of the frame, so the Escape press that closes
        // this page cannot also make the list leave the scene.
        if (memoUI != null) memoUI.IsOpen = true;
    }

    public void SaveSetting()
    {
        // Brings isChanged and the yen mark replacement up to date with the fields before either
        // is relied on.
        EndEditSetting();
        var save = SaveSystem.Instance?.SaveData;
        // an order no order has is written over by any save of the settings
        bool unreadOrder = save != null && !Enum.IsDefined(typeof(TabOrder), save.TabOrder);
        if ((isChanged || unreadOrder) && save != null)
        {
            save.TabOrder = (int)tabOrder;
            var fields = NameFields;
            // an empty field keeps the tab's old name
            if (fields[0]?.Text is { Length: > 0 } n1) save.Tab1Name = n1;
            if (fields[1]?.Text is { Length: > 0 } n2) save.Tab2Name = n2;
            if (fields[2]?.Text is { Length: > 0 } n3) save.Tab3Name = n3;
            SaveSystem.Instance!.Save();
        }
        // Must follow the write, because LoadTab reads names and order back from the save.
        memoUI?.LoadTab();
        Close();
    }

    public void OnReset()
    {
        resetSe?.Play();
        DialogSystem.Instance?.Show(ResetText, MemoUI.YesNoDialogButtons, no =>
        {
            if (no != 0) return;
            var save = SaveSystem.Instance?.SaveData;
            if (save != null)
            {
                save.TabOrder = (int)TabOrder._123;
                save.Tab1Name = MemoSettings.tab1NameInitialValue;
                save.Tab2Name = MemoSettings.tab2NameInitialValue;
                save.Tab3Name = MemoSettings.tab3NameInitialValue;
                SaveSystem.Instance!.Save();
            }
            // Defaults are already in the save here, so LoadSetting shows them and SaveSetting
            // finds no difference: it only reloads the list and closes.
            isInitialized = false;
            LoadSetting();
            SaveSetting();
        }, DialogSystem.Layout.Title);
    }
}
