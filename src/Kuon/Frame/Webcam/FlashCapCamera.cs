using FlashCap;
using Kuon.Engine.Core;

namespace Kuon.Frame.Webcam;

/// <summary>
/// A webcam of the machine (Video4Linux), opened in the format nearest to the size and rate asked for. Webcams
/// face the user. A device that is busy or gone fails to open and counts as absent.
/// </summary>
public sealed class FlashCapCamera : CameraSource
{
    private readonly CaptureDeviceDescriptor descriptor;
    private readonly object gate = new();
    private CaptureDevice? device;

    private FlashCapCamera(CaptureDeviceDescriptor descriptor) => this.descriptor = descriptor;

    public override string Name => descriptor.Name;
    public override bool IsFrontFacing => true;
    public override bool CanFallSilent => true;

    /// <summary>The webcams present now; none when the machine has none or cannot list them.</summary>
    public static IReadOnlyList<CameraSource> List()
    {
        try
        {
            return new CaptureDevices().EnumerateDescriptors()
                .Where(d => d.DeviceType == DeviceTypes.V4L2 && d.Characteristics.Any(Usable))
                .Select(d => (CameraSource)new FlashCapCamera(d))
                .ToList();
        }
        catch (Exception e)
        {
            Debug.WithLogOn(() => Debug.LogWarning("The webcams cannot be listed: " + e.Message));
            return [];
        }
    }

    private static bool Usable(VideoCharacteristics c) =>
        c.Width > 0 && c.Height > 0 && c.PixelFormat != PixelFormats.Unknown;

    /// <summary>The format nearest to the size asked for, then to the rate.</summary>
    internal static VideoCharacteristics? Nearest(IEnumerable<VideoCharacteristics> formats, int width, int height, int fps) =>
        formats.Where(Usable)
            .OrderBy(c => Math.Abs(c.Width - width) + Math.Abs(c.Height - height))
            .ThenBy(c => Math.Abs(c.FramesPerSecond.Numerator / (double)Math.Max(1, c.FramesPerSecond.Denominator) - fps))
            .FirstOrDefault();

    public override (int Width, int Height)? Open(int width, int height, int fps, ICameraSink sink)
    {
        lock (gate)
        {
            Close();
            if (Nearest(descriptor.Characteristics, width, height, fps) is not { } format) return null;
            try
            {
                var opened = descriptor.OpenAsync(format, scope =>
                {
                    try { sink.OnEncodedFrame(scope.Buffer.ReferImage()); }
                    catch (Exception e) { sink.OnLost(e.Message); }
                }).GetAwaiter().GetResult();
                opened.StartAsync().GetAwaiter().GetResult();
                device = opened;
                return (format.Width, format.Height);
            }
            catch (Exception e)
            {
                // busy (another program has it) or pulled out between the listing and now
                Debug.WithLogOn(() => Debug.LogWarning($"The webcam {Name} cannot be opened: {e.Message}"));
                device = null;
                return null;
            }
        }
    }

    public override void Close()
    {
        lock (gate)
        {
            var d = device;
            device = null;
            if (d == null) return;
            try
            {
                d.StopAsync().GetAwaiter().GetResult();
                d.Dispose();
            }
            catch (Exception e) { Debug.LogWarning($"The webcam {Name} did not close cleanly: {e.Message}"); }
        }
    }
}
