/*
 * Plays lines in the message window and follows each from opening, through the character by
 * character reveal, to its end by tap, timer, voice or replacement. Each test builds a TalkRig
 * with its own reading options, usually shows a line with ShowAutoEnd, and steps the session,
 * since time moves only with those steps. The rig's Ended list records the name of each line whose
 * end callback ran, so it shows both that a line ended and that it ended once. Most timing checks
 * allow a frame or two, because a change is only seen at a step. The mouth, the touch overlay and
 * the music volume are checked as side effects of the same course.
 */
using Kuon.Engine.Core;
using Kuon.Home;
using Kuon.Talk;
using Kuon.TestSupport;
using State = Kuon.Talk.TalkController.WaitTouchStateEnum;

namespace Kuon.Tests.Talk;

/// <summary>The message window driven through real taps and the silent audio backend.</summary>
public class TalkControllerTests
{
    /// <summary>
    /// Ten characters without punctuation, so reveal times are ten times the time per character and
    /// no mouth flap gets moved.
    /// </summary>
    private const string Ten = "あいうえおかきくけこ";

    /// <summary>
    /// The option runs from 0.2 seconds per character at 0 to 0.01 at 1, and the middle row fits a
    /// straight line between them: 0.2 - 0.19 * 0.663 is about 0.074. The ten characters therefore
    /// take about 2, 0.74 and 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.663f, 0.074f)]
    [InlineData(1f, 0.01f)]
    public void The_reveal_takes_the_text_speed_of_the_options_per_character(float textSpeed, float secondsPerChar)
    {
        using var rig = new TalkRig(o => o.TextSpeed = textSpeed);
        rig.ShowAutoEnd(Ten);
        rig.StepUntilOpen();
        // Taken after the window is open, so that the opening animation does not count as reveal
        // time.
        float start = Time.TimeSinceStart;
        Assert.True(rig.Session.StepUntil(() => rig.Window.LastFullShow, 600));
        float took = Time.TimeSinceStart - start;
        Assert.InRange(took, 10 * secondsPerChar - TalkRig.Frame * 1.5f, 10 * secondsPerChar + TalkRig.Frame * 1.5f);
    }

