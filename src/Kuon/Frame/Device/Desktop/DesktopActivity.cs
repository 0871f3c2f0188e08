using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The app's activity on a desktop: the alarm that started the app comes from the command line.</summary>
public sealed class DesktopActivity
{
    public const string ClassName = "kuon.desktop.Activity";

    private static int? launchAlarmId;

    static DesktopActivity() => EngineHooks.OnShutdown(() =>
    {
        launchAlarmId = null;
        ShowAds = false;
    });

    /// <summary>The alarm that started or resumed the app, -1 for none; the --alarm-id option unless set here.</summary>
    public static int LaunchAlarmId
    {
        get => launchAlarmId ?? AppOptions.Current.AlarmId;
        set => launchAlarmId = value;
    }

    /// <summary>True while a full-screen video is shown.</summary>
    public static bool ShowAds { get; private set; }

    public int GetLaunchAlarmId() => LaunchAlarmId;

    public void ClearAlarmFlags() => LaunchAlarmId = -1;

    public static void SetShowAds(bool show) => ShowAds = show;
}
