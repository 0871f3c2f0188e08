/*
 * Checks how InputEvent turns pointer input into down, tap, longTap, flick, swipe, swipeEnd and up
 * events, and when it vibrates. The nested Rig builds a canvas with one touch area, logs events by
 * name and records plugin calls; its helpers queue input and step frames of a chosen length, so a
 * test controls time exactly. A still touch is classified at the release by its duration, while
 * one that moves far enough becomes a flick or, after 0.2 s of moving, a swipe. The last test
 * sends input through SystemsRig instead.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Gestures;

public class InputEventTests
{
    /// <summary>A touch area filling a canvas, every event written down in order, vibrations counted at the bridge.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S;
        public readonly RecordingPluginHost Host = new();
        public readonly InputEvent Area;
        public readonly List<string> Events = new();
        /// <summary>
        /// Middle of the area in window pixels, read after the first step; MoveBy and Release
        /// offset from it, not from the last position.
        /// </summary>
        public Vector2 Centre;

        public Rig(int width = 720, int height = 1280)
        {
            S = new HeadlessSession(width: width, height: height);
            Plugins.Host = Host;
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var go = GameObject.CreateUI("Area", canvas.Transform);
            go.RectTransform!.SizeDelta = new Vector2(400, 400);
            go.AddComponent<Image>();
            Area = go.AddComponent<InputEvent>();
            void Log(InputEvent.Event e, string name) => e.AddListener(_ => Events.Add(name));
            Log(Area.pointerDown, "down"); Log(Area.tap, "tap"); Log(Area.longTap, "longTap"); Log(Area.flick, "flick");
            Log(Area.swipe, "swipe"); Log(Area.swipeEnd, "swipeEnd"); Log(Area.pointerUp, "up");
            S.Step();
            Centre = Fingers.Center(go);
            // Drops plugin calls made while the rig was built, so Vibrations counts from zero.
            Host.Clear();
        }

        public int Vibrations => Host.CallsTo("Vibrate").Count;

        /// <summary>
        /// The queued input is handled in the frame stepped right after it, so a press already uses
        /// up one frame of delta seconds.
        /// </summary>
        public void Press(float delta) { S.Backend.PointerDown(Centre); S.Step(1, delta); }
        public void Hold(int frames, float delta) => S.Step(frames, delta);
        public void MoveBy(Vector2 by, float delta) { S.Backend.PointerMove(Centre + by); S.Step(1, delta); }
        public void Release(Vector2 by, float delta) { S.Backend.PointerUp(Centre + by); S.Step(1, delta); }

        public void Dispose() => S.Dispose();
    }

    // 0.1f + 0.1f is exactly 0.2f, so frames of 0.1 s land on the thresholds themselves
    public static TheoryData<string, float, int, string[]> Holds => new()
    {
        { "released after 0.1 s", 0.1f, 0, ["down", "tap", "up"] },
        { "released a hair before 0.2 s", 0.099f, 1, ["down", "tap", "up"] },
        { "released exactly at 0.2 s", 0.1f, 1, ["down", "longTap", "up"] },
        { "held long", 0.1f, 10, ["down", "longTap", "up"] },
    };

    /// <summary>
    /// The duration at the release is (1 + holdFrames) × delta, the release frame not counted: 2 ×
    /// 0.099 = 0.198 s is still a tap, 2 × 0.1 = 0.2 s is a long tap. The Except check shows that
    /// neither is raised while the finger is down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_still_touch_is_a_tap_until_the_long_tap_time_and_a_long_tap_from_it(string _, float delta, int holdFrames, string[] expected)
    {
        using var r = new Rig();
        r.Press(delta);
        r.Hold(holdFrames, delta);
        Assert.Empty(r.Events.Except(["down"]));
        r.Release(Vector2.Zero, delta);
        Assert.Equal(expected, r.Events);
    }

    /// <summary>
    /// The boundary lies between 13.2 and 13.4 units; 20 pixels at two thirds of a unit each make
    /// 13.33. Moving lasts 0.05 s, well short of a swipe, so distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(13.2f, "tap")]
    [InlineData(13.4f, "flick")]
    public void Moving_counts_from_twenty_phone_pixels_in_canvas_units(float distance, string gesture)
    {
        using var r = new Rig();
        r.Press(0.05f);
        r.MoveBy(new Vector2(distance, 0), 0.05f);
        r.Release(new Vector2(distance, 0), 0.05f);
        Assert.Equal(["down", gesture, "up"], r.Events);
    }

    /// <summary>
    /// Pixels are converted to canvas units before the comparison: 27 px at width 1440 and 6.75 px
    /// at width 360 are both 13.5 units, hence both flicks.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560, 26f, "tap")]   // twice the pixels per unit: 26 px is 13 units
    [InlineData(1440, 2560, 27f, "flick")]
    [InlineData(360, 640, 6.5f, "tap")]    // half: 6.5 px is 13 units
    [InlineData(360, 640, 6.75f, "flick")]
    public void TheMoveLengthFeelsTheSameAtEveryWindowSize(int width, int height, float pixels, string gesture)
    {
        using var r = new Rig(width, height);
        r.Press(0.05f);
        r.MoveBy(new Vector2(0, pixels), 0.05f);
        r.Release(new Vector2(0, pixels), 0.05f);
        Assert.Equal(["down", gesture, "up"], r.Events);
    }

    [Fact]
    public void A_move_released_before_the_swipe_time_is_a_flick_without_swipe_end()
    {
        using var r = new Rig();
        r.Press(0.1f);
        r.MoveBy(new Vector2(0, -40), 0.1f);      // 0.1 s of moving
        // The release frame adds nothing to the moving time, which stays at 0.1 s, short of the
        // 0.2 s a swipe needs.
        r.Release(new Vector2(0, -40), 0.1f);
        Assert.Equal(["down", "flick", "up"], r.Events);
    }

    [Fact]
    public void A_move_held_for_the_swipe_time_swipes_once_while_down_and_ends_at_the_release()
    {
        using var r = new Rig();
        r.Press(0.1f);
        r.MoveBy(new Vector2(0, -40), 0.1f);
        Assert.Equal(["down"], r.Events);
        r.MoveBy(new Vector2(0, -80), 0.1f);      // 0.2 s of moving, finger still down
        Assert.Equal(["down", "swipe"], r.Events);
        // Further movement and five held frames must not raise a second swipe; swipeEnd waits for
        // the release and comes before up.
        r.MoveBy(new Vector2(0, -120), 0.1f);
        r.Hold(5, 0.1f);
        Assert.Equal(["down", "swipe"], r.Events);
        r.Release(new Vector2(0, -120), 0.1f);
        Assert.Equal(["down", "swipe", "swipeEnd", "up"], r.Events);
    }

    [Fact]
    public void Holding_first_then_moving_is_a_flick_not_a_long_tap()
    {
        using var r = new Rig();
        r.Press(0.1f);
        r.Hold(2, 0.1f);                           // 0.3 s: tap is ruled out
        // A long tap is reported at the release, so a move made after the hold can still turn the
        // touch into a flick.
        r.MoveBy(new Vector2(20, 0), 0.05f);
        r.Release(new Vector2(20, 0), 0.05f);
        Assert.Equal(["down", "flick", "up"], r.Events);
    }

    [Fact]
    public void A_voice_command_swipes_without_a_touch_and_no_swipe_end_follows()
    {
        using var r = new Rig();
        // The call raises swipe with no pointer down, so the three frames that follow have no
        // touch to end.
        r.Area.OnCallByVoice();
        r.S.Step(3);
        Assert.Equal(["swipe"], r.Events);
        Assert.Equal(0, r.Vibrations);
    }

    [Fact]
    public void A_new_press_starts_a_fresh_classification()
    {
        using var r = new Rig();
        r.Press(0.1f);
        r.MoveBy(new Vector2(0, -40), 0.1f);
        r.Release(new Vector2(0, -40), 0.1f);
        // With the log cleared, just the second touch is judged; a moved state left over from the
        // first would make it a flick instead of a tap.
        r.Events.Clear();
        r.Press(0.1f);
        r.Release(Vector2.Zero, 0.1f);
        Assert.Equal(["down", "tap", "up"], r.Events);
    }

    [Fact]
    public void Vibrates_at_the_press_at_a_long_tap_and_every_frame_of_a_move()
    {
        using var r = new Rig();
        r.Press(0.05f);
        r.Release(Vector2.Zero, 0.05f);
        Assert.Equal(1, r.Vibrations);

        r.Host.Clear();
        r.Press(0.1f);
        r.Hold(2, 0.1f);
        r.Release(Vector2.Zero, 0.1f);
        Assert.Equal(2, r.Vibrations);             // the press and the long tap

        r.Host.Clear();
        r.Press(1 / 60f);
        r.MoveBy(new Vector2(30, 0), 1 / 60f);     // moving from this frame on
        r.Hold(4, 1 / 60f);
        r.Release(new Vector2(30, 0), 1 / 60f);
        // One for the press, then one each for the move frame and the four held frames; the
        // release frame adds none. Moving lasts 5/60 s, about 0.083 s, so this touch is a flick.
        Assert.Equal(1 + 5, r.Vibrations);
    }

    [Fact]
    public void Suppressed_vibration_never_vibrates()
    {
        using var r = new Rig();
        r.Area.suppressVibrate = true;
        r.Press(0.1f);
        r.Hold(2, 0.1f);
        r.Release(Vector2.Zero, 0.1f);
        r.Press(1 / 60f);
        r.MoveBy(new Vector2(30, 0), 1 / 60f);
        // Twenty frames of 1/60 s take the move past 0.2 s. The swipe found below proves that the
        // zero count covers gestures that really happened.
        r.Hold(20, 1 / 60f);
        r.Release(new Vector2(30, 0), 1 / 60f);
        Assert.Equal(0, r.Vibrations);
        Assert.Contains("swipe", r.Events);
    }

    [Fact]
    public void The_apps_own_input_module_delivers_the_gestures_and_a_second_finger_does_not_restart_them()
    {
        using var rig = new SystemsRig();
        var s = rig.Session;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Character", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(400, 600);
        go.AddComponent<Image>();
        var area = go.AddComponent<InputEvent>(a => a.suppressVibrate = true);
        var events = new List<string>();
        area.tap.AddListener(_ => events.Add("tap"));
        area.swipe.AddListener(_ => events.Add("swipe"));
        area.swipeEnd.AddListener(_ => events.Add("swipeEnd"));
        s.Step();
        var c = Fingers.Center(go);

        Fingers.Tap(s, go);
        Assert.Equal(["tap"], events);

        events.Clear();
        s.Press(c);
        s.MoveTo(c, c + new Vector2(0, 120), 20);
        // The second finger lands and lifts while the first is still down; a restart here would
        // add to the one swipe and one swipeEnd expected.
        s.Backend.SecondaryDown(c + new Vector2(0, 120));
        s.Step();
        s.Backend.SecondaryUp(c + new Vector2(0, 120));
        s.Step();
        s.Release(c + new Vector2(0, 120));
        Assert.Equal(["swipe", "swipeEnd"], events);
    }
}
