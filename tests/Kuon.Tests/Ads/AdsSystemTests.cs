/*
 * Drives the ads object with a simulated rewarded video through showing, closing, failing and
 * retrying its loads. The nested Rig builds the systems, records the calls made to the plugin host
 * and captures the log; tests then step frames and read the callbacks, counters and dialog texts
 * that result. Ads and its video are reached through a static instance, so a Rig has to exist
 * before either is used. The last test needs no Rig and checks a static flag of the home across
 * two engine sessions.
 */
using Kuon.Ads;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Home;
using Kuon.Tests.Frame.Scenes;
using Kuon.TestSupport;

namespace Kuon.Tests.Ads;

public class AdsSystemTests
{
    /// <summary>The real systems object with the simulated video, its activity calls recorded.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly RecordingPluginHost Host = new();
        public readonly SystemsRig Systems;
        public readonly LogCapture Log = new();

        /// <summary>
        /// Video is reached through AdsSystem.Instance, so Systems must be built first. Outcome and
        /// failure count are then set before any of the three frames here, so that the first load
        /// already follows them.
        /// </summary>
        public Rig(SimulatedAdOutcome outcome = SimulatedAdOutcome.Reward, int loadFailures = 0)
        {
            Systems = new SystemsRig(() => Plugins.Host = Host);
            Video.Outcome = outcome;
            Video.LoadFailures = loadFailures;
            Systems.Session.Step(3); // initialised, then the first load answered
        }

        public AdsSystem Ads => AdsSystem.Instance!;
        public SimulatedRewardedVideo Video => (SimulatedRewardedVideo)AdsSystem.Instance!.Service!;
        /// <summary>
        /// The flag passed with each recorded SetShowAds call, in call order; one complete showing
        /// gives true, then false.
        /// </summary>
        public List<bool> ShowAdsCalls => Host.CallsTo("SetShowAds").Select(c => (bool)c.Args[0]!).ToList();

