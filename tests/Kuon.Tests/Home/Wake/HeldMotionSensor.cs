using System.Numerics;
using Kuon.Frame.Motion;

namespace Kuon.Tests.Home.Wake;

/// <summary>A motion sensor held at one gravity vector.</summary>
public sealed class HeldMotionSensor : IMotionSensor
{
    public bool Enabled { get; set; }
    public Vector3 Gravity { get; set; } = new(0, -1, 0);
    public Vector3 UserAcceleration => Vector3.Zero;

    /// <summary>The screen tilted from facing straight down by an angle in degrees.</summary>
    public static Vector3 FromDown(double degrees)
    {
        double r = degrees * Math.PI / 180;
        return new Vector3(0, -(float)Math.Sin(r), (float)Math.Cos(r));
    }
}
