/*
 * Polls the motion sensor each frame and turns its readings into events. Nothing is raised until
 * Startup has been called, its delay has run out and the component is enabled. Gravity then gives
 * a lean ratio every frame and, through Latch, single tilt and inversion events, while user
 * acceleration drives a shaking state with a start and an end. GetGravity is a separate path for
 * callers that poll, and does not wait for Startup.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Motion;

/// <summary>Turns the motion sensor into the character's events: lean ratio, tilts, upside down, shake start and end.</summary>
public sealed class GyroManager : Component
{
    public sealed class UpdatedTiltRatioEvent
    {
        private readonly UIEvent<float> listeners = new();
        public void AddListener(Action<float> a) => listeners.AddListener(a);
        public void RemoveListener(Action<float> a) => listeners.RemoveListener(a);
        public void Invoke(float ratio) => listeners.Invoke(ratio);
    }

    public float TiltedThreshold = 0.8f;
    public float InvertedThreshold = 0.9f;
    public float ShakePowerThreshold = 2f;
    public float ShakeEndTimeSecThreshold = 0.5f;
    public UpdatedTiltRatioEvent onUpdatedTiltRatio = new();
    public UIEvent onTiltedLeft = new();
    public UIEvent onTiltedRight = new();
    public UIEvent onInverted = new();
    public UIEvent onShakeStart = new();
    public UIEvent onShakeEnd = new();

    private bool invokedTiltedLeftEvent;
    private bool invokedTiltedRightEvent;
    private bool invokedInvertedEvent;
    private bool nowShaking;
    private float lazyStartupLastTimeSec;
    private float notShakingTimeSec;
    private float tiltRatio = 0.5f;
    private bool startup;
    private Vector3 currentGravityDirection;
    private bool debugEnable;
    private bool isEnabled;

    public float TiltRatio { get => tiltRatio; set => tiltRatio = value; }
    public bool NowShaking => nowShaking;

    /// <summary>A development build may feed a fixed gravity direction in place of the sensor.</summary>
    internal void SetDebugGravity(bool enable, Vector3 direction)
    {
        debugEnable = enable;
        currentGravityDirection = direction;
    }

    /// <summary>
    /// Takes the enabled state from the saved option, or true without save data, so it overrides an
    /// earlier Enable call.
    /// </summary>
    public void Startup(float lazyStartupLastTimeSec)
    {
        this.lazyStartupLastTimeSec = lazyStartupLastTimeSec;
        startup = true;
        isEnabled = RecordServices.CurrentSaveData()?.OptionData.Gyro ?? true;
        MotionSensor.Current.Enabled = true;
        currentGravityDirection = Vector3.Zero;
    }

    public void Enable(bool enable) => isEnabled = enable;

    public Vector3 GetGravity(bool Force)
    {
        if (!Force && !isEnabled) return Vector3.Zero;
        return debugEnable ? currentGravityDirection : MotionSensor.Current.Gravity;
    }

    protected internal override void Update()
    {
        if (!isEnabled || !startup) return;
        // The frame that uses up the delay still returns, and the delay stands still while
        // disabled.
        if (lazyStartupLastTimeSec > 0)
        {
            lazyStartupLastTimeSec -= Time.DeltaTime;
            return;
        }
        var sensor = MotionSensor.Current;
        var g = sensor.Gravity;
        var a = sensor.UserAcceleration;

        // Maps sideways gravity of -1 to 1 onto 0 to 1: 0 gives 0.5 and 0.6 gives 0.8, with no
        // clamping.
        tiltRatio = (g.X + 1) * 0.5f;
        onUpdatedTiltRatio.Invoke(tiltRatio);

        Latch(g.X > TiltedThreshold, ref invokedTiltedRightEvent, onTiltedRight);
        Latch(g.X < -TiltedThreshold, ref invokedTiltedLeftEvent, onTiltedLeft);
        Latch(g.Y > InvertedThreshold, ref invokedInvertedEvent, onInverted);

        if (a.Length() > ShakePowerThreshold)
        {
            notShakingTimeSec = 0;
            if (!nowShaking)
            {
                // Raised before the flag changes, so listeners still read NowShaking as false
                // here, and as true during onShakeEnd.
                onShakeStart.Invoke();
                nowShaking = true;
            }
        }
        else
        {
            // Only unbroken quiet counts: with a 0.5 second threshold, a 0.3 second lull keeps the
            // same shake going.
            notShakingTimeSec += Time.DeltaTime;
            if (notShakingTimeSec > ShakeEndTimeSecThreshold)
            {
                if (nowShaking) onShakeEnd.Invoke();
                nowShaking = false;
            }
        }
    }

    // an event fires once per excursion beyond its threshold
    private static void Latch(bool beyond, ref bool invoked, UIEvent e)
    {
        // Falling back to the threshold re-arms the event: at 0.8, readings of 0.9, 0.95, 0.7, 0.9
        // fire twice.
        if (!beyond) { invoked = false; return; }
        if (!invoked) e.Invoke();
        invoked = true;
    }
}
