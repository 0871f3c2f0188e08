using System.Collections;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using TabOrder = Kuon.Memo.MemoScene.TabOrder;

namespace Kuon.Memo;

/// <summary>
/// The memo list: three places, each showing one memo tab as the saved order says, its memos in five groups by end
/// date; ticking, deleting ticked memos, adding, and the way to the editor and the tab settings.
/// </summary>
public sealed partial class MemoUI : Component
{
    public const int MaxMemoCount = 20;
    public static readonly string[] YesNoDialogButtons = ["はい", "いいえ"];
    public const string OkButton = "OK";
    public const string DeleteCheckedText = "チェックしたメモを全て削除します\n本当によろしいですか？\n";
    public const string DeleteOneText = "このメモを削除します\n本当によろしいですか？\n";
    public const string LimitText = "メモの上限を超えています\nこれ以上は登録できません";
    public const string SaveFailedTitle = "メモの保存に失敗しました\n";
    public const string SaveFailedContent = "ストレージに十分な空き領域がない\n可能性があります。";

    public enum Group { Past = 0, Today = 1, ThisWeek = 2, Future = 3, AnyTime = 4 }

    public MemoEditUI? memoEditUI;
    public MemoSettingUI? memoSettingUI;
    public MemoUITweenManager? UITweenManager;
    public MemoTab? memoTab;
    public Text? tab1Text, tab2Text, tab3Text;
    public TabGroup tab1Group = new(), tab2Group = new(), tab3Group = new();
    public Prefab? memoItemTemplate;
    public GameObject? deleteButton;
    public GameObject? backObject;
    public ISoundEffect? changeSe, backSe;

    private int tabIndex;
    private TabOrder tabOrder;
    private readonly List<MemoData> tab1MemoList = new(), tab2MemoList = new(), tab3MemoList = new();
    private bool isOpen = true;
    private DateTime shownDay;
    // files already said to be left out in this visit: a rebuild says nothing new
    private readonly HashSet<string> reported = new();
    private bool orderReported;

    /// <summary>The place shown, 0 (left) to 2.</summary>
    public int TabIndex => tabIndex;
    public TabOrder Order => tabOrder;
    private TabGroup[]? places;
    public TabGroup[] Places => places ??= [tab1Group, tab2Group, tab3Group];
    public Text?[] TabTexts => [tab1Text, tab2Text, tab3Text];

    /// <summary>The memos of memo tab 0, 1 or 2, in the listed order.</summary>
    public IReadOnlyList<MemoData> MemoList(int tab) => Lists[tab];
    private List<MemoData>[]? lists;
    private List<MemoData>[] Lists => lists ??= [tab1MemoList, tab2MemoList, tab3MemoList];

