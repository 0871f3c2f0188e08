/*
 * Keeps the weight and height series, the weight goal and the diet screens' state in one saved
 * record. The property setters and the two series raise change flags; IsNeedSave reads all three
 * flags and OnSave lowers them together. Times are held as DateTime in memory and as ticks for
 * saving: OnBeforeSerialize fills the ticks, and OnAfterDeserialize turns them back, then repairs
 * a goal, goal mode or tutorial step that cannot be used.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Frame.Util;

namespace Kuon.Data.Records;

/// <summary>Root record of the weight and height series, the weight goal and the diet screens' flags.</summary>
public sealed class DietData : ISaveData, ISerializationCallbackReceiver
{
    public enum GoalWeight { Free = 0, Health = 1, Beauty = 2 }

    public const float ConstantWeightGoal = 54.0f;
    public const float ConstantHeight = 160.0f;
    /// <summary>The lowest tutorial progress there is (its waiting step).</summary>
    public const int FirstTutoState = -1;

    private DietRecord weightReco = new();
    private DietRecord heightReco = new();
    private float weightGoal;
    private bool sceneEnterFlag;
    /// <summary>
    /// Saved form of dietEnterTime, refreshed just before writing. Between saves it can lag behind,
    /// so code must read the DateTime field.
    /// </summary>
    private long dietEnterTimeTick;
    private GoalWeight goalWeightToggle = GoalWeight.Free;
    private int dietTutoState;
    private long shareRewardTick;
    private int shareRewardLimit = 1;
    private bool goalWeightTalkFlag;
    [MemoryOnly] private bool changed;
    [MemoryOnly] private DateTime dietEnterTime;
    [MemoryOnly] private DateTime shareRewardTime;

    public DietData()
    {
        dietEnterTime = Frame.Util.DateTimeEx.Now;
        dietEnterTimeTick = dietEnterTime.Ticks;
    }

    /// <summary>
    /// Hands out the live series: an edit through it raises that series' own flag, not the one
    /// here.
    /// </summary>
    public DietRecord WeightReco => weightReco;
    public DietRecord HeightReco => heightReco;
    /// <summary>
    /// Like the other setters, raises the flag even when the same value is assigned.
    /// </summary>
    public GoalWeight GoalWeighToggle { get => goalWeightToggle; set { goalWeightToggle = value; changed = true; } }
    public float WeightGoal { get => weightGoal; set { weightGoal = value; changed = true; } }
    public bool SceneEnterFlag { get => sceneEnterFlag; set { sceneEnterFlag = value; changed = true; } }
    public DateTime DietEnterTime { get => dietEnterTime; set { dietEnterTime = value; changed = true; } }
    public int DietTutoState { get => dietTutoState; set { dietTutoState = value; changed = true; } }
    public bool GoalWeightTalkFlag { get => goalWeightTalkFlag; set { goalWeightTalkFlag = value; changed = true; } }
    public DateTime ShareRewardTime { get => shareRewardTime; set { shareRewardTime = value; changed = true; } }
    public int ShareRewardLimit { get => shareRewardLimit; set { shareRewardLimit = value; changed = true; } }

    /// <summary>
    /// Writes the field directly, so the default of 54 does not by itself ask for a save. Before
    /// this call a new record's goal is 0.
    /// </summary>
    public void Initialize() => weightGoal = ConstantWeightGoal;
    public void OnLoad() { }
    public bool IsNeedSave() => changed || weightReco.Changed || heightReco.Changed;

    public void OnSave()
    {
        changed = false;
        // The series' flags must fall too, or IsNeedSave would stay true after a day was recorded.
        weightReco.Changed = false;
        heightReco.Changed = false;
    }

    public void OnBeforeSerialize()
    {
        dietEnterTimeTick = dietEnterTime.Ticks;
        shareRewardTick = shareRewardTime.Ticks;
    }

    public void OnAfterDeserialize()
    {
        dietEnterTime = SavedTime.FromTicks(dietEnterTimeTick, nameof(dietEnterTimeTick));
        shareRewardTime = SavedTime.FromTicks(shareRewardTick, nameof(shareRewardTick));
        // NaN needs its own test before the range check: every comparison with it is false, so it
        // would pass as in range.
        if (float.IsNaN(weightGoal))
        {
            Report($"目標体重が数値ではありません: {weightGoal}");
            weightGoal = ConstantWeightGoal;
        }
        else if (weightGoal < DietRecord.MinValue || weightGoal > DietRecord.MaxValue)
        {
            Report($"目標体重が範囲外です: {weightGoal}");
            // 350 becomes 300 and -5 becomes 0; an infinite goal also lands on the nearer bound.
            weightGoal = Math.Clamp(weightGoal, DietRecord.MinValue, DietRecord.MaxValue);
        }
        // An enum field can hold any integer, so a stored 5 is caught here and becomes Free.
        if (!Enum.IsDefined(goalWeightToggle))
        {
            Report($"目標体重の設定方法が不正です: {(int)goalWeightToggle}");
            goalWeightToggle = GoalWeight.Free;
        }
        // below the first step there is no step to resume: the tutorial starts over
        if (dietTutoState < FirstTutoState)
        {
            Report($"ダイエットモードのチュートリアル進行が不正です: {dietTutoState}");
            dietTutoState = 0;
        }
    }

    // a damaged record is an expected fault: one plain line, written even while the log is off
    private static void Report(string line) => Debug.WithLogOn(() => Debug.LogWarning(line));
}
