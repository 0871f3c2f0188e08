namespace Kuon.Data.Records;

/// <summary>The sleep record and the sleep-time goal.</summary>
public sealed class SleepData
{
    private SleepRecord sleepTimeReco = new();
    private int sleepTimeGoal = 8;

    public SleepRecord SleepReco => sleepTimeReco;
    public int SleepTimeGoal { get => sleepTimeGoal; set => sleepTimeGoal = value; }
}
