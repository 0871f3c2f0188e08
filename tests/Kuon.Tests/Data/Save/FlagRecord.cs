using Kuon.Data.Records;

using Kuon.Engine.Json;

namespace Kuon.Tests.Data.Save;

/// <summary>A record saved only when it changed, like the counters.</summary>
public sealed class FlagRecord : ISaveData
{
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
