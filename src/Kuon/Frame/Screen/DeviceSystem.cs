using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Services;

namespace Kuon.Frame.Screen;

/// <summary>Whether the display may dim and sleep while the app is shown.</summary>
public sealed class DeviceSystem : Singleton<DeviceSystem>
{
    public DeviceSystem() => SetSleep(true);

    /// <summary>True: the desktop's own setting; false: the display is kept awake.</summary>
    public static bool SleepAllowed { get; private set; } = true;

    public static void SetSleep(bool enable)
    {
        SleepAllowed = enable;
        if (enable) DisplaySleepInhibitor.Release();
        else DisplaySleepInhibitor.Hold();
    }
}
