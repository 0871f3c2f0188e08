using Kuon.Data;
using Kuon.Engine.Json;

namespace Kuon.Tests.Data.Save;

/// <summary>A main record: always saved, like the real one.</summary>
public sealed class MainRecord : ISaveData
{
    public int counter;
    public string note = "constructed";
    public List<int> items = new();

    public void Initialize() => note = "fresh";
    public void OnLoad() => LoadCount++;
    public bool IsNeedSave() => true;
    public void OnSave() { }

    [MemoryOnly] internal int LoadCount;
}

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