        public void Dispose()
        {
            Log.Dispose();
            Systems.Dispose();
        }
    }

    /// <summary>
    /// Unavailable and Offline share one message, since in both cases no video was ready to play
    /// when it was asked for.
    /// </summary>
    public static TheoryData<SimulatedAdOutcome, bool, bool, string> Outcomes => new()
    {
        // outcome, closed early by the user, success, message
        { SimulatedAdOutcome.Reward, false, true, "" },
        { SimulatedAdOutcome.DisplayFailure, false, false, "エラーコード:204" },
        { SimulatedAdOutcome.Reward, true, false, AdsSystem.ClosedEarlyMessage },
        { SimulatedAdOutcome.Unavailable, false, false, "初期化中：広告の再生準備ができていません。" },
        { SimulatedAdOutcome.Offline, false, false, "初期化中：広告の再生準備ができていません。" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_waiting_caller_hears_the_end_of_one_showing_once_and_the_next_showing_calls_none_of_them(
        SimulatedAdOutcome outcome, bool closeEarly, bool success, string message)
    {
        using var r = new Rig(outcome);
        var heard = new List<string>();
        r.Ads.AddEndCallback((ok, m) => heard.Add($"a {ok} {m}"));
        r.Ads.AddEndCallback((ok, m) => heard.Add($"b {ok} {m}"));
        r.Ads.Show();
        if (closeEarly)
        {
            r.Systems.Session.StepSeconds(1);
            Assert.True(r.Ads.IsShowing);
            r.Ads.Dismiss();
        }
        // Steps past the full length even when the video has already ended, so that a second, late
        // report to the same callers would appear in the list.
        r.Systems.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        Assert.Equal([$"a {success} {message}", $"b {success} {message}"], heard);
        Assert.False(r.Ads.IsShowing);
        Assert.Equal(0, r.Ads.WaitingCallbacks);
        // The activity is told of the start and the end even for outcomes where no video ever
        // plays.
        Assert.Equal([true, false], r.ShowAdsCalls);
        Assert.True(InputSystem.CanInput());

        r.Video.Outcome = SimulatedAdOutcome.Reward;
        r.Systems.Session.Step(3);
        r.Ads.Show();
        r.Systems.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        // No callback was added for the second showing, so a count still at 2 proves that the
        // first two were dropped when the first showing ended.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_showing_video_refuses_touches_and_the_back_key_counts_down_and_its_close_control_reads_the_pointer()
    {
        using var r = new Rig();
        var heard = new List<bool>();
        r.Ads.AddEndCallback((ok, _) => heard.Add(ok));
        r.Ads.Show();
        r.Systems.Session.Step();
        Assert.True(r.Ads.IsShowing);
        Assert.False(InputSystem.CanInput());
        Assert.True(r.Video.panel!.ActiveInHierarchy);
        Assert.Equal("5", r.Video.countdown!.Value);
        r.Systems.Session.StepSeconds(2.5f);
        Assert.Equal("3", r.Video.countdown.Value);
        // The input gate is refusing touches at this moment, so the tap only works because the
        // close control reads the pointer itself. Closing before the end is reported as false.
        Fingers.Tap(r.Systems.Session, r.Video.closeControl!.GameObject);
        Assert.Equal([false], heard);
        Assert.False(r.Video.panel.ActiveInHierarchy);
        Assert.True(InputSystem.CanInput());
    }

    [Fact]
    public void Failed_loads_are_retried_after_a_doubling_delay_up_to_64_seconds_and_a_load_resets_the_count()
    {
        using var r = new Rig(loadFailures: 8);
        // the first load has failed: each retry comes at its delay after the failure before it
        int[] delays = [2, 4, 8, 16, 32, 64, 64, 64];
        // The first entry is the time after the rig's three frames, by when the first load has
        // failed. Later entries are the times at which the request counter was seen to rise, so
        // entry i + 1 minus entry i is the wait before retry i + 1.
        var requests = new List<float> { Time.UnscaledTime };
        int seen = r.Video.LoadRequests;
        // The delays add up to 254 seconds, so 300 leaves room for the frames between them and
        // still ends the loop if the retries stop coming.
        while (requests.Count <= delays.Length && Time.UnscaledTime < 300)
        {
            r.Systems.Session.Step();
            if (r.Video.LoadRequests == seen) continue;
            seen = r.Video.LoadRequests;
            requests.Add(Time.UnscaledTime);
            // The number of failures so far: the second request follows failure 1, the ninth
            // follows failure 8. Each failure must have been logged once with its own count.
            int n = requests.Count - 1;
            Assert.Equal(1, r.Log.Count(string.Format("広告ロード失敗 count={0}", n)));
        }
        for (int i = 0; i < delays.Length; i++)
        {
            float gap = requests[i + 1] - requests[i];
            Assert.InRange(gap, delays[i] - 0.02f, delays[i] + 0.1f); // a frame either side: the failure answers a frame after its request
        }
        r.Systems.Session.Step(2);
        Assert.Equal(0, r.Ads.LoadFailedCount); // the ninth load succeeded
        Assert.True(r.Ads.RetryIn < 0);
        Assert.True(r.Video.IsRewardedAdReady(""));
        r.Video.LoadFailures = 1;
        r.Ads.Show();
        // Ends about a second after the video does. The load that follows the showing has failed
        // by then, but its retry is 2 seconds away and cannot yet have set the count back to 0.
        r.Systems.Session.StepSeconds(AdsSystem.VideoSeconds + 1);
        Assert.Equal(1, r.Ads.LoadFailedCount); // counted from 1 again
        Assert.Equal(2, r.Log.Count("広告ロード失敗 count=1"));
    }

    [Fact]
    public void The_service_starts_with_its_creative_debugger_off_and_registers_for_the_videos_events_once_initialised()
    {
        using var r = new Rig();
        Assert.False(r.Video.CreativeDebugger);
        Assert.True(r.Video.IsInitialized);
        Assert.Equal(1, r.Video.LoadRequests);
        Assert.True(r.Video.IsRewardedAdReady(""));
    }

    /// <summary>
    /// The message is the same in both rows: the network check alone decides whether the dialog
    /// shows the code or leaves it out.
    /// </summary>
    [Theory]
    [InlineData(false, "エラーコード:204", "広告を再生出来ませんでした", "インターネットに接続されていない\n可能性があります。")]
    [InlineData(true, "エラーコード:204", "広告を再生出来ませんでした", "広告の在庫が切れている\nまたは動画の再生に失敗しました。\n時間をおいて再度お試し下さい。\n\n[エラーコード:204]")]
    public void The_failure_dialog_says_no_network_without_a_code_or_names_the_code(bool online, string message, string title, string content)
    {
        using var r = new Rig();
        AdsSystem.NetworkCheck = () => online;
        AdsSystem.ShowErrorDialog(message);
        r.Systems.Session.Step(2);
        var d = DialogSystem.Instance!.CurrentDialog!;
        Assert.Same(DialogSystem.Instance.dialogs[(int)DialogSystem.Layout.TitleContent], d);
        Assert.Equal([title, content], d.textsUi.Take(2).Select(t => t!.Value).ToArray());
        Assert.Equal(["OK"], d.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.text!.Value).ToArray());
        Assert.DoesNotContain("[", string.Concat(AdsSystem.FailAdsOther)); // the shared text is copied, never changed
    }

    [Fact]
    public void The_simulated_video_without_network_fails_its_loads_and_the_dialog_says_so()
    {
        using var r = new Rig(SimulatedAdOutcome.Offline);
        Assert.Equal(1, r.Ads.LoadFailedCount);
        string? told = null;
        r.Ads.AddEndCallback((_, m) => told = m);
        r.Ads.Show();
        // The message told is the one for a video that is not ready, yet the dialog must show the
        // no-network text. The test sets no network check of its own.
        AdsSystem.ShowErrorDialog(told!);
        r.Systems.Session.Step(2);
        Assert.Equal(AdsSystem.FailAdsNet[1], DialogSystem.Instance!.CurrentDialog!.textsUi[1]!.Value);
    }

    [Fact]
    public void The_launch_flag_of_the_home_resets_with_the_engine()
    {
        // The flag is static and would carry over into the next session if nothing reset it. The
        // first session is disposed before the second one starts.
        using (new Kuon.Engine.Platform.HeadlessSession()) GameScene.IsLunch = true;
        using var s = new Kuon.Engine.Platform.HeadlessSession();
        Assert.False(GameScene.IsLunch);
        Assert.Equal(5, (int)GameScene.State.Okigae);
    }
}
