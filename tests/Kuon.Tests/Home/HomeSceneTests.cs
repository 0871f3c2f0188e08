using Kuon.Home;

namespace Kuon.Tests.Home;

public class HomeSceneTests
{
    [Fact]
    public void The_home_loads_Kuon_dressed_and_announces_Wait_to_her()
    {
        using var h = new HomeHarness();
        Assert.Equal(GameScene.State.Wait, h.Scene.GetState);
        Assert.Equal(Kuon.Home.Character.State.Normal, h.Character.NowState);
        Assert.True(h.Character.GameObject.ActiveSelf);
        Assert.Equal(3, h.Character.ModelDic.Count);
    }
}
