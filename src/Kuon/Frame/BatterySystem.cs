/*
 * Makes an AndroidBattery on construction and exposes it as IBattery.
 */
namespace Kuon.Frame;

public sealed class BatterySystem : Singleton<BatterySystem>
{
    private readonly IBattery? battery;

    public BatterySystem() => battery = new AndroidBattery();

    public IBattery? Battery => battery;
}
