using System.Numerics;

namespace Kuon.Frame.Motion;

/// <summary>The motion sensor: gravity and user acceleration in units of the earth's gravity, x right, y up the screen.</summary>
public interface IMotionSensor
{
    bool Enabled { get; set; }
    Vector3 Gravity { get; }
    Vector3 UserAcceleration { get; }
}
