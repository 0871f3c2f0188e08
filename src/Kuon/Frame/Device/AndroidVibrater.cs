/*
 * Vibrates through the plug-in object made in the constructor.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidVibrater : AndroidAdapter, IVibrater
{
    public const string ClassName = "jp.tovarindo.velmoruo.vibrate.Vibrate";
    /// <summary>Length of the short vibration in milliseconds.</summary>
    public const int ShortMilliseconds = 100;

    public AndroidVibrater() => InitializeWithActivity(ClassName);

    public void Vibrate(VibrateSystem.Type type)
    {
        // Only Short reaches the plug-in, as 100 milliseconds; another type is dropped without a
        // log entry.
        if (type == VibrateSystem.Type.Short) CallMethod("Vibrate", ShortMilliseconds);
    }
}
