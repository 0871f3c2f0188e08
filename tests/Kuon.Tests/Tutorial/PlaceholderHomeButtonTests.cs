using Kuon.Closet;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Tutorial;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Tutorial;

/// <summary>The way home from the closet (its back button) and the shop's back button: where they lead and the step they save.</summary>
public sealed class PlaceholderHomeButtonTests
{
    [Theory]
    [InlineData(TutoState.Closet, TutoState.ClosetAf, TutorialScene.SceneName)] // the tutorial's closet step comes back
    [InlineData(TutoState.Hair, TutoState.ClosetAf, TutorialScene.SceneName)]
    [InlineData(TutoState.ClosetAf, TutoState.Last, GameScene.SceneName)]       // later in the tutorial: on to its end
    [InlineData(TutoState.End, TutoState.End, GameScene.SceneName)]             // after it: home
    public void The_closets_back_button(TutoState saved, TutoState after, string next)
    {
        using var t = new TutorialRig(saved, wait: false);
        Assert.True(t.StepUntil(() => t.Rig.MainScene != null && LoadSystem.Instance is { IsLoadingUI: false }, 2400));
        TutorialRig.Save.TutorialState = (int)saved;
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        t.WaitFor(ClosetScene.SceneName);
        t.Session.Tap(EngineObject.FindObjectOfType<Kuon.Closet.Panels.ClosetHeader>()!.backObject!);
        Assert.Equal((int)after, TutorialRig.Saved);
        Assert.True(t.StepUntil(() => t.Rig.MainScene == next));
    }

    [Theory]
    [InlineData(TutoState.Shop, TutoState.Last)]
    [InlineData(TutoState.End, TutoState.End)]
    public void The_shops_back_button(TutoState saved, TutoState after)
    {
        using var t = new TutorialRig(TutoState.End, wait: false);
        Assert.True(t.StepUntil(() => t.Rig.Loaded(GameScene.SceneName), 2400));
        TutorialRig.Save.TutorialState = (int)saved;
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, GameScene.ShopSceneName);
        t.WaitFor(GameScene.ShopSceneName);
        t.Step(60);
        Assert.Equal(GameScene.ShopSceneName, t.Rig.MainScene); // it waits for its button
        Kuon.Tests.Shop.ShopApp.CloseTips(t.Session); // the shop's tip first
        t.Session.Tap(EngineObject.FindObjectOfType<Kuon.Shop.ShopHeader>()!.backObject!);
        Assert.Equal((int)after, TutorialRig.Saved);
        Assert.True(t.StepUntil(() => t.Rig.MainScene == GameScene.SceneName));
    }
}
