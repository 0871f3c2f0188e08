using Kuon.AlarmScreens;
using Kuon.Data.Save;
using Kuon.Demo;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

/// <summary>The demonstration keeps out of the app: the concierge's links open no screen, no way leads into the home
/// or the tutorial, and the tutorial's step stays as it was.</summary>
public class DemoKeepsOutTests
{
    [Fact]
    public void A_concierge_link_and_its_screen_s_way_home_end_in_the_demonstration_and_the_tutorial_step_is_not_written()
    {
        using var rig = new DemoTalkTests.Rig();
        rig.Boot(_ => { });
        var save = SaveSystem.Instance!;
        int step = save.SaveData!.TutorialState;

        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ConciergeDemo.SceneName);
        Assert.True(rig.S.StepUntil(() => SceneSystem.Instance.MainName == ConciergeDemo.SceneName && !LoadSystem.Instance!.IsLoadingUI, 600), $"at {SceneSystem.Instance.MainName}");
        var demo = Kuon.Engine.Core.EngineObject.FindObjectsOfType<ConciergeDemo>(true).Single();
        var concierge = demo.concierge!;
        demo.OpenByTouch();
        rig.S.Step(5);
        Assert.True(concierge.IsOpen);
        // the alarm link, as its choice takes it: said, and the concierge closes on the demonstration's screen
        using (var err = new StringWriter())
        {
            var before = Console.Error;
            Console.SetError(err);
            try { concierge.GoScene(AlarmSettingsScene.SceneName); }
            finally { Console.SetError(before); }
            Assert.Contains(ConciergeDemo.LinkHeld + AlarmSettingsScene.SceneName, err.ToString());
        }
        rig.S.Step(30);
        Assert.False(concierge.IsOpen);
        Assert.Equal(ConciergeDemo.SceneName, SceneSystem.Instance.MainName);
        Assert.False(LoadSystem.Instance!.IsLoadingUI);

        // the demonstration's own ways into the app's screens lead back to it: the home is its screen
        SceneSystem.Instance.Load(SceneSystem.Type.SCENE, AlarmSettingsScene.SceneName);
        Assert.True(rig.S.StepUntil(() => SceneSystem.Instance.MainName == AlarmSettingsScene.SceneName && !LoadSystem.Instance!.IsLoadingUI, 600));
        // what the screen does on leaving during the tutorial: its step, then the tutorial's scene
        Kuon.Frame.Tutorial.TutorialSystem.Instance!.GoTutorial(Kuon.Frame.Tutorial.TutorialSystem.TutoState.AlarmAfterOK);
        SceneSystem.Instance.Load(SceneSystem.Type.SCENE, Kuon.Tutorial.TutorialScene.SceneName);
        Assert.True(rig.S.StepUntil(() => SceneSystem.Instance.MainName != AlarmSettingsScene.SceneName && !LoadSystem.Instance!.IsLoadingUI, 600));
        Assert.Equal(DemoScene.SceneName, SceneSystem.Instance.MainName);

        // a switch to the home by any other way lands there too
        SceneSystem.Instance.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        rig.S.StepUntil(() => !LoadSystem.Instance!.IsLoadingUI, 600);
        Assert.Equal(DemoScene.SceneName, SceneSystem.Instance.MainName);

        Assert.Equal(step, save.SaveData.TutorialState);
    }
}
