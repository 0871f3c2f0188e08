using Kuon.Data.Master;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Shop;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;

namespace Kuon.Tests.Shop;

/// <summary>The shop screen as a whole: its load, its tips, the return bonus, the way back and what it leaves behind.</summary>
public sealed class ShopSceneTests
{
    [Fact]
    public void Probe()
    {
        using var app = new ShopApp();
        var back = app.Header.backObject!;
        var es = Kuon.Engine.UI.EventSystem.Current;
        var hit = es!.TopmostAt(RectTransformUtility.ScreenCenter(back.RectTransform!)!.Value);
        Assert.Fail((hit?.Name ?? "none") + " " + (hit?.Transform.Parent?.Name ?? "") + " " + InputSystem.RaycastTarget(back));
    }
}
