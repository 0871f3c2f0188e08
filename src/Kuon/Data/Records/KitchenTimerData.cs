/*
 * Holds the kitchen timer's tutorial state, menu switch and share reward limit and time as plain
 * values that callers set; the reward time is kept as a DateTime in memory and stored as ticks.
 */
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>Kitchen-timer progress and its daily share reward.</summary>
public sealed class KitchenTimerData : ISerializationCallbackReceiver
{
    private int tutorialKitchenTimerState;
    private long shareRewardTick;
    [MemoryOnly] private DateTime shareRewardTime;
    private int shareRewardLimit = 1;
    private bool showMenu = true;

    public int TutorialKitchenTimerState { get => tutorialKitchenTimerState; set => tutorialKitchenTimerState = value; }
    public DateTime ShareRewardTime { get => shareRewardTime; set => shareRewardTime = value; }
    public int ShareRewardLimit { get => shareRewardLimit; set => shareRewardLimit = value; }
    public bool ShowMenu { get => showMenu; set => showMenu = value; }

    /// <summary>
    /// Must run before writing, since the setter changes only the DateTime and not the stored
    /// ticks.
    /// </summary>
    public void OnBeforeSerialize() => shareRewardTick = shareRewardTime.Ticks;
    public void OnAfterDeserialize() => shareRewardTime = SavedTime.FromTicks(shareRewardTick, nameof(shareRewardTick));
}
