using Kuon.Frame.Pages;

namespace Kuon.Closet;

/// <summary>The favourite outfits page, empty for now: it checks no icons and rebuilds none.</summary>
public sealed class ClosetFavoritePage : Page
{
    public ClosetParser? parser;

    public void Init(ClosetParser catalogue) => parser = catalogue;

    /// <summary>Whether a rebuild of the saved outfits' icons started; none does yet.</summary>
    public bool FashionIconCheck() => false;

    /// <summary>Whether a rebuild of the favourites' icons started; none does yet.</summary>
    public bool UserIconCheck() => false;
}
