/*
 * Makes an AndroidBattery on construction and hands it out as IBattery.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class BatterySystem : Singleton<BatterySystem>
{
    private readonly IBattery? battery;

    public BatterySystem() => battery = new AndroidBattery();

    public IBattery? Battery => battery;
}
