/*
 * Checks how the character reacts in her normal state to tilting, turning over, shaking and
 * sounds. The tests call the event methods of Character directly, advance the session so that
 * movements can run, then read the pose of her root transform, the talks recorded by the harness
 * and the gyro state of the provider. Talks do not end by themselves in these tests: Talk.End
 * marks the moment a reaction may settle. The last test instead leaves the sensor running and goes
 * in through the keyboard.
 */
using Kuon.Engine.Animation;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Gyro = Kuon.Home.CharacterStateProvider.GyroStateEnum;

namespace Kuon.Tests.Home;

public class NormalStateTests
{
    /// <summary>
    /// The angle is read as a signed number of degrees: a lean the other way comes back as -1.5 and
    /// not as 358.5.
    /// </summary>
    private static float Roll(HomeHarness h) => h.Character.rootTransform!.LocalEulerAngles.Z;
    /// <summary>
    /// Divided by SceneUnit so that the expected values do not depend on the scale of the scene.
    /// </summary>
    private static float Shift(HomeHarness h) => h.Character.rootTransform!.LocalPosition.X / CharaStateNormal.SceneUnit;
    private static CharacterStateProvider Provider(HomeHarness h) => h.Character.stateData!;

    // the sensor is held still so that the events below are the only ones
    private static HomeHarness Home()
    {
        var h = new HomeHarness();
        h.Scene.gyro!.Enable(false);
        return h;
    }

    [Fact]
    public void The_lean_waits_for_a_level_phone_then_follows_the_tilt()
    {
        using var h = Home();
        h.Character.OnUpdatedTiltRatio(0.9f);
        h.Session.StepSeconds(0.6f);
        Assert.Equal(0, Roll(h), 3); // entered tilted: no lean yet
        Assert.False(h.Normal.IsAllowTiltInfluence);
        // A ratio of 0.5 is level, with 0 and 1 the two extremes. Reaching level switches the
        // influence on within this call, before any frame runs.
        h.Character.OnUpdatedTiltRatio(0.5f);
        Assert.True(h.Normal.IsAllowTiltInfluence);
        h.Character.OnUpdatedTiltRatio(1f);
        h.Session.StepSeconds(0.6f);
        // A ratio of 1 gives -1.5 degrees and a shift of 0.1, and a ratio of 0 mirrors both. The
        // 0.6 seconds before each check let the lean arrive.
        Assert.Equal(-1.5f, Roll(h), 2);
        Assert.Equal(0.1f, Shift(h), 3);
        h.Character.OnUpdatedTiltRatio(0f);
        h.Session.StepSeconds(0.6f);
        Assert.Equal(1.5f, Roll(h), 2);
        Assert.Equal(-0.1f, Shift(h), 3);
    }

    [Fact]
    public void A_talk_stops_the_lean_and_the_pose_returns_upright()
    {
        using var h = Home();
        h.Character.OnUpdatedTiltRatio(0.5f);
        h.Character.OnUpdatedTiltRatio(1f);
        h.Session.StepSeconds(0.6f);
        h.Talk.Play(Ident.Normal, 0, true, null, true);
        h.Character.OnTiltedLeft(); // ignored while a talk plays
        Assert.False(h.Normal.NowGyro);
        // The tilt is still reported during the talk, so the pose must return upright because of
        // the talk and not for want of input.
        h.Character.OnUpdatedTiltRatio(1f);
        h.Session.StepSeconds(0.4f);
        Assert.Equal(0, Roll(h), 3);
        Assert.False(h.Normal.IsAllowTiltInfluence);
        // The one talk is the one played by hand; an accepted tilt would have added a second.
        Assert.Single(h.Talk.Played);
    }

    [Theory]
    [InlineData(true, 0, 1.5f, -0.1f, Gyro.Tilt_Left)]
    [InlineData(false, 1, -1.5f, 0.1f, Gyro.Tilt_Right)]
    public void A_full_tilt_plays_its_gravity_talk_and_settles_after_it(bool left, int entry, float roll, float shift, Gyro state)
    {
        using var h = Home();
        if (left) h.Character.OnTiltedLeft(); else h.Character.OnTiltedRight();
        Assert.Equal((Ident.Gyro, entry, false, true), h.Talk.Played.Single());
        Assert.True(h.Normal.NowGyro);
        Assert.Equal(state, Provider(h).GyroState);
        // The first reaction is still running, so neither the opposite tilt nor the same one may
        // start another talk.
        h.Character.OnTiltedRight(); // a second tilt during the first is ignored
        h.Character.OnTiltedLeft();
        Assert.Single(h.Talk.Played);
        h.Session.StepSeconds(0.5f);
        Assert.Equal(roll, Roll(h), 2);
        Assert.Equal(shift, Shift(h), 3);
        h.Talk.End();
        h.Session.StepSeconds(0.33f);
        // The swing is 0.8 degrees to the side of the tilt: 1.5 / 1.5 * 0.8 = 0.8 for left and
        // -0.8 for right. It is compared to one decimal, as it is caught in motion.
        Assert.Equal(roll / 1.5f * 0.8f, Roll(h), 1); // the settling swing
        // The reaction counts as over while the swing is still running, so NowGyro does not tell
        // whether the pose is at rest.
        Assert.False(h.Normal.NowGyro);
        Assert.Equal(Gyro.None, Provider(h).GyroState);
        h.Session.StepSeconds(0.2f);
        Assert.Equal(0, Roll(h), 2);
        Assert.Equal(0, Shift(h), 3);
    }

