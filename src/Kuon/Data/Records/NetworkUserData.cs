
/*
 * Stores one closed flag, which starts as true on first launch; setting it marks the record as
 * changed until OnSave clears the mark.
 */
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>Root record of the online trend service's state.</summary>
public sealed class NetworkUserData : ISaveData
{
    [MemoryOnly] private bool change;
    private bool isClose;

    public bool IsClose { get => isClose; set { isClose = value; change = true; } }

    public void Initialize() => isClose = true;
    public void OnLoad() { }
    public bool IsNeedSave() => change;
    public void OnSave() => change = false;
}
