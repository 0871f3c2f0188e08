using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Frame.Motion;

/// <summary>
/// A desktop has no motion sensor: while F5 or F6 is held the screen leans left or right, while F7 is held
/// it is upside down, while F4 is held it lies face down, and F8 shakes it for a moment.
/// </summary>
public sealed class KeyboardMotionSensor : IMotionSensor
{
    public const Key TiltLeftKey = Key.F5, TiltRightKey = Key.F6, InvertKey = Key.F7, ShakeKey = Key.F8, FaceDownKey = Key.F4;
    public const float TiltGravity = 0.95f;
    public const float ShakePower = 3f;
    public const float ShakeSeconds = 0.3f;

    private double shakeUntil = -1;

    public bool Enabled { get; set; }

    public Vector3 Gravity
    {
        get
        {
            if (Input.GetKey(FaceDownKey)) return new Vector3(0, 0, 1);
            if (Input.GetKey(InvertKey)) return new Vector3(0, 1, 0);
            float side = MathF.Sqrt(1 - TiltGravity * TiltGravity);
            if (Input.GetKey(TiltLeftKey)) return new Vector3(-TiltGravity, -side, 0);
            if (Input.GetKey(TiltRightKey)) return new Vector3(TiltGravity, -side, 0);
            return new Vector3(0, -1, 0);
        }
    }

    public Vector3 UserAcceleration
    {
        get
        {
            double now = Time.UnscaledTimeAsDouble;
            if (Input.GetKeyDown(ShakeKey)) shakeUntil = now + ShakeSeconds;
            if (now > shakeUntil) return Vector3.Zero;
            // alternate the direction each frame, as a hand shaking the device would
            float sign = (Time.FrameCount & 1) == 0 ? 1 : -1;
            return new Vector3(sign * ShakePower, 0, 0);
        }
    }
}
