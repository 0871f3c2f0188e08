/*
 * Keeps one day's usage counters, such as tickets gained and spent, together with the date they
 * belong to. Property setters raise a change flag that IsNeedSave reports and OnSave clears.
 * ResetIfNewDay has to run before counting on a new day, or the amounts are added to the previous
 * day's. The date is converted to ticks just before writing and back after reading.
 */
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>Root record of the usage counters of the current UTC day.</summary>
public sealed class InfoData : ISaveData, ISerializationCallbackReceiver
{
    [MemoryOnly] private bool change;
    private long sendAnalyticsTick;
    [MemoryOnly] private DateTime sendAnalyticsTime;
    private uint consumeMemory;
    private uint consumeTicket;
    private uint getMemory;
    private uint getTicket;
    private uint adsStudy;
    private uint adsHighTouch;
    private uint adsLottery;
    private uint adsCacheClear;
    private uint changeColorCount;

    /// <summary>The UTC date the counters belong to.</summary>
    public DateTime SendAnalyticsTime { get => sendAnalyticsTime; set { sendAnalyticsTime = value; change = true; } }
    public uint ConsumeMemory { get => consumeMemory; set { consumeMemory = value; change = true; } }
    public uint ConsumeTicket { get => consumeTicket; set { consumeTicket = value; change = true; } }
    public uint GetMemory { get => getMemory; set { getMemory = value; change = true; } }
    public uint GetTicket { get => getTicket; set { getTicket = value; change = true; } }
    public uint AdsStudy { get => adsStudy; set { adsStudy = value; change = true; } }
    public uint AdsHighTouch { get => adsHighTouch; set { adsHighTouch = value; change = true; } }
    public uint AdsLottery { get => adsLottery; set { adsLottery = value; change = true; } }
    public uint AdsCacheClear { get => adsCacheClear; set { adsCacheClear = value; change = true; } }
    public uint ChangeColorCount { get => changeColorCount; set { changeColorCount = value; change = true; } }

    /// <summary>Starts the counters of a new UTC day.</summary>
    public void Reset(DateTime day)
    {
        // Assigns the fields directly and raises the flag once for the whole reset.
        sendAnalyticsTime = day;
        consumeMemory = consumeTicket = getMemory = getTicket = 0;
        adsStudy = adsHighTouch = adsLottery = adsCacheClear = changeColorCount = 0;
        change = true;
    }

    /// <summary>Resets the counters when the stored day is not the given UTC date; true when it did.</summary>
    public bool ResetIfNewDay(DateTime utcToday)
    {
        // Any difference in date resets, so a clock set back a day clears the counters as well;
        // the time of day is ignored.
        if (sendAnalyticsTime.Date == utcToday.Date) return false;
        Reset(utcToday.Date);
        return true;
    }

    /// <summary>
    /// With the minimum date stored, the first ResetIfNewDay call with a real date sees a new day
    /// and stamps it.
    /// </summary>
    public void Initialize() => sendAnalyticsTime = DateTime.MinValue;
    public void OnLoad() { }
    public bool IsNeedSave() => change;
    public void OnSave() => change = false;

    public void OnBeforeSerialize() => sendAnalyticsTick = sendAnalyticsTime.Ticks;
    public void OnAfterDeserialize() => sendAnalyticsTime = SavedTime.FromTicks(sendAnalyticsTick, nameof(sendAnalyticsTick));
}
