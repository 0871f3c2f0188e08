using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Closet;

/// <summary>The closet's main page. Its home button leads back into the tutorial while the tutorial runs.</summary>
public sealed class ClosetMainPage : Component
{
    public const string GameScene = "Game", TutorialScene = "Tutorial";

    public void GoHome()
    {
        var scenes = SceneSystem.Instance;
        if (scenes == null || LoadSystem.Instance is { IsLoadingUI: true }) return;
        if (TutorialSystem.Instance is { IsTutorial: true } tutorial)
        {
            if ((SaveSystem.Instance?.SaveData?.TutorialState ?? 0) > (int)TutoState.Closet)
            {
                tutorial.GoTutorial(TutoState.Last);
                scenes.Load(SceneSystem.Type.SCENE, GameScene);
            }
            else
            {
                tutorial.GoTutorial(TutoState.ClosetAf);
                scenes.Load(SceneSystem.Type.SCENE, TutorialScene);
            }
            return;
        }
        scenes.Load(SceneSystem.Type.SCENE, GameScene);
    }
}
