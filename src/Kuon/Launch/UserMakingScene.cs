using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;

namespace Kuon.Launch;

/// <summary>
/// The profile screen: names, job, birthday and the character's personality. Decide writes every input in
/// order and saves only when all of them accept their value; the tutorial, when running, goes on from here.
/// </summary>
public sealed class UserMakingScene : SceneBase
{
    public const string SceneName = "UserMaking";
    public const string TutorialSceneName = LaunchScene.TutorialSceneName;

    public InputSave[] inputSaves = [];
    public UserInputWarning? userInputWarning;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => UserMakingSceneBuilder.Build());

    protected internal override void Update()
    {
        if (InputSystem.GetEscapeDown()) AppUtil.AppQuitAfterCheck();
    }

    public void OnDecide()
    {
        foreach (var input in inputSaves)
        {
            if (input.Save()) continue;
            // what the inputs before it wrote stays in memory only, until a later decide succeeds
            userInputWarning?.Warning();
            return;
        }
        SaveSystem.Instance?.Save();
        var tutorial = TutorialSystem.Instance;
        if (tutorial != null && tutorial.IsTutorial)
        {
            tutorial.GoTutorial(TutorialSystem.TutoState.Name);
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, TutorialSceneName);
        }
        else SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, Home.GameScene.SceneName);
    }
}
