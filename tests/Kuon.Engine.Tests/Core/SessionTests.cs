/*
 * Checks that static engine state does not leak from one HeadlessSession into the next, and that
 * frame settings reach the backend and the time counters. The leak tests change state in an inner
 * session, dispose it, then open a second one and look for traces.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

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
        // Read before the next session exists, so it is the disposal of the first that must have
        // cleared the script and put the system clock back.
        Assert.Null(RandomGen.Scripted);
        Assert.IsType<SystemClock>(Clock.Current);

        using var next = new HeadlessSession();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("Untitled"));
        // Game objects have a Transform, so finding none means that no active object was carried
        // over.
        Assert.Null(EngineObject.FindObjectOfType<Transform>());
    }

    [Fact]
    public void Scenes_and_code_made_assets_registered_in_one_session_are_gone_in_the_next()
    {
        using (new HeadlessSession())
        {
            EngineLoop.World.Scenes.Register("Test/OneRunScene", _ => { });
            Assets.Register("Test/OneRunAsset", () => new TextAsset("x", [1]));
            // Loading it once makes sure that a result kept from this load would be noticed in the
            // next session.
            Assert.NotNull(Assets.Load<TextAsset>("Test/OneRunAsset"));
        }
        using var next = new HeadlessSession();
        Assert.False(EngineLoop.World.Scenes.IsRegistered("Test/OneRunScene"));
        Assert.False(Assets.IsRegistered("Test/OneRunAsset"));
        Assert.Null(Assets.Load<TextAsset>("Test/OneRunAsset"));
    }

    [Fact]
    public void The_target_frame_rate_reaches_the_backend_and_frames_count_their_time()
    {
        using var s = new HeadlessSession();
        Time.TargetFrameRate = 30;
        Assert.Equal(30, s.Backend.TargetFps);
        Time.TimeScale = 2;
        s.Step(3, 0.1f);
        Assert.Equal(3, Time.FrameCount);
        // With a scale of 2, a frame of 0.1 s counts as 0.2 s of game time. Three frames add up to
        // 0.6 s scaled and 0.3 s unscaled.
        Assert.Equal(0.2f, Time.DeltaTime, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.6f, Time.TimeSinceStart, 4);
        Assert.Equal(0.3f, Time.UnscaledTime, 4);
    }
}
