using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;

namespace Kuon.Home;

/// <summary>The shop until it exists: it goes straight home, moving the tutorial on to its last step as leaving the shop does.</summary>
public sealed class ShopPlaceholder : Component
{
    private bool gone;

    protected internal override void Update()
    {
        if (gone || LoadSystem.Instance is { IsLoadingUI: true }) return;
        gone = true;
        if (TutorialSystem.Instance is { IsTutorial: true } t) t.GoTutorial(TutorialSystem.TutoState.Last);
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
    }
}
