/*
 * Lets the user rename stamps on a page of side-by-side lists, one per tab. Open prepares the
 * lists and marks the main page as not open, and Close reverses that. In between the edits exist
 * only in the rows: OnSave copies them into the save data, while OnBack asks before dropping them.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Dialogs;

namespace Kuon.Calendar;

/// <summary>
/// The stamp settings page: the names of the stamps of all four lists, a tab per list; the edits stay in the
/// rows until Save writes every list at once.
/// </summary>
public sealed class CalendarStampSettingUI : Component
{
    public const string DiscardText = "編集内容を破棄して\n前の画面に戻ります\n本当によろしいですか？";
    public static readonly string[] YesNoButtons = ["はい", "いいえ"];

    public CalendarUITweenManager? UITweenManager;
    public CalendarMainUI? mainUI;
    public StampViewer? stampViewer;
    public StampEditList[] stampEditList = [];
    public StampEditListTab[] stampEditListTab = [];
    public GameObject? backObject;
    public ISoundEffect? cancelSe;

    private bool isOpen;
    private int selectedTab;

    public bool IsOpen => isOpen;
    public int SelectedTab => selectedTab;

    /// <summary>
    /// Places the lists without a slide, so nothing moves when the page first appears.
    /// </summary>
    protected internal override void Start() => SelectTab(0, immediate: true);

    public void Open()
    {
        UITweenManager?.OpenStampSettingUI();
        foreach (var list in stampEditList) list.Init();
        SelectTab(0);
        isOpen = true;
        if (mainUI != null) mainUI.IsOpen = false;
    }

    public void Close()
    {
        SelectTab(0);
        UITweenManager?.CloseStampSettingUI();
        isOpen = false;
        if (mainUI != null) mainUI.IsOpen = true;
    }

    public void SelectTab(int tabIndex) => SelectTab(tabIndex, immediate: false);

    private void SelectTab(int tabIndex, bool immediate)
    {
        selectedTab = tabIndex;
        for (int i = 0; i < stampEditListTab.Length; i++) stampEditListTab[i].SetIsActiveTab(i == tabIndex);
        float w = UITweenManager?.StampListOffsetX ?? 720;
        for (int k = 0; k < stampEditList.Length; k++)
        {
            var rt = stampEditList[k].GameObject.RectTransform!;
            // The chosen list sits at 0 and the others a page width apart: with 720 and tab 1 they
            // stand at -720, 0, 720 and 1440.
            var to = rt.AnchoredPosition with { X = w * (k - tabIndex) };
            // Ends a slide still running from an earlier tab change, which would otherwise pull
            // the list elsewhere.
            Engine.Animation.Tweens.Kill(rt);
            if (immediate) rt.AnchoredPosition = to;
            else Engine.Animation.Tweens.MoveAnchored(rt, to, CalendarUITweenManager.ChangeStampEditListeDurationSec);
        }
    }

    protected internal override void Update()
    {
        // The back key is left alone while a dialog is showing, so it cannot also leave the page
        // beneath it.
        if (isOpen && backObject is { ActiveInHierarchy: true } && Input.GetBackKeyDown() && DialogSystem.Instance is not { IsShowing: true }) OnBack();
    }

    private bool AnyChanged => stampEditList.Any(l => l.CheckChanged());

    public void OnBack()
    {
        cancelSe?.Play();
        if (!AnyChanged)
        {
            Close();
            return;
        }
        DialogSystem.Instance?.Show(DiscardText, YesNoButtons, no =>
        {
            // Only the first button discards; any other answer keeps the page and its edits.
            if (no == 0) Close();
        }, DialogSystem.Layout.Title);
    }

    public void OnSave()
    {
        if (AnyChanged && SaveSystem.Instance?.SaveData is { } save)
        {
            // The order must match listIndex of the rows, which picks the list to write to.
            var lists = new[] { save.StampList1Names, save.StampList2Names, save.StampList3Names, save.StampList4Names };
            foreach (var list in stampEditList)
                foreach (var row in list.stampEditListItemList)
                {
                    // A saved list can be shorter than the row's place, so it is padded with empty
                    // names first: with 2 names and place 4, three are added.
                    var names = lists[row.listIndex];
                    while (names.Count <= row.itemIndex) names.Add("");
                    names[row.itemIndex] = row.Name;
                }
            // One save after all rows are copied; with no change or no save data this is skipped
            // and the page just closes.
            SaveSystem.Instance.Save();
        }
        Close();
    }
}
