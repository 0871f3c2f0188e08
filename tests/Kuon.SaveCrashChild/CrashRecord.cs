using Kuon.Data.Records;

namespace Kuon.SaveCrashChild;

/// <summary>The main record of the crash run: a counter and enough payload that a write takes a while.</summary>
public sealed class CrashRecord : ISaveData
{
    public int counter;
    public List<int> payload = new();

    public void Initialize() { }
    public void OnLoad() { }
    public bool IsNeedSave() => true;
    public void OnSave() { }
}
