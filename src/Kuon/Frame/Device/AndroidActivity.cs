using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device;

/// <summary>The app's activity: the alarm that launched the app, its alarm flags, the ad flag.</summary>
public sealed class AndroidActivity : AndroidAdapter
{
    public AndroidActivity()
    {
        try { plugin = Plugins.Host.GetActivity(); }
        catch (Exception) { plugin = null; }
        if (plugin == null) Debug.LogWarning("AndroidActivity初期化失敗");
    }

    /// <summary>The identifier of the alarm that started or resumed the app; -1 when none.</summary>
    public int GetLaunchAlarmId()
    {
        int id = -1;
        CallMethod("GetLaunchAlarmId", ref id);
        return id;
    }

    public void ClearAlarmFlags()
    {
        Debug.Log("ClearAlarmFlags");
        CallMethod("ClearAlarmFlags");
    }

    /// <summary>True while a full-screen video is shown.</summary>
    public void SetShowAds(bool show) => CallStaticMethod("SetShowAds", show);
}