    [Fact]
    public void ManualReading_TheFirstTapCompletesTheText_TheSecondEndsTheMessage()
    {
        // At speed 0 the 21 characters below need about 4.2 seconds, so the text is surely still
        // running when the first tap comes.
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 0; });
        rig.ShowAutoEnd("こんにちは。今日もいっしょにがんばろうね。");
        rig.StepUntilOpen();
        rig.Session.Step(5);
        Assert.False(rig.Window.LastFullShow);
        Fingers.Tap(rig.Session, rig.WindowPanel);
        Assert.Equal(State.SkipMessage, rig.Window.WaitTouchState);
        Assert.True(rig.Window.LastFullShow);
        Assert.True(rig.Window.IsTalk);

        Fingers.Tap(rig.Session, rig.WindowPanel);
        Assert.Equal(State.SkipMessageEnd, rig.Window.WaitTouchState);
        Assert.True(rig.Window.IsTalk); // the line stays its second
        // A second tap this early does not close at once: the state is already SkipMessageEnd, but
        // IsTalk stays true until the line's second has passed.
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 70));
        Assert.Equal(["line"], rig.Ended);
        // Further steps after the close show that the end callback does not run again.
        rig.Session.Step(30);
        Assert.Equal(["line"], rig.Ended);
        Assert.False(rig.Window.IsTalk);
    }

    [Fact]
    public void ManualReading_ACompleteLineWaitsForATapAnywhereAndDoesNotWaitForTheVoice()
    {
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 1; });
        // The voice lasts 6 seconds and the test steps only about 1.5, so it is still playing at
        // the tap. The last check shows that closing the line leaves it playing.
        rig.PlayVoice(TalkRig.Square(6, 0.1f));
        rig.ShowAutoEnd("おはよう");
        rig.StepUntilOpen();
        rig.Session.StepSeconds(1.5f);
        Assert.True(rig.Window.IsTalk);
        Assert.True(rig.Window.IsWaitTouch);
        // The overlay is on only for the wait: it catches taps outside the window and has to be
        // off again once the line has ended, or it would go on taking them.
        Assert.True(rig.Overlay.Enabled);
        Assert.True(rig.Voice.IsPlaying);

        // the overlay takes the tap, far from the window
        Fingers.Tap(rig.Session, new System.Numerics.Vector2(360, 100));
        rig.Session.Step();
        Assert.False(rig.Window.IsTalk);
        Assert.Equal(["line"], rig.Ended);
        Assert.False(rig.Overlay.Enabled);
        Assert.True(rig.Voice.IsPlaying);
    }

    /// <summary>
    /// With the text already out, one tap goes straight to SkipMessageEnd and skips the SkipMessage
    /// state that a tap during the reveal leads to.
    /// </summary>
    [Fact]
    public void A_tap_after_the_text_is_complete_ends_the_message_at_once()
    {
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 1; });
        rig.ShowAutoEnd("おはよう");
        rig.StepUntilOpen();
        rig.Session.Step(10);
        Assert.True(rig.Window.LastFullShow);
        Fingers.Tap(rig.Session, rig.WindowPanel);
        Assert.Equal(State.SkipMessageEnd, rig.Window.WaitTouchState);
    }

    /// <summary>
    /// In the first two rows the wait after the text decides, since the opening and the reveal come
    /// before that second starts. In the last row the 4 second voice outlasts it.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.0f)]
    [InlineData(4.0f)]
    public void AutomaticReading_ClosesOneSecondAfterTheTextIsCompleteOrWhenTheVoiceEnds_WhicheverIsLater(float voiceSeconds)
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        // Read before PlayVoice, because the voice's length counts from here and not from when the
        // window is open.
        float shown = Time.TimeSinceStart;
        rig.PlayVoice(TalkRig.Square(voiceSeconds, 0.1f));
        rig.ShowAutoEnd("おはよう");
        float complete = -1, closed = -1;
        // Single steps catch the moments of completion and close; -1 means not seen yet. The limit
        // of 600 turns a line that never closes into a failed check instead of an endless loop.
        for (int i = 0; i < 600 && closed < 0; i++)
        {
            rig.Session.Step();
            if (complete < 0 && rig.Window.LastFullShow) complete = Time.TimeSinceStart;
            if (!rig.Window.IsTalk) closed = Time.TimeSinceStart;
        }
        Assert.True(closed > 0, "the line never closed");
        float expected = Math.Max(complete + TalkController.WaitTime, shown + voiceSeconds);
        Assert.InRange(closed, expected - 1.5f * TalkRig.Frame, expected + 2.5f * TalkRig.Frame);
        Assert.Equal(["line"], rig.Ended);
    }

    /// <summary>
    /// The gyro state overrules the manual option: the line closes although no tap comes. Once the
    /// state is None again manual reading is back, so the option itself was not changed.
    /// </summary>
    [Fact]
    public void A_tilt_or_shake_reads_automatically_even_with_manual_reading_on()
    {
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 1; });
        rig.Character.gyroState = CharacterStateProvider.GyroStateEnum.Shake;
        Assert.False(rig.Window.IsTextManual());
        rig.ShowAutoEnd("ゆれてる！");
        rig.StepUntilOpen();
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 100));
        rig.Character.gyroState = CharacterStateProvider.GyroStateEnum.None;
        Assert.True(rig.Window.IsTextManual());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    // after a month of running a single-precision clock moves in quarter seconds: the close must still be on time
    [InlineData(false, 30)]
    public void ATimedCloseWithTouch_ClosesAtItsTimeOrEarlierAtATapThatEndsTheMessage(bool tap, int daysRunning)
    {
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 1; });
        // The clock is moved before the line is shown, so every time taken for the line lies on
        // the moved clock. The extra 0.01 moves it off the coarse steps of a single-precision
        // value, where rounding would shift the close.
        Time.TimeSinceStartAsDouble += TimeSpan.FromDays(daysRunning).TotalSeconds + 0.01;
        rig.ShowAutoEnd("また声をかけてね");
        // The timer holds a point on the double-precision clock and not a duration, so the 4
        // seconds are added to the present time.
        double due = Time.TimeSinceStartAsDouble + 4;
        rig.Window.AutoClose = true;
        rig.Window.AutoCloseAndTouch = true;
        rig.Window.AutoCloseTimer = due;
        rig.Session.StepSeconds(2);
        Assert.True(rig.Window.IsTalk);
        if (tap)
        {
            Fingers.Tap(rig.Session, rig.WindowPanel);
            rig.Session.Step();
            Assert.False(rig.Window.IsTalk);
            // The tap comes about 2 seconds before the due time; the 1.5 leaves room for the steps
            // that the tap itself takes.
            Assert.True(Time.TimeSinceStartAsDouble < due - 1.5);
        }
        else
        {
            Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 200));
            Assert.InRange(Time.TimeSinceStartAsDouble, due, due + 2 * TalkRig.Frame);
        }
        // The close also clears the timer settings, so they cannot close a later line.
        Assert.False(rig.Window.AutoClose);
        Assert.Equal(0, rig.Window.AutoCloseTimer);
        Assert.False(rig.Overlay.Enabled);
    }

    /// <summary>One character per frame; the revealed count at each frame in which the mouth was told to open.</summary>
    private static List<int> Flaps(TalkRig rig, int characters)
    {
        var flaps = new List<int>();
        // Starts from the present target, so one left over from an earlier line is not counted as
        // a flap.
        float target = rig.Lip.Target;
        for (int i = 0; i < characters + 5; i++)
        {
            // A step of 0.01 seconds equals the time per character at text speed 1, so callers
            // must use that speed to get one character per step. The five extra steps in the loop
            // leave room for a late start.
            rig.Session.Step(1, 0.01f);
            // Only a change to a target above zero counts as a flap; a change to zero is the mouth
            // closing.
            if (rig.Lip.Target != target && rig.Lip.Target > 0)
            {
                Assert.Equal(CharaLip.OpenType.Text, rig.Lip.Type);
                Assert.InRange(rig.Lip.Target, 0.5f, 1f);
                flaps.Add(rig.Window.LastCharCount);
            }
            target = rig.Lip.Target;
        }
        return flaps;
    }

    [Fact]
    public void TextMouthFlapsOnEveryThirdCharacter_PunctuationPassesTheFlapOn_AndTheCountCarriesIntoTheNextLine()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        rig.Lip.Enabled = false; // keep each target as set, so every flap can be seen
        // An empty line opens the window first. The counted lines then come through OnNext into an
        // open window, without opening frames in between.
        rig.ShowAutoEnd("");
        rig.StepUntilOpen();
        rig.Window.OnNext(TalkRig.Line(Ten));
        // The first character flaps at once and then each third one after it: 1, 4, 7, 10.
        Assert.Equal([1, 4, 7, 10], Flaps(rig, 10));

        // the count is not reset for the next line: after the flap at the tenth character the next
        // is due at the third; the one due at the sixth falls on "。" and moves to the seventh
        rig.Window.OnNext(TalkRig.Line("あいうえお。かきくけ"));
        // After the flap moved to seven the count goes on from there, so the next falls on ten and
        // not on nine.
        Assert.Equal([3, 7, 10], Flaps(rig, 10));
    }

    [Fact]
    public void A_voiced_line_moves_the_mouth_from_the_voice_and_not_from_the_text()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        rig.PlayVoice(TalkRig.Square(1, 0.3f));
        rig.ShowAutoEnd(Ten);
        rig.StepUntilOpen();
        rig.Session.Step(3);
        Assert.True(rig.LipSync.Enabled);
        Assert.Equal(CharaLip.OpenType.Voice, rig.Lip.Type);
        Assert.True(rig.Lip.MouthOpen > 0.5f);

        // the text mode of a statement makes the text drive it even with the voice
        rig.Window.SetLipSyncMode(TalkController.Mode.ForceText);
        rig.Session.Step(2);
        Assert.False(rig.LipSync.Enabled);
        // Ends the forced mode, so the last check is about the end of the talk and not about
        // ForceText.
        rig.Window.SetLipSyncMode(TalkController.Mode.No);
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 200));
        rig.Session.Step();
        Assert.False(rig.LipSync.Enabled);
    }

    [Fact]
    public void A_show_while_a_line_is_shown_ends_the_earlier_line_and_opens_afresh()
    {
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 0.5f; });
        rig.ShowAutoEnd("ひとつめ", "first");
        rig.StepUntilOpen();
        // The replaced line's end callback runs inside this call, before any step, and the window
        // counts as not open until it has opened again.
        rig.ShowAutoEnd("ふたつめ", "second");
        Assert.Equal(["first"], rig.Ended);
        Assert.False(rig.Window.IsOpen);
        rig.StepUntilOpen();
        Assert.Equal("ふたつめ", rig.Window.text!.Value);
        rig.Window.Close(false);
        Assert.Equal(["first", "second"], rig.Ended);
        // The second line's callback was used up by the first Close, so closing again adds
        // nothing.
        rig.Window.Close(false);
        Assert.Equal(["first", "second"], rig.Ended);
    }

    [Fact]
    public void A_line_shown_to_stay_runs_its_text_end_callbacks_once_and_never_ends_by_itself()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        int textEnds = 0;
        // Registered before Show, so the callback has to survive the start of the line.
        rig.Window.AddTextEndCallback(() => textEnds++);
        // Show, unlike ShowAutoEnd, has no end of its own. With these automatic settings a line
        // from ShowAutoEnd would have closed well within the 3 seconds.
        rig.Window.Show(TalkRig.Line("ずっとここにいるよ"), () => rig.Ended.Add("line"), rig.Voice);
        rig.Session.StepSeconds(3);
        Assert.Equal(1, textEnds);
        Assert.True(rig.Window.IsTalk);
        Assert.Empty(rig.Ended);
    }

    [Fact]
    public void The_end_check_can_chain_the_next_line_in_the_same_window()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        var asked = new List<string>();
        // The check runs when a line is about to end. For "A" it passes the next line on and
        // returns true, which keeps the talk going; for "B" it returns false and the talk ends.
        // The end callback therefore runs once, after "B".
        rig.Window.Init((line, next) =>
        {
            asked.Add(line.key);
            if (line.key != "A") return false;
            next(TalkRig.Line("つぎのせりふ", "B"));
            return true;
        });
        rig.Window.ShowAutoEnd(TalkRig.Line("さいしょ", "A"), () => rig.Ended.Add("talk"), rig.Voice);
        Assert.True(rig.Session.StepUntil(() => rig.Window.Letters?.key == "B", 200));
        Assert.True(rig.Window.IsOpen); // no opening between chained lines
        Assert.Empty(rig.Ended);
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 200));
        Assert.Equal(["A", "B"], asked);
        Assert.Equal(["talk"], rig.Ended);
    }

    [Fact]
    public void After_the_talk_the_overlay_takes_its_next_state_once_the_close_animation_is_over()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; });
        // Any value other than zero will do; it makes the reset to 0 at the end visible.
        IdlingVoice.LastTapTime = 12;
        rig.ShowAutoEnd("またね");
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 200));
        // Set before the coroutine starts, which applies it only after the animator has left the
        // close state. Until then the overlay has to stay off.
        rig.Window.InputOverlayNextStatus = true;
        rig.Window.StartCoroutine(rig.Window.DisableInputEnumerator());
        rig.Session.Step();
        Assert.Equal(TalkLayout.StateClose, rig.Window.animator!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(rig.Overlay.Enabled);
        Assert.True(rig.Session.StepUntil(() => rig.Overlay.Enabled, 30));
        Assert.NotEqual(TalkLayout.StateClose, rig.Window.animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0, IdlingVoice.LastTapTime);
    }

    [Fact]
    public void A_line_ended_by_taps_before_its_wait_began_still_lets_the_overlay_go()
    {
        // a talk that blocks touches holds the overlay; two quick taps end the line as soon as its text is out
        using var rig = new TalkRig(o => { o.TextManual = true; o.TextSpeed = 0; });
        // The overlay must be on beforehand, or the final check would pass without anything having
        // switched it off.
        rig.Overlay.Enabled = true;
        rig.ShowAutoEnd("こんにちは。今日もいっしょにがんばろうね。");
        rig.StepUntilOpen();
        // The first tap completes the slow text and the second ends the line, with no steps of the
        // test's own between them.
        Fingers.Tap(rig.Session, rig.WindowPanel);
        Fingers.Tap(rig.Session, rig.WindowPanel);
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 70));
        rig.Window.InputOverlayNextStatus = false;
        rig.Window.StartCoroutine(rig.Window.DisableInputEnumerator());
        Assert.True(rig.Session.StepUntil(() => !rig.Overlay.Enabled, 200), "the overlay stayed over the screen");
    }

    [Fact]
    public void Closing_gives_the_music_its_option_volume_back()
    {
        using var rig = new TalkRig(o => { o.TextManual = false; o.TextSpeed = 1; o.BGMVolume = 0.6f; });
        var sound = Kuon.Frame.Sound.SoundSystem.Instance!;
        // Turns the music down to 0.3, away from the option's 0.6, so that the value at the end
        // can only come from the close restoring it.
        sound.SetVolume(Kuon.Frame.Sound.SoundSystem.Division.BGM, 0.3f);
        rig.ShowAutoEnd("おやすみ");
        Assert.True(rig.Session.StepUntil(() => !rig.Window.IsTalk, 200));
        Assert.Equal(0.6f, sound.GetVolume(Kuon.Frame.Sound.SoundSystem.Division.BGM), 3);
    }
}
