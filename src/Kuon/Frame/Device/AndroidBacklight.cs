/*
 * Forwards the backlight switch to a plug-in object that the constructor makes and hands the
 * activity.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidBacklight : AndroidAdapter, IBacklight
{
    public const string ClassName = "jp.tovarindo.velmoruo.backlight.Backlight";

    public AndroidBacklight() => InitializeWithActivity(ClassName);

    public void SetBacklight(bool onoff) => CallMethod("SetBacklight", onoff);
}
