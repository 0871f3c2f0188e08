using Kuon.Data.Master;
using Kuon.Engine.Core;

namespace Kuon.Data.Records;

/// <summary>
/// Where the saved records reach the services around them: the save request, the other live root
/// records and the master-data values they clamp against. Until those services are present the
/// links do nothing (no save is requested, no root is found, no limit applies).
/// </summary>
internal static class RecordServices
{
    /// <summary>Requests an asynchronous save of every changed record.</summary>
    public static Action RequestSave { get; set; } = () => { };
    /// <summary>The live main record, or null before start-up has placed it.</summary>
    public static Func<SaveData?> CurrentSaveData { get; set; } = () => null;
    /// <summary>The live usage-counter record, or null.</summary>
    public static Func<InfoData?> CurrentInfoData { get; set; } = () => null;
    /// <summary>The most of a counted item the user may hold; null when the item table is not at hand.</summary>
    public static Func<Master.ItemInfo.Item.ID, int?> ItemMax { get; set; } = _ => null;
    /// <summary>Upper bounds of the three relation counters from the relation rows in force; null when unknown.</summary>
    public static Func<int?> MustExp { get; set; } = () => null;
    public static Func<int?> AddMustExp { get; set; } = () => null;
    public static Func<int?> VoiceMustExp { get; set; } = () => null;

    static RecordServices() => Kuon.Engine.Core.EngineHooks.OnShutdown(Reset);

    internal static void Reset()
    {
        RequestSave = () => { };
        CurrentSaveData = () => null;
        CurrentInfoData = () => null;
        ItemMax = _ => null;
        MustExp = AddMustExp = VoiceMustExp = () => null;
    }
}
