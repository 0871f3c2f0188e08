/*
 * Checks that the button on the demonstration screen leads to the kitchen timer.
 */
using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.KitchenTimer;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

public class KitchenTimerDemoTests
{
    [Fact]
    public void The_demonstration_button_opens_the_kitchen_timer_with_Kuon()
    {
        using var demo = new DemoRig();
        var s = demo.S;
        var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == KitchenTimerDemo.ButtonName);
        Fingers.Tap(s, button.GameObject);
        // Loading must be over as well as the scene changed, because the character's model is
        // looked for right after.
        Assert.True(s.StepUntil(() => SceneSystem.Instance!.MainName == KitchenTimerScene.SceneName && !LoadSystem.Instance!.IsLoadingUI));
        Assert.True(((KitchenTimerScene)SceneSystem.Instance!.MainScene!).characterLoader!.HasModel);
    }
}
