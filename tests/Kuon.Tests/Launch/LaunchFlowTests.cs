/*
 * Drives whole launches through LaunchRig, frame by frame, and checks which dialogs, states and
 * scenes follow from the saved data. A test may write save data or a pending transfer before
 * Start; it then steps until a condition holds, answers dialogs by button index and checks where
 * the launch ends up. With the terms agreed the welcome is skipped: a pending transfer leads to
 * the option scene, otherwise a tutorial state of 20 or more leads to the home and a lower one to
 * the tutorial. Waits are measured in frames, 60 to the second.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Home;
using Kuon.Launch;
using Kuon.TestSupport;
using State = Kuon.Launch.LaunchScene.LaunchState;

namespace Kuon.Tests.Launch;

/// <summary>The launch as a user meets it: first launch, later launches, a pending transfer, after a transfer.</summary>
public sealed class LaunchFlowTests
{
    private const int TwoSeconds = 120; // frames of 1/60 s

    [Fact]
    public void First_launch_welcomes_then_the_terms_must_be_agreed_and_the_tutorial_follows()
    {
        using var rig = new LaunchRig().Start();
        var opened = new List<string>();
        // Catches the address instead of opening it, and returns true so that the caller takes it
        // as opened.
        UrlOpener.Launcher = url => { opened.Add(url); return true; };

        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        Assert.True(rig.FramesRun >= TwoSeconds, $"the welcome came after {rig.FramesRun} frames");
        Assert.Equal(State.FirstAPP, rig.Launch!.State);
        Assert.Equal("Velmoへようこそ", rig.Custom.textsUi[0]!.Value);
        Assert.False(HeaderSystem.Instance!.GameObject.ActiveSelf);

        rig.Answer(rig.Custom, 0); // 開始
        rig.TapTerms(t => t.TermsButton);
        // the pack's own terms, a file of the content folder
        var terms = Assert.Single(opened);
        Assert.StartsWith("file://", terms);
        Assert.EndsWith("/Legal/Terms.txt", terms);
        Assert.Contains("利用規約", File.ReadAllText(new Uri(terms).LocalPath));
        Assert.Equal(Kuon.Data.Master.TransferInfo.Text.Label.terms_new, rig.Launch.TermsUrlLabel);

        // refusing closes the terms, explains, and brings the terms back: there is no way past them
        rig.TapTerms(t => t.DialogButtonNo);
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing, 240));
        Assert.Equal("ご利用について", rig.Custom.textsUi[0]!.Value);
        Assert.Equal("利用規約に同意されない場合は\nVelmoをご利用いただくことができません", rig.Custom.textsUi[1]!.Value);
        Assert.False(rig.TermsOpen);
        rig.Answer(rig.Custom, 0); // OK
        Assert.True(rig.StepUntil(() => rig.TermsOpen, 240));
        // No main scene may load while the terms are still unanswered.
        Assert.Null(rig.MainScene);

        rig.TapTerms(t => t.DialogButtonYes);
        Assert.True(rig.StepUntil(() => rig.Loaded(LaunchScene.TutorialSceneName)));
        Assert.False(GameScene.IsLunch);
        // Waits for the agreement to reach the written save, because the relaunch below depends on
        // it.
        Assert.True(rig.StepUntilWritten(() => rig.ReadSaveData().IsAgreeUsage));
        Assert.True(HeaderSystem.Instance!.GameObject.ActiveSelf); // the launch gave the header back as it left
        Assert.Equal(HeaderSystem.DisplayMode.Calender, HeaderSystem.Instance.Mode);

        // the next launch knows the terms were agreed and goes straight on
        rig.Stop();
        rig.Start();
        Assert.True(rig.StepUntil(() => rig.Loaded(LaunchScene.TutorialSceneName)));
        // The launch scene may already be gone by now; a null launch or dialog counts as not
        // showing.
        Assert.False(rig.Launch?.customDialog?.IsShowing ?? false);
    }

    [Fact]
    public void The_welcome_cancels_the_wake_up_alarms_left_with_the_system()
    {
        // The recorder wraps the host already in place. It is cleared once the sounds are loaded,
        // so the cancellations found below were made between that point and the welcome dialog.
        RecordingPluginHost? host = null;
        using var rig = new LaunchRig().Start(() => Kuon.Engine.Device.Plugins.Host = host = new RecordingPluginHost(Kuon.Engine.Device.Plugins.Host));
        Assert.True(rig.StepUntil(() => rig.Launch!.State == State.SoundLoadEnd));
        host!.Clear();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        var cancelled = host.CallsTo("CancelAlarm").Select(c => (int)c.Args[0]!).ToList();
        Assert.Contains(0, cancelled);
        Assert.Contains(30, cancelled);
    }

    [Fact]
    public void The_back_key_on_the_terms_refuses_them()
    {
        using var rig = new LaunchRig().Start();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 0);
        Assert.True(rig.StepUntil(() => rig.TermsOpen, 120));
        rig.Session.PressKey(Key.Escape);
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing, 240));
        Assert.Equal("ご利用について", rig.Custom.textsUi[0]!.Value);
        Assert.Null(rig.MainScene);
    }

    [Fact]
    public void Agreeing_with_the_passed_tutorial_opens_the_home()
    {
        using var rig = new LaunchRig();
        // 20 is the lowest tutorial state these tests send to the home. The agreement is left
        // unset, so the welcome and the terms still come first.
        rig.WriteSaveData(d => d.TutorialState = 20);
        rig.Start();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 0);
        rig.TapTerms(t => t.DialogButtonYes);
        Assert.True(rig.StepUntil(() => rig.Loaded(GameScene.SceneName)));
        // the tutorial's last words at the home are not cut short by the greeting
        AssertGreetedAsLaunched(rig, "TUTORIALAF_");
    }

    /// <summary>The launch told the home that the app has just started: the home takes the flag and greets with the launch talk (or lets the home's own talk go on).</summary>
    private static void AssertGreetedAsLaunched(LaunchRig rig, string talk = "LAUNCH_")
    {
        // The flag going false marks the moment the home has taken it; only then does the last
        // talk key tell which greeting was chosen.
        Assert.True(rig.StepUntil(() => !GameScene.IsLunch));
        Assert.StartsWith(talk, EngineObject.FindObjectOfType<Kuon.Talk.TalkManager>()!.LastExeKey);
    }

    [Fact]
    public void A_later_launch_plays_the_voice_of_personality_and_level_and_goes_on_when_it_has_ended()
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.CharacterData.Personality = 3;
            d.CharacterData.NowRelationLevel = 7;
        });
        rig.Start();
        var clip = Assets.Load<AudioClip>("Sound/Voice/launch_3_high")!;
        // A clip shorter than the minimum wait would let the test pass even if the launch did not
        // wait for the voice.
        Assert.True(clip.Length > 2f, "the sample voice is meant to outlast the two seconds");

        Assert.True(rig.StepUntil(() => rig.Launch!.State == State.SoundLoad));
        var voice = rig.Launch!.launchSplashVoice!;
        rig.Step();
        Assert.Equal("Sound/Voice/launch_3_high", voice.RequestedPath);
        // A null launch is accepted too, since the scene may have been replaced by the time the
        // condition is checked.
        Assert.True(rig.StepUntil(() => rig.Launch?.State is State.NextProcessing or null));
        // Clip length in seconds times 60 gives the frames the voice needs: a clip of 2.5 seconds
        // would need at least 150.
        Assert.True(rig.FramesRun >= clip.Length * 60, $"went on after {rig.FramesRun} frames, before the voice had ended");
        Assert.True(rig.StepUntil(() => rig.Loaded(GameScene.SceneName)));
        AssertGreetedAsLaunched(rig);
    }

    public static TheoryData<string, bool, bool, int> Silent => new()
    {
        // case, voice option, pending transfer, tutorial state -> no voice; still at least two seconds
        { "voice off", false, false, 22 },
        { "pending transfer", true, true, 22 },
        { "tutorial running", true, false, 21 },
        { "tutorial not passed", true, false, 3 },
    };

    /// <summary>
    /// Each row removes the voice for a different reason. State 21 is the telling one: it is silent
    /// like an unfinished tutorial, yet at 20 or above it still opens the home.
    /// </summary>
    [Theory]
    [MemberData(nameof(Silent))]
    public void Without_a_voice_the_launch_still_waits_two_seconds_then_follows_the_saved_state(string @case, bool voiceOn, bool pending, int tutorial)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = tutorial;
            d.OptionData.VoiceCheck = voiceOn;
        });
        if (pending) rig.WritePendingTransfer();
        rig.Start();
        Assert.True(rig.StepUntil(() => rig.Launch?.State is State.NextProcessing or null), @case);
        // From 120 to 130 frames: the lower bound keeps the minimum wait, the upper one shows that
        // nothing else holds the launch up.
        Assert.InRange(rig.FramesRun, TwoSeconds, TwoSeconds + 10);
        Assert.Equal("", rig.Launch?.launchSplashVoice?.RequestedPath ?? "");
        // A pending transfer is tested first, so it wins even with tutorial state 22, which would
        // otherwise open the home.
        string expected = pending ? LaunchScene.OptionSceneName : tutorial >= 20 ? GameScene.SceneName : LaunchScene.TutorialSceneName;
        Assert.True(rig.StepUntil(() => rig.Loaded(expected)), $"{@case}: {rig.MainScene}");
    }

    /// <summary>
    /// The rows for personality 2 mark the boundary: level 5 is low and 6 is high. Levels 12 and -1
    /// still resolve to a voice instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "launch_0_high")]
    [InlineData(0, 11, "launch_0_high")]
    [InlineData(2, 6, "launch_2_high")]
    [InlineData(2, 5, "launch_2_low")]
    [InlineData(8, -1, "launch_8_low")]
    [InlineData(42, 3, "launch_0_low")] // no row for the personality: the first row, and an error
    public void TheLaunchVoiceIsTheFirstRowOfPersonalityAndClampedLevel(int personality, int level, string expected)
    {
        using var rig = new LaunchRig().Start();
        using var log = new LogCapture();
        // The save data must exist before it can be edited. The state is compared by enum order,
        // so any state from SoundLoad onwards will do.
        Assert.True(rig.StepUntil(() => SaveSystem.Instance != null && rig.Launch!.State >= State.SoundLoad));
        var chara = SaveSystem.Instance!.SaveData!.CharacterData;
        chara.Personality = personality;
        chara.NowRelationLevel = level;
        Assert.Equal(expected, rig.Launch!.launchSplashVoice!.GetVoiceFileName());
        // Checks both directions: personality 42 must log the error, and the personalities with a
        // row must not.
        Assert.Equal(personality == 42, log.Any(LaunchSplashVoice.NotFoundError));
    }

    [Fact]
    public void Moving_data_shows_the_terms_of_the_transfer_then_the_transfer_entry()
    {
        using var rig = new LaunchRig().Start();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 1); // 手続き
        Assert.True(rig.StepUntil(() => rig.TermsOpen, 120));
        Assert.Equal(Kuon.Data.Master.TransferInfo.Text.Label.terms_trans_dst, rig.Launch!.TermsUrlLabel);
        rig.TapTerms(t => t.DialogButtonYes);
        var transfer = rig.Launch.transferLaunch!;
        Assert.True(transfer.transferSetting!.IsShowing);
        Assert.Equal(State.NextProcessing, rig.Launch.State);
        // The terms must be hidden once agreed, or they would remain up together with the transfer
        // entry.
        Assert.False(rig.Launch.LicenseRoot!.ActiveSelf);
    }

    [Fact]
    public void After_a_transfer_the_launch_starts_over_with_fresh_systems_and_skips_the_terms_and_the_album()
    {
        using var rig = new LaunchRig().Start();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        // Kept so that the end of the test can show that this object was destroyed and that the
        // new save system lives on another one.
        var firstSystems = rig.Launch!.Systems!;
        // Gives the album an entry, so that the empty list after the reload proves it was cleared
        // and not merely empty from the start.
        SaveSystem.Instance!.SaveData!.SavedImageFilePathList.Add("Photo/a.jpg");
        rig.Answer(rig.Custom, 1);
        rig.TapTerms(t => t.DialogButtonYes);

        rig.Launch.LaunchReload();
        Assert.True(LaunchScene.WazTransferred);
        Assert.True(rig.StepUntil(() => rig.Loaded(LaunchScene.TutorialSceneName)));
        Assert.True(firstSystems.IsDestroyed);
        Assert.NotSame(firstSystems, SaveSystem.Instance!.GameObject);
        var data = SaveSystem.Instance.SaveData!;
        Assert.True(data.IsAgreeUsage);
        Assert.Empty(data.SavedImageFilePathList);
    }

    /// <summary>
    /// The launch normally goes on when it sees the terms dialog closed. With the animation frozen
    /// that never happens, so only the timeout can bring the next dialog.
    /// </summary>
    [Fact]
    public void When_the_terms_dialog_cannot_be_seen_closing_the_next_step_still_comes()
    {
        using var rig = new LaunchRig().Start();
        using var log = new LogCapture();
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 0);
        Assert.True(rig.StepUntil(() => rig.TermsOpen, 120));
        // an animation that never reaches its closed state
        rig.Terms.GetComponent<Animator>()!.Speed = 0;
        rig.Session.Tap(rig.Terms.DialogButtonNo!.GameObject);
        // The pattern always matches and only names the constant. For a wait of s seconds this
        // runs 60 * s - 10 frames, stopping just short of the timeout to show that the dialog does
        // not come early.
        rig.Step(LaunchScene.DialogWaitSeconds is var s ? (int)(s * 60) - 10 : 0);
        Assert.False(rig.Custom.IsShowing);
        // Sixty frames cover the ten left over and leave a margin for the dialog to appear.
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing, 60), "no dialog and no way on after the wait ran out");
        Assert.Equal("ご利用について", rig.Custom.textsUi[0]!.Value);
        Assert.True(log.Any(LaunchScene.DialogWaitTimeout));
    }
}
