using Kuon.Engine;

namespace Kuon.Engine.Tests.Core;

public class SessionTests
{
    [Fact]
    public void A_finished_session_leaves_nothing_behind_for_the_next()
    {
        using (var s = new HeadlessSession(new DateTime(2030, 1, 1)))
        {
            RandomGen.Scripted = new Queue<int>([3, 4]);
            Time.TimeScale = 0.25f;
            new GameObject("Left over");
            s.Step();
        }
        Assert.Null(RandomGen.Scripted);
        Assert.IsType<SystemClock>(Clock.Current);

        using var next = new HeadlessSession();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("Untitled"));
        Assert.Null(EngineObject.FindObjectOfType<Transform>());
    }
}
