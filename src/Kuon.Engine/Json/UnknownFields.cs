using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kuon.Engine.Json;

/// <summary>
/// The keys a record was read with that none of its fields has (written by a newer version), kept beside the
/// record object and written back with it, so reading and writing a newer file loses none of it.
/// </summary>
internal static class UnknownFields
{
    private static readonly ConditionalWeakTable<object, Dictionary<string, JsonElement>> bags = new();

    public static Dictionary<string, JsonElement>? Of(object record) => bags.TryGetValue(record, out var bag) ? bag : null;

    public static void Set(object record, Dictionary<string, JsonElement>? bag)
    {
        if (bag == null) bags.Remove(record);
        else bags.AddOrUpdate(record, bag);
    }
}
