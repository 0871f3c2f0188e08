/*
 * Reads battery state and controls display sleep through the plug-in object made in the
 * constructor.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidBattery : AndroidAdapter, IBattery, IDisposable
{
    public const string ClassName = "jp.tovarindo.velmoruo.battery.Battery";

    public AndroidBattery() => InitializeWithActivity(ClassName);

    /// <summary>
    /// Without a plug-in object CallMethod&lt;int&gt; returns 0, the same value a real answer of 0
    /// gives.
    /// </summary>
    public int GetBatteryStatus() => CallMethod<int>("BatteryState");
    public int GetBatteryLevel() => CallMethod<int>("BatteryLevel");
    public void EnableDisplaySleep(bool flg) => CallMethod("EnableDisplaySleep", flg);

    /// <summary>The plug-in object's clean-up.</summary>
    public void Dispose() => CallMethod("Finalize");
}
