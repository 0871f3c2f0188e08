using System.Text.Json;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Frame.Util;

namespace Kuon.Closet.Outfit;

/// <summary>
/// A shipped list of outfits: the preset outfits ("Data/PresetCoordinateData", each with its name) or the
/// memorial outfits ("Data/MemorialCoordinateData", each with the month × 100 + day it is for).
/// </summary>
public sealed class PresetCoordinateData
{
    public const string ResourcePath = "Data/PresetCoordinateData";
    public const string PresetName = "Data/PresetCoordinateData";
    public const string MemorialName = "Data/MemorialCoordinateData";

    private readonly List<CoordinateData> presetDataList;

    public PresetCoordinateData(IEnumerable<CoordinateData> outfits) => presetDataList = outfits.ToList();

    public IReadOnlyList<CoordinateData> PresetDataList => presetDataList;

    /// <summary>The list at the content path; none (logged) when it is missing or cannot be read.</summary>
    public static PresetCoordinateData? Load(string path)
    {
        if (Assets.IsRegistered(path)) return Assets.Load<PresetCoordinateData>(path);
        var text = Assets.Load<TextAsset>(path)?.Text;
        if (text == null)
        {
            CoordLog.LogWarning($"{path} is missing: no outfit of that list is drawn");
            return null;
        }
        var problems = new List<string>();
        var data = Parse(text, problems);
        foreach (var p in problems) CoordLog.LogWarning($"{path}: {p}");
        return data;
    }

    /// <summary>Empties <paramref name="dst"/>'s list and gives it <paramref name="src"/>'s outfits (the same records).</summary>
    public static void CopyCoordData(PresetCoordinateData dst, PresetCoordinateData src)
    {
        if (ReferenceEquals(dst, src)) return;
        dst.presetDataList.Clear();
        dst.presetDataList.AddRange(src.presetDataList);
    }

    /// <summary>The lists are content: the app never writes them.</summary>
    public static void SavePresetData(PresetCoordinateData data) { }

    /// <summary>
    /// Reads a list: {"presetDataList": [{"clothIdList": [ids…], "coordName": "…", "memorialDate": 1224}, …]}
    /// ("coordName" and "memorialDate" as the list needs them). Entries that cannot be read are named in
    /// <paramref name="problems"/> and left out; none when the text is no such object.
    /// </summary>
    public static PresetCoordinateData? Parse(string json, List<string> problems)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, PresetJson.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("presetDataList", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add("no list \"presetDataList\"");
                return null;
            }
            var outfits = new List<CoordinateData>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (Read(e) is { } coord) outfits.Add(coord);
                else problems.Add($"presetDataList[{i}]: expected a \"clothIdList\" of item ids, a \"coordName\" text and a \"memorialDate\" number where given");
                i++;
            }
            return new PresetCoordinateData(outfits);
        }
        catch (JsonException e)
        {
            problems.Add($"cannot be read ({e.Message})");
            return null;
        }
    }

    private static CoordinateData? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("clothIdList", out var ids) || ids.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>();
        foreach (var id in ids.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var n)) return null;
            list.Add(n);
        }
        var coord = new CoordinateData { ClothIdList = list.Distinct().ToArray() };
        if (e.TryGetProperty("coordName", out var name))
        {
            if (name.ValueKind != JsonValueKind.String) return null;
            coord.CoordName = name.GetString()!;
        }
        if (e.TryGetProperty("memorialDate", out var date))
        {
            if (date.ValueKind != JsonValueKind.Number || !date.TryGetInt32(out var d)) return null;
            coord.MemorialDate = d;
        }
        return coord;
    }
}
