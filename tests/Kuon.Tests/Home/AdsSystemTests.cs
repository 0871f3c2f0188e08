/*
 * Follows a video from AdsSystem through its two ways to end, by running its time out or by
 * Dismiss, and checks that each end callback runs once with the right result. Time passes only
 * when the rig's session is stepped, so the tests choose the moment on either side of the end. The
 * last test checks that a static flag does not outlive its engine session.
 */
using Kuon.Frame.Inputs;
using Kuon.Home;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Home;

public class AdsSystemTests
{
    [Fact]
    public void A_video_holds_input_while_it_shows_and_calls_each_listener_once_with_its_reward()
    {
        using var rig = new SystemsRig();
        var ads = AdsSystem.Instance!;
        var log = new List<string>();
        ads.AddEndCallback((ok, message) => log.Add($"a {ok} {message}"));
        ads.AddEndCallback((ok, message) => log.Add($"b {ok} {message}"));
        ads.Show();
        Assert.True(ads.IsShowing);
        Assert.False(InputSystem.CanInput());
        // Stops one second short of the end, then the next 1.1 s cross it by a tenth.
        rig.Session.StepSeconds(AdsSystem.VideoSeconds - 1);
        Assert.Empty(log);
        rig.Session.StepSeconds(1.1f);
        Assert.False(ads.IsShowing);
        Assert.True(InputSystem.CanInput());
        Assert.Equal(["a True ", "b True "], log);

        ads.Show();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        Assert.Equal(2, log.Count); // the listeners were dropped after their call
    }

    [Fact]
    public void A_dismissed_video_tells_its_listeners_it_failed_once()
    {
        using var rig = new SystemsRig();
        var ads = AdsSystem.Instance!;
        var log = new List<bool>();
        ads.AddEndCallback((ok, _) => log.Add(ok));
        ads.Show();
        rig.Session.Step(10);
        ads.Dismiss();
        Assert.False(ads.IsShowing);
        // Runs past the moment the dismissed video would have ended, to show that no second call
        // follows.
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        Assert.Equal([false], log);
        ads.Show();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        Assert.Equal([false], log);
    }

    [Fact]
    public void The_launch_flag_of_the_home_resets_with_the_engine()
    {
        // The first session is disposed at the end of this statement, with the flag still set; the
        // next session must start with it cleared.
        using (new Kuon.Engine.Platform.HeadlessSession()) GameScene.IsLunch = true;
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        Assert.False(GameScene.IsLunch);
        Assert.Equal(5, (int)GameScene.State.Okigae);
    }
}
