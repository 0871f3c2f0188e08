using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Home;

namespace Kuon.Study;

/// <summary>The study's pages: 0 the subject list, 1 the check page, 2 the attempt. Stepping back goes home.</summary>
public sealed class StudyPageController : PageController
{
    public override void GoBack() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
}
