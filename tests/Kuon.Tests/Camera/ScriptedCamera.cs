using Kuon.Engine.Core;
using Kuon.Frame.Webcam;

namespace Kuon.Tests.Camera;

/// <summary>A camera whose frames the test sends, one at a time on the test's thread; it can be busy or be pulled out.</summary>
public sealed class ScriptedCamera(string name, bool front, int angle = 0, int width = 1280, int height = 720) : CameraSource
{
    private ICameraSink? sink;

    public override string Name => name;
    public override bool IsFrontFacing => front;
    public override int VideoRotationAngle => angle;
    /// <summary>Another program holds it: it does not open.</summary>
    public bool Busy { get; set; }
    public bool IsOpen => sink != null;
    public int Opened { get; private set; }
    public int Closed { get; private set; }
    public List<LiveCamera> Sinks { get; } = new();

    public override (int Width, int Height)? Open(int w, int h, int fps, ICameraSink s)
    {
        if (Busy) return null;
        sink = s;
        Opened++;
        if (s is LiveCamera live) Sinks.Add(live);
        return (width, height);
    }

    public override void Close()
    {
        if (sink == null) return;
        sink = null;
        Closed++;
    }

    /// <summary>Sends one frame of a single colour.</summary>
    public void Frame(Color32 colour)
    {
        if (sink == null) return;
        var px = sink is LiveCamera live ? live.Rent(width * height) : new Color32[width * height];
        Array.Fill(px, colour);
        sink.OnFrame(width, height, px);
    }

    /// <summary>Pulled out: the device says it has gone.</summary>
    public void Unplug() => sink?.OnLost("device removed");
}
