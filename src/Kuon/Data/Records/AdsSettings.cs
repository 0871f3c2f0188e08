/*
 * Holds a video count and a last-ad time that lives in memory as a DateTime and is stored as
 * ticks, converted by the two serialization callbacks.
 */
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>Rewarded-video counters kept in the stored record.</summary>
public sealed class AdsSettings : ISerializationCallbackReceiver
{
    private int videoAdCount;
    private long lastAdsTick;
    [MemoryOnly] private DateTime lastAdsTime;

    public int VideoAdCount { get => videoAdCount; set => videoAdCount = value; }
    public DateTime LastAdsTime { get => lastAdsTime; set => lastAdsTime = value; }

    /// <summary>
    /// Only the count returns to zero; the last time stays.
    /// </summary>
    public void Reset() => videoAdCount = 0;

    public void OnBeforeSerialize() => lastAdsTick = lastAdsTime.Ticks;
    public void OnAfterDeserialize() => lastAdsTime = SavedTime.FromTicks(lastAdsTick, nameof(lastAdsTick));
}
