/*
 * Checks how gravity and acceleration readings become tilt, inversion and shake events. xUnit
 * builds a new instance for each test, so the constructor gives each one a fresh session, a fake
 * sensor and an empty event log. A test calls Startup, sets readings on the sensor, steps frames
 * so that GyroManager polls them, and compares the log, whose order matters.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Motion;

namespace Kuon.Tests.Frame.Motion;

public sealed class GyroManagerTests : IDisposable
{
    private sealed class FakeSensor : IMotionSensor
    {
        public bool Enabled { get; set; }
        /// <summary>
        /// Gravity starts straight down, the upright position, so no tilt or inversion event comes
        /// up before a test changes it.
        /// </summary>
        public Vector3 Gravity { get; set; } = new(0, -1, 0);
        public Vector3 UserAcceleration { get; set; }
    }

    private readonly HeadlessSession session = new();
    private readonly FakeSensor sensor = new();
    private readonly GyroManager gyro;
    private readonly List<string> events = new();

    public GyroManagerTests()
    {
        MotionSensor.Current = sensor;
        gyro = new GameObject("Home").AddComponent<GyroManager>();
        gyro.onTiltedLeft.AddListener(() => events.Add("left"));
        gyro.onTiltedRight.AddListener(() => events.Add("right"));
        gyro.onInverted.AddListener(() => events.Add("inverted"));
        gyro.onShakeStart.AddListener(() => events.Add("shake"));
        gyro.onShakeEnd.AddListener(() => events.Add("calm"));
    }

    public void Dispose() => session.Dispose();

    private void Hold(float gx, float gy, int frames)
    {
        sensor.Gravity = new Vector3(gx, gy, 0);
        session.Step(frames);
    }

    [Fact]
    public void A_held_tilt_fires_once_per_excursion_and_the_threshold_itself_does_not()
    {
        // A sideways pull above 0.8 fires once, however long it is held. Exactly 0.8 counts as
        // back inside and arms the event again, so the second 0.9 fires; -0.81 is just past the
        // limit on the other side.
        gyro.Startup(0);
        Hold(0.9f, -0.4f, 30);
        Hold(0.8f, -0.6f, 5);   // exactly at the threshold: back inside
        Hold(0.9f, -0.4f, 5);
        Hold(-0.81f, -0.5f, 5);
        Hold(0, 0.95f, 5);
        Hold(0, 0.9f, 5);
        Assert.Equal(new[] { "right", "right", "left", "inverted" }, events);
    }

    /// <summary>
    /// The ratio is (gx + 1) / 2, so -1, 0 and 1 give 0, 0.5 and 1. One frame is enough to reach
    /// it, which rules out smoothing over several frames.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Tilt_ratio_maps_sideways_gravity(float gx, float ratio)
    {
        gyro.Startup(0);
        var seen = new List<float>();
        gyro.onUpdatedTiltRatio.AddListener(seen.Add);
        Hold(gx, 0, 1);
        Assert.Equal(ratio, gyro.TiltRatio, 5);
        Assert.Equal(ratio, seen[^1], 5);
    }

    [Fact]
    public void One_strong_frame_starts_a_shake_that_ends_after_half_a_second_of_calm()
    {
        gyro.Startup(0);
        sensor.UserAcceleration = new Vector3(2.5f, 0, 0);
        session.Step();
        Assert.Equal(new[] { "shake" }, events);
        sensor.UserAcceleration = Vector3.Zero;
        // At 60 frames a second, 29 frames are 0.483 s and three more make 0.533 s, so the end of
        // the shake must fall between the two checks. The threshold of 2 must be exceeded, not
        // merely met.
        session.Step(29); // just under half a second of calm
        Assert.Equal(new[] { "shake" }, events);
        session.Step(3);
        Assert.Equal(new[] { "shake", "calm" }, events);
        sensor.UserAcceleration = new Vector3(2f, 0, 0); // at the threshold: no shake
        session.Step(5);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void The_first_reading_waits_for_the_start_delay()
    {
        gyro.Startup(1f);
        sensor.Gravity = new Vector3(0.95f, -0.3f, 0);
        // The tilt is present from the start, yet the 60 frames of the one-second delay must stay
        // silent; the event follows within two more.
        session.Step(60);
        Assert.Empty(events);
        session.Step(2);
        Assert.Equal(new[] { "right" }, events);
    }

    [Fact]
    public void With_the_motion_option_off_nothing_fires_but_a_forced_gravity_read_works()
    {
        gyro.Startup(0);
        gyro.Enable(false);
        Hold(0.95f, -0.3f, 10);
        sensor.UserAcceleration = new Vector3(3, 0, 0);
        session.Step(3);
        Assert.Empty(events);
        // An unforced read gives zero gravity while the option is off; a forced one goes to the
        // sensor regardless.
        Assert.Equal(Vector3.Zero, gyro.GetGravity(false));
        Assert.Equal(sensor.Gravity, gyro.GetGravity(true));
    }

    [Fact]
    public void Keys_stand_in_for_the_sensor_on_a_desktop()
    {
        // The sensor is swapped before Startup. Releasing the tilt key brings gravity back without
        // a "left" event, and 60 frames after the shake key are enough for the half second of
        // calm.
        MotionSensor.Current = new KeyboardMotionSensor();
        gyro.Startup(0);
        session.Backend.KeyPress(KeyboardMotionSensor.TiltRightKey);
        session.Step(3);
        session.Backend.KeyRelease(KeyboardMotionSensor.TiltRightKey);
        session.Step(2);
        session.PressKey(KeyboardMotionSensor.ShakeKey);
        session.Step(60);
        Assert.Equal(new[] { "right", "shake", "calm" }, events);
    }
}
