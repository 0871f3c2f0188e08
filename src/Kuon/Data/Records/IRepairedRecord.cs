namespace Kuon.Data.Records;

/// <summary>A root record that had to mend damage while it was read: what it could not keep, so the stored copy is kept aside.</summary>
public interface IRepairedRecord
{
    /// <summary>What was dropped while reading, or null when the record read whole.</summary>
    string? RepairNote { get; }
}