    /// <summary>Whether the list is the page open; a change takes effect at the end of the frame.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => StartCoroutine(SetAtEndOfFrame(value));
    }

    private IEnumerator SetAtEndOfFrame(bool value)
    {
        yield return WaitForEndOfFrame.Instance;
        isOpen = value;
    }

    public void Init()
    {
        LoadTab();
        UITweenManager?.Init();
        memoTab?.Select(tabIndex);
    }

    /// <summary>The saved order; a value no order has is read as the first, said once, and left in the save.</summary>
    public TabOrder SavedOrder()
    {
        int order = SaveSystem.Instance?.SaveData?.TabOrder ?? 0;
        if (Enum.IsDefined(typeof(TabOrder), order)) return (TabOrder)order;
        if (!orderReported)
        {
            orderReported = true;
            Debug.WithLogOn(() => Debug.LogWarning($"メモのタブの並びが範囲外です（{order}）：{TabOrder._123} として表示します"));
        }
        return TabOrder._123;
    }

    public void LoadTab()
    {
        tabOrder = SavedOrder();
        var names = TabNames();
        var texts = TabTexts;
        for (int place = 0; place < 3; place++)
        {
            if (texts[place] is not { } t) continue;
            t.RichText = false;
            t.Value = names[InverseConvertTabIndexWithTabOrder(place)];
        }
        LoadMemo();
    }

    /// <summary>The saved names of memo tabs 0, 1 and 2.</summary>
    public static string[] TabNames()
    {
        var save = SaveSystem.Instance?.SaveData;
        return [save?.Tab1Name ?? MemoSettings.tab1NameInitialValue, save?.Tab2Name ?? MemoSettings.tab2NameInitialValue, save?.Tab3Name ?? MemoSettings.tab3NameInitialValue];
    }

    /// <summary>Rebuilds the three places from the memo files.</summary>
    public void LoadMemo()
    {
        shownDay = DateTimeEx.Today;
        var lists = Lists;
        foreach (var l in lists) l.Clear();
        foreach (var p in Places) p.Clear();
        foreach (var memo in MemoIOSystem.Instance.Memos())
        {
            if (memo.tabIndex is < 0 or >= MemoSystem.MemoTabCount) continue;
            if (memo.EndDate == null)
            {
                var name = MemoIOSystem.FileNameOf(memo.ID);
                if (reported.Add(name))
                    Debug.WithLogOn(() => Debug.LogWarning($"メモの期限が日付ではないため表示しません：{name}（{memo.endYear:0000}-{memo.endMonth:00}-{memo.endDay:00}）"));
                continue;
            }
            lists[memo.tabIndex].Add(memo.Copy());
        }
        for (int tab = 0; tab < 3; tab++)
            if (lists[tab].Count == 0) Places[ConvertTabIndexWithTabOrder(tab)].memoNoMemoText?.SetActive(true);
        for (int tab = 0; tab < 3; tab++)
        {
            try { Sort(lists[tab]); }
            catch (Exception e) { AppUtil.SendException(e); }
        }
        var today = DateTimeEx.Today;
        for (int tab = 0; tab < 3; tab++)
            foreach (var memo in lists[tab]) Add(ConvertTabIndexWithTabOrder(tab), memo, today);
        foreach (var p in Places)
        {
            p.DropSpare();
            p.Layout();
        }
        CheckIsChecked();
    }

    /// <summary>Dated before undated, earlier end first; on equal dates (and among the undated) the later saved first.</summary>
    public static void Sort(List<MemoData> list)
    {
        var sorted = list.OrderBy(m => m.isEnableEndDate ? 0 : 1)
            .ThenBy(m => m.isEnableEndDate ? m.EndDate!.Value : DateTime.MinValue)
            .ThenByDescending(m => m.creationTime.Ticks / TimeSpan.TicksPerSecond)
            .ThenBy(m => m.ID)
            .ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>The group of a memo seen on <paramref name="today"/>, and its days left (end date minus today).</summary>
    public static (Group Group, int Days) GroupOf(MemoData memo, DateTime today)
    {
        if (!memo.isEnableEndDate || memo.EndDate is not { } end) return (Group.AnyTime, 0);
        // calendar dates, so a day with a clock change still counts one
        int d = end.Date.Subtract(today.Date).Days;
        return (d < 0 ? Group.Past : d == 0 ? Group.Today : d <= 6 ? Group.ThisWeek : Group.Future, d);
    }

    public void AddMemoToList(int place, MemoData memo)
    {
        if (place is < 0 or > 2) return;
        Add(place, memo, DateTimeEx.Today);
        Places[place].Layout();
    }

    private void Add(int place, MemoData memo, DateTime today)
    {
        if (place is < 0 or > 2 || memoItemTemplate == null) return;
        var page = Places[place];
        var (group, _) = GroupOf(memo, today);
        var (label, root) = page.Groups[(int)group];
        if (root == null) return;
        root.GameObject.SetActive(true);
        label?.SetActive(true);
        page.Take(group, memoItemTemplate)?.Init(memo, this, memoEditUI);
    }

    /// <summary>The place memo tab <paramref name="tabIndex"/> is shown at under the current order.</summary>
    public int ConvertTabIndexWithTabOrder(int tabIndex) => PlaceOf(tabOrder, tabIndex);

    /// <summary>The memo tab shown at place <paramref name="tabIndex"/> under the current order.</summary>
    public int InverseConvertTabIndexWithTabOrder(int tabIndex) => TabAt(tabOrder, tabIndex);

    // "_231": the digits name the tabs from the left place to the right one
    public static int TabAt(TabOrder order, int place) => order.ToString()[1 + Math.Clamp(place, 0, 2)] - '1';

    public static int PlaceOf(TabOrder order, int tab) => order.ToString()[1..].IndexOf((char)('1' + Math.Clamp(tab, 0, 2)));

    /// <summary>The memo tab of the place shown.</summary>
    public int ShownTab => InverseConvertTabIndexWithTabOrder(tabIndex);

    /// <summary>The day the groups and the days left were counted on.</summary>
    public DateTime ShownDay => shownDay;

    public void CheckIsChecked() => deleteButton?.SetActive(Lists[ShownTab].Any(m => m.isChecked));

    public void SelectTab(int place)
    {
        if (place is < 0 or > 2) return;
        changeSe?.Play();
        tabIndex = place;
        memoTab?.Select(place);
        CheckIsChecked();
        UITweenManager?.SelectTab(place);
    }

    protected internal override void Update()
    {
        if (isOpen && backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    public void OnAdd()
    {
        if (Lists[ShownTab].Count >= MaxMemoCount)
        {
            DialogSystem.Instance?.Show(LimitText, OkButton, null, DialogSystem.Layout.Title);
            return;
        }
        memoEditUI?.Open(true);
    }

    /// <summary>Deletes every ticked memo of the tab shown, once the user agrees.</summary>
    public void OnDelete()
    {
        int tab = ShownTab;
        DialogSystem.Instance?.Show(DeleteCheckedText, YesNoDialogButtons, no =>
        {
            if (no != 0) return;
            foreach (var memo in Lists[tab].Where(m => m.isChecked).ToList())
                MemoIOSystem.Instance.DeleteMemo(MemoIOSystem.FileNameOf(memo.ID));
            LoadMemo();
        }, DialogSystem.Layout.Title);
    }

    public void OnDelete(MemoListItem senderMemo)
    {
        var memo = senderMemo.memoData;
        if (memo == null) return;
        DialogSystem.Instance?.Show(DeleteOneText, YesNoDialogButtons, no =>
        {
            if (no != 0) return;
            MemoIOSystem.Instance.DeleteMemo(MemoIOSystem.FileNameOf(memo.ID));
            LoadMemo();
        }, DialogSystem.Layout.Title);
    }

    public void OnBack()
    {
        backSe?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, Home.GameScene.SceneName);
    }

    public void OnChangeSetting() => memoSettingUI?.Open();

    /// <summary>A memo's tick could not be written: says so (the file keeps what it had).</summary>
    internal static void SayNotSaved() =>
        DialogSystem.Instance?.Show([SaveFailedTitle, SaveFailedContent], OkButton, null, DialogSystem.Layout.TitleContent);
}
