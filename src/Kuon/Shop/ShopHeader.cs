using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;

namespace Kuon.Shop;

/// <summary>The shop's header. Its home button moves a running tutorial on to its last step.</summary>
public sealed class ShopHeader : Component
{
    public const string GameScene = "Game";

    public void GoHome()
    {
        var scenes = SceneSystem.Instance;
        if (scenes == null || LoadSystem.Instance is { IsLoadingUI: true }) return;
        if (TutorialSystem.Instance is { IsTutorial: true } tutorial) tutorial.GoTutorial(TutorialSystem.TutoState.Last);
        scenes.Load(SceneSystem.Type.SCENE, GameScene);
    }
}
