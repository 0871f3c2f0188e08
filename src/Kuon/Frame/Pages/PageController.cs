using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Frame.Pages;

/// <summary>
/// The page stack of a screen: switches the top page (tabs), pushes and pops sub-pages with slides,
/// keeps touches off until the animations rest in their "Loop" states, hides covered pages, and asks
/// before leaving a page with unsaved changes.
/// </summary>
public class PageController : Component
{
    public readonly string[] DialogButtons = ["はい", "いいえ"];
    public const string AnimLoopTag = "Loop";

    public Page[] pages = [];
    public readonly List<Page> pageHierarchy = new();
    public readonly Animator?[] fadeAnimators = new Animator?[2];
    public bool isAnimation;
    /// <summary>The touch receivers of the screen's canvases; those above the controller when none are set.</summary>
    public BaseRaycaster[]? raycasters;

    public virtual string DialogCheckText => "設定が変更されています<br>保存せずに画面を移動しますか？";

    public Page? NowPage => pageHierarchy.Count > 0 ? pageHierarchy[^1] : null;
    public bool CanEnd => NowPage?.CheckEnd() ?? true;
    public bool IsAnimation => isAnimation;

    protected internal override void Start()
    {
        if (raycasters == null || raycasters.Length == 0)
        {
            var canvas = GameObject.GetComponentInParent<Canvas>();
            raycasters = canvas?.RootCanvas.GetComponentsInChildren<BaseRaycaster>(includeInactive: true).ToArray() ?? [];
        }
        initialPage(0);
    }

    // the name is the screens' own
#pragma warning disable IDE1006
    protected void initialPage(int pageNo)
#pragma warning restore IDE1006
    {
        if (pageNo < 0 || pageNo >= pages.Length || pages[pageNo] == null) return;
        pageHierarchy.Clear();
        pages[pageNo].Enable(PageAnimator.FadeType.Immidiate);
        pageHierarchy.Add(pages[pageNo]);
    }

    /// <summary>Replaces the top page (tabs); false when it is already on top.</summary>
    public bool SetPage(int pageNo, PageAnimator.FadeType type)
    {
        if (!Valid(pageNo)) return false;
        var page = pages[pageNo];
        if (pageHierarchy.Count == 0) { AddPage(pageNo, type); return true; }
        if (ReferenceEquals(NowPage, page)) return false;
        fadeAnimators[0] = NowPage!.Disable(type);
        fadeAnimators[1] = page.Enable(type);
        pageHierarchy[^1] = page;
        StartTransition();
        return true;
    }

    /// <summary>Pushes a sub-page.</summary>
    public void AddPage(int pageNo, PageAnimator.FadeType type)
    {
        if (!Valid(pageNo)) return;
        var page = pages[pageNo];
        fadeAnimators[0] = page.Enable(type);
        fadeAnimators[1] = null;
        pageHierarchy.Add(page);
        StartTransition();
    }

    /// <summary>Pops the top page; the page under it shows at once.</summary>
    public void RemovePage(PageAnimator.FadeType type)
    {
        if (pageHierarchy.Count == 0) return;
        var top = pageHierarchy[^1];
        if (pageHierarchy.Count >= 2)
        {
            var under = pageHierarchy[^2];
            under.GameObject.SetActive(true);
            under.GoFront();
        }
        fadeAnimators[0] = top.Disable(type);
        fadeAnimators[1] = null;
        pageHierarchy.RemoveAt(pageHierarchy.Count - 1);
        StartTransition();
    }

    private bool Valid(int pageNo)
    {
        if (pageNo >= 0 && pageNo < pages.Length && pages[pageNo] != null) return true;
        Debug.LogWarning($"No page {pageNo} in {GameObject.Name}");
        return false;
    }

    private void StartTransition()
    {
        foreach (var r in raycasters ?? []) if (r != null) r.Enabled = false;
        foreach (var a in fadeAnimators) a?.Advance(Time.DeltaTime);
        isAnimation = true;
    }

    protected internal override void Update()
    {
        if (isAnimation) Settle();
    }

    private void Settle()
    {
        foreach (var a in fadeAnimators)
        {
            if (a == null || a.IsDestroyed) continue;
            // a page its own animation switched off (the immediate way out) rests: its animator runs no more
            if (!a.GameObject.ActiveInHierarchy) continue;
            if (a.IsInTransition(0)) return;
            if (!a.GetCurrentAnimatorStateInfo(0).IsTag(AnimLoopTag)) return;
        }
        for (int i = 0; i < pageHierarchy.Count - 1; i++)
        {
            var p = pageHierarchy[i];
            if (!p.GameObject.ActiveSelf) continue;
            p.GameObject.SetActive(false);
            p.GoBackground();
        }
        foreach (var r in raycasters ?? []) if (r != null) r.Enabled = true;
        isAnimation = false;
    }

    /// <summary>The screen's back action: asks first when the top page has unsaved changes.</summary>
    public void OnBack()
    {
        if (NowPage?.IsSave() == true)
        {
            var dialogs = DialogSystem.Instance;
            if (dialogs == null) { Debug.LogWarning("No dialog service to ask about unsaved changes"); return; }
            dialogs.Show(DialogCheckText, DialogButtons, no =>
            {
                if (no == 0 && CanEnd) GoBack();
            }, DialogSystem.Layout.Title, 0);
            return;
        }
        if (CanEnd) GoBack();
    }

    /// <summary>The step back: nothing here; screens leave (to the home, say).</summary>
    public virtual void GoBack() { }
}
