namespace Kuon.Frame.Device;

public interface IBattery
{
    /// <summary>-1 unknown, 1 charging, anything else not charging.</summary>
    int GetBatteryStatus();
    /// <summary>The charge in percent.</summary>
    int GetBatteryLevel();
    void EnableDisplaySleep(bool flg);
}
