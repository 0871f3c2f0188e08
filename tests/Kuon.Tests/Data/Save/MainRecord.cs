/*
 * Gives tests a record whose note tells an initialised one from a merely constructed one, and
 * whose LoadCount shows how often OnLoad ran.
 */
using Kuon.Data.Records;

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
