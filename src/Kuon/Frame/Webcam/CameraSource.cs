namespace Kuon.Frame.Webcam;

/// <summary>
/// One camera of the machine. Opening it starts frames arriving at a sink on a worker thread; a camera that
/// cannot be opened (busy, gone) answers null and counts as absent.
/// </summary>
public abstract class CameraSource
{
    /// <summary>The name shown on screen.</summary>
    public abstract string Name { get; }
    /// <summary>Facing the user (a mirror image is what the user expects of it).</summary>
    public virtual bool IsFrontFacing => false;
    /// <summary>How far the picture must be turned to stand upright, in degrees.</summary>
    public virtual int VideoRotationAngle => 0;
    /// <summary>Whether it can fall silent without saying so (a webcam pulled out): a watchdog then tells it lost.</summary>
    public virtual bool CanFallSilent => false;

    /// <summary>Starts the frames nearest to the size and rate asked for; the real frame size, or null when it cannot open.</summary>
    public abstract (int Width, int Height)? Open(int width, int height, int fps, ICameraSink sink);

    /// <summary>Stops the frames and gives the device back; a closed camera may be opened again.</summary>
    public abstract void Close();

    public override string ToString() => Name;
}
