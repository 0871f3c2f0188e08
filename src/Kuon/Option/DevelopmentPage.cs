/*
 * Opens outside pages from one tab of the option scene: each click handler looks up its address by
 * key in OptionLinks and passes it on to be opened.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Option;

/// <summary>The development tab: links to the makers' pages, deployment values of the settings.</summary>
public sealed class DevelopmentPage : OptionPage
{
    public OptionScene? optionScene;
    public OptionTabController? tabController;
    public RectTransform? tabTarget;
    public GameObject? backObject;

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        tabController?.SetTarget(tabTarget);
        return base.Enable(type);
    }

    /// <summary>
    /// Get returns an empty string for a key missing from the settings, so the check of the address
    /// is left to Open, as in the handlers below.
    /// </summary>
    public void OnClickHPUrl() => OptionLinks.Open(OptionLinks.Get(OptionLinks.HomePage));
    public void OnClickTwitterUrl() => OptionLinks.Open(OptionLinks.Get(OptionLinks.Social));
    public void OnClickStamp01Url() => OptionLinks.Open(OptionLinks.Get(OptionLinks.Stickers));
    public void OnClickGoodsUrl() => OptionLinks.Open(OptionLinks.Get(OptionLinks.Goods));
    public void OnClickTovarUrl() => OptionLinks.Open(OptionLinks.Get(OptionLinks.Maker));
}
