using System.Net.NetworkInformation;
using Kuon.Engine.Core;
using Kuon.Frame.Analytics;
using Kuon.Frame.Device;
using Kuon.Frame.Screen;
using Kuon.Frame.Services;
using Kuon.Frame.Skins;

namespace Kuon.Frame.Startup;

/// <summary>Logging before the first scene, the network check, and the plain services made in a fixed order at launch.</summary>
public sealed class AppSystem : SingletonMono<AppSystem>
{
    /// <summary>The engine's log off (KUON_LOG=1 keeps it on); runs before the first scene loads.</summary>
    public static void PreInitialize() => Debug.Enabled = Environment.GetEnvironmentVariable("KUON_LOG") == "1";

    /// <summary>Whether some network interface other than the loopback is up.</summary>
    public static bool IsNetworkConnect()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() && NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>After the systems object has loaded without a save error: the plain services, then the saved skin applied.</summary>
    public static void InitializeSystem()
    {
        AndroidSystem.CreateInstance();
        AnalyticsSystem.CreateInstance();
        DeviceSystem.CreateInstance();
        VibrateSystem.CreateInstance();
        // after a transfer the saved skin may have changed: reload it and refresh every skinned element
        SkinSystem.Instance.Reset();
    }
}
