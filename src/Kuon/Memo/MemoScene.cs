using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Engine.UI;
using Kuon.Frame.Actions;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Talk.Concierge;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Memo;

/// <summary>The memo screen's root: three tabs in the user's order, the list, the editor and the tab settings.</summary>
public sealed class MemoScene : SceneBase
{
    public const string SceneName = "Memo";

    /// <summary>Which memo tab each screen tab shows, left to right.</summary>
    public enum TabOrder { _123 = 0, _132 = 1, _213 = 2, _231 = 3, _312 = 4, _321 = 5 }

    public MemoUI? memoUI;
    public ISoundEffect? menuSelectSE, menuCancelSE, decisionSE;
    public Button? tab1, tab2, tab3;

    private int selectedTab;
    private bool addOpened;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => MemoLayout.Build());

    /// <summary>The screen tab selected, 0 to 2.</summary>
    public int SelectedTab => memoUI?.TabIndex ?? selectedTab;
    public bool IsAddMemoOpen => memoUI?.memoEditUI is { } editor ? editor.IsNew : addOpened;

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        memoUI?.Init();
        ActionStoreSystem.Instance.PopAction(ConciergeManager.AddMemoKeyString)?.Invoke();
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.Memo);
    }

    /// <summary>Selects the screen tab that shows memo tab <paramref name="tab"/> (0 to 2) and opens a new memo.</summary>
    public void SetAddMemoUI(int tab)
    {
        if (memoUI != null)
        {
            if (tab is >= 0 and <= 2) memoUI.SelectTab(memoUI.ConvertTabIndexWithTabOrder(tab));
            memoUI.OnAdd();
            return;
        }
        int order = SaveSystem.Instance?.SaveData?.TabOrder ?? 0;
        if (Enum.IsDefined(typeof(TabOrder), order) && tab is >= 0 and <= 2) selectedTab = MemoUI.PlaceOf((TabOrder)order, tab);
        addOpened = true;
    }

    protected internal override void Update()
    {
        // the first frame of a new day regroups the list, whichever page is open
        if (memoUI != null && DateTimeEx.Today != memoUI.ShownDay) memoUI.LoadMemo();
    }

    public void PlayMenuSelectSE() => menuSelectSE?.Play();
    public void PlayMenuCancelSE() => menuCancelSE?.Play();
    public void PlayDecisionSE() => decisionSE?.Play();
}
