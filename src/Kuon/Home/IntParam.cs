using System.Text.Json;

namespace Kuon.Home;

/// <summary>One animator integer a state behaviour sets on entry: a random or computed value in a range, or its default.</summary>
public sealed record IntParam(string Name, int Min, int Max, bool DisableWhenEvent, int DefaultValue)
{
    /// <summary>The behaviour's "intParames" list from its controller data; malformed entries are skipped.</summary>
    public static IReadOnlyList<IntParam> ListOf(JsonElement data)
    {
        var list = new List<IntParam>();
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("intParames", out var arr) || arr.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in arr.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) continue;
            list.Add(new IntParam(n.GetString()!, Int(e, "min"), Int(e, "max"),
                e.TryGetProperty("DisableWhenEvent", out var d) && d.ValueKind == JsonValueKind.True, Int(e, "DefaultValue")));
        }
        return list;
    }

    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
}
