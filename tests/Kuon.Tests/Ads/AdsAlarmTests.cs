/*
 * Checks that an alarm coming due during a rewarded video is held back until the video is over,
 * whether it was watched, dismissed early or failed to display. AlarmRig supplies the clock and
 * the scene, while the ads object runs a simulated video whose outcome is set before it is shown.
 */
using Kuon.Ads;
using Kuon.Tests.Alarm;

namespace Kuon.Tests.Ads;

public class AdsAlarmTests
{
    private static readonly DateTime Before7 = new(2026, 4, 1, 6, 59, 50);
    private static readonly DateTime At7 = new(2026, 4, 1, 7, 0, 0);

    [Theory]
    [InlineData(SimulatedAdOutcome.Reward, false)]
    [InlineData(SimulatedAdOutcome.Reward, true)]
    [InlineData(SimulatedAdOutcome.DisplayFailure, false)]
    public void An_alarm_that_arrives_during_a_video_rings_once_the_video_ends_however_it_ends(SimulatedAdOutcome outcome, bool closeEarly)
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.Session.Step(3);
        var ads = AdsSystem.Instance!;
        var video = (SimulatedRewardedVideo)ads.Service!;
        video.Outcome = outcome;
        var heard = new List<bool>();
        ads.AddEndCallback((ok, _) => heard.Add(ok));
        ads.Show();
        Assert.True(ads.IsShowing);
        rig.At(At7);
        rig.Session.Step(2);
        // a failed video has ended within its first frame; the others still run
        if (outcome != SimulatedAdOutcome.DisplayFailure)
        {
            Assert.False(rig.DialogShowing);
            Assert.Equal(1, rig.Alarms.WaitingCount);
            if (closeEarly) ads.Dismiss();
            else rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        }
        rig.Session.Step(2);
        Assert.True(rig.DialogShowing);
        Assert.Equal(0, rig.Alarms.WaitingCount);
        // Success needs the Reward outcome and a video left to run its length. Comparing the whole
        // list also proves that the callback came exactly once.
        Assert.Equal([outcome == SimulatedAdOutcome.Reward && !closeEarly], heard);
    }
}