    [Fact]
    public void Upside_down_plays_its_talk_without_moving()
    {
        using var h = Home();
        h.Character.OnInverted();
        Assert.Equal((Ident.Gyro, 2, false, true), h.Talk.Played.Single());
        Assert.Equal(Gyro.Inverted, Provider(h).GyroState);
        h.Session.StepSeconds(0.5f);
        Assert.Equal(0, Roll(h), 3);
        h.Talk.End();
        Assert.False(h.Normal.NowGyro);
        Assert.Equal(Gyro.Inverted, Provider(h).GyroState); // stays until the next tilt reaction ends
    }

    [Fact]
    public void A_shake_plays_the_shaken_motion_pulses_suppresses_talks_and_ends_with_its_talk()
    {
        using var h = Home();
        var an = h.Loader.linker!.Animator!;
        h.Character.OnShakeStart();
        Assert.Equal(CharaStateNormal.ShakenAnimationNumber, an.GetInteger("SelectNo"));
        Assert.True(h.Talk.Suppressed);
        Assert.Equal(Gyro.Shake, Provider(h).GyroState);
        h.Character.OnTiltedLeft(); // ignored while shaken
        h.Session.StepSeconds(3);
        // In 3 seconds the longest gaps give 1 + 4 = 5 pulses (3 / 0.7 is a little over 4) and the
        // shortest give 1 + 10 = 11, so the range holds for any random draw.
        Assert.InRange(h.Normal.ShakePulses, 5, 11); // the first at once, then every 0.3 to 0.7 s
        h.Character.OnShakeEnd();
        Assert.False(h.Talk.Suppressed);
        // Single also proves that the tilt sent during the shake played nothing.
        Assert.Equal((Ident.Gyro, 3, false, true), h.Talk.Played.Single());
        h.Character.OnShakeEnd(); // without a shake: nothing
        Assert.Single(h.Talk.Played);
    }

    [Fact]
    public void A_shake_during_a_talk_is_ignored()
    {
        using var h = Home();
        h.Talk.Play(Ident.Normal, 0, true, null, true);
        h.Character.OnShakeStart();
        Assert.False(h.Normal.NowShaking);
        Assert.False(h.Talk.Suppressed);
    }

    [Fact]
    public void A_voice_turns_her_head_once_until_the_motion_ends()
    {
        using var h = Home();
        var an = h.Loader.linker!.Animator!;
        h.Character.OnDetectedVoive();
        Assert.Equal(CharaStateNormal.DetectedVoiceAnimationNumber, an.GetInteger("SelectNo"));
        // The number of the other motion is put in by hand, so a second voice that got through
        // would show by writing its own number over it.
        an.SetInteger("SelectNo", CharaStateNormal.DetectedNoiseAnimationNumber);
        h.Character.OnDetectedVoive(); // ignored while the detected motion is chosen
        Assert.Equal(CharaStateNormal.DetectedNoiseAnimationNumber, an.GetInteger("SelectNo"));
        // Zero stands for the motion having ended, after which the next sound is accepted again.
        an.SetInteger("SelectNo", 0);
        h.Character.OnDetectedNoise();
        Assert.Contains(an.GetInteger("SelectNo"), new[] { 39, 40 });
    }

    [Fact]
    public void Gravity_events_while_asleep_are_ignored_and_leaving_Normal_ends_a_shake()
    {
        using var h = Home();
        var an = h.Loader.linker!.Animator!;
        h.Character.OnShakeStart();
        // The state changes without OnShakeEnd being called, so leaving the normal state has to
        // stop the shake and lift the suppression itself.
        h.Scene.ChangeState(GameScene.State.WaitAlarm);
        Assert.False(h.Normal.NowShaking);
        Assert.False(h.Talk.Suppressed);
        Assert.Equal(Kuon.Home.Character.State.Sleep, h.Character.NowState);
        Assert.Equal(1, an.GetInteger("State"));
        h.Character.OnTiltedLeft();
        h.Character.OnShakeStart();
        Assert.False(h.Normal.NowShaking);
        // Covers the tilt sent while she sleeps and also the talk that normally closes a shake,
        // which must not play when the state change cuts it short.
        Assert.DoesNotContain(h.Talk.Played, t => t.Identifier == Ident.Gyro);
        Assert.False(h.Scene.charaReaction!.Valid);
    }

    [Fact]
    public void The_tilt_keys_reach_her_through_the_sensor_a_second_after_the_home_loads()
    {
        // Built without Home(), so the sensor stays enabled and the key travels the whole way to
        // her reaction.
        using var h = new HomeHarness();
        h.Session.Backend.KeyPress(Kuon.Frame.Motion.KeyboardMotionSensor.TiltLeftKey);
        h.Session.StepSeconds(1.2f);
        Assert.Equal((Ident.Gyro, 0, false, true), h.Talk.Played.Single());
        h.Session.Backend.KeyRelease(Kuon.Frame.Motion.KeyboardMotionSensor.TiltLeftKey);
        h.Talk.End();
        // Leaves time for the settling swing, a little over half a second, before the shake
        // begins.
        h.Session.StepSeconds(0.6f);
        h.Session.PressKey(Kuon.Frame.Motion.KeyboardMotionSensor.ShakeKey);
        Assert.True(h.Normal.NowShaking);
        h.Session.StepSeconds(1f);
        // No event ends the shake here: the sensor must notice by itself that the shaking has
        // stopped.
        Assert.False(h.Normal.NowShaking);
        Assert.Equal((Ident.Gyro, 3, false, true), h.Talk.Played[^1]);
    }
}
