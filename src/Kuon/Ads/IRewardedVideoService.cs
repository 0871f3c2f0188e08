namespace Kuon.Ads;

/// <summary>
/// The rewarded-video service the app talks to. Its events arrive on the main thread; the app registers for the
/// five events of a video once the service reports that it is initialised.
/// </summary>
public interface IRewardedVideoService
{
    event Action? Initialized;
    event Action? Loaded;
    event Action<int>? LoadFailed;
    event Action<int>? DisplayFailed;
    event Action? Hidden;
    event Action? RewardReceived;

    void SetSdkKey(string key);
    void SetCreativeDebuggerEnabled(bool enabled);
    void Initialize();
    void LoadRewardedAd(string unitId);
    bool IsRewardedAdReady(string unitId);
    void ShowRewardedAd(string unitId);
}
