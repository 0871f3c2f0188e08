using Kuon.Closet.Panels;
using Kuon.Frame.Pages;

namespace Kuon.Closet;

/// <summary>The closet's two pages: the main page and the favourites page, which slides up over it.</summary>
public sealed class ClosetPageChanger : PageController
{
    public enum ClosetPage { Main = 0, Favorite = 1 }

    public ClosetFooter? closetFooter;

    public void GoFavoritePage()
    {
        // already on top (opened for a retake of portraits): a second copy in the hierarchy would hide it
        if (NowPage != null && NowPage == pages[(int)ClosetPage.Favorite]) return;
        closetFooter?.ChangeButtonEnable(true);
        AddPage((int)ClosetPage.Favorite, PageAnimator.FadeType.SlideUp);
    }

    public void BackToMain()
    {
        if (pageHierarchy.Count > 1) RemovePage(PageAnimator.FadeType.SlideDown);
    }
}
