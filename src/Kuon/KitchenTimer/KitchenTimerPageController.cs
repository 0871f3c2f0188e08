using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Home;

namespace Kuon.KitchenTimer;

/// <summary>The screen's one page; stepping back goes home.</summary>
public sealed class KitchenTimerPageController : PageController
{
    public override void GoBack() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
}
