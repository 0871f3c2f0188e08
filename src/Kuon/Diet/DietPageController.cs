using Kuon.Frame.Pages;

namespace Kuon.Diet;

/// <summary>The diet screen's pages. Each page takes the back key itself, so the controller's own step back does nothing.</summary>
public sealed class DietPageController : PageController
{
    public enum PageType { Main = 0, Configuration = 1, Graph = 2, Memo = 3 }

    public override void GoBack() { }

    public void AddPage(PageType page, PageAnimator.FadeType type) => AddPage((int)page, type);

    public bool SetPage(PageType page, PageAnimator.FadeType type) => SetPage((int)page, type);
}
