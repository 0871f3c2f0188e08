/*
 * Pairs a number with a change flag that the Value setter raises, even for an equal number, and
 * OnSave clears.
 */
using Kuon.Data.Records;

using Kuon.Engine.Json;

namespace Kuon.SaveCrashChild;

/// <summary>A side record saved only when it changed.</summary>
public sealed class CrashCounter : ISaveData
{
    /// <summary>
    /// Writing here directly bypasses the flag, so IsNeedSave stays unchanged.
    /// </summary>
    public int value;
    [MemoryOnly] private bool change;

    public int Value
    {
        get => value;
        set { this.value = value; change = true; }
    }

    public void Initialize() { }
    public void OnLoad() { }
    public bool IsNeedSave() => change;
    public void OnSave() => change = false;
}
