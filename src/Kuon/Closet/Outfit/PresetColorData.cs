/*
 * Supplies the list that pairs colour categories with reference colours. Load prefers an object
 * already registered under the content path and otherwise parses the text asset there, logging
 * whatever Parse reports. Parse drops single bad entries but gives null when the text as a whole
 * is unusable, so callers must handle both null and a shortened list.
 */
using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using ColorCategory = Kuon.Data.Master.ClothesInfo.Parameter.Color;

namespace Kuon.Closet.Outfit;

/// <summary>The reference colour of every colour category (content "Data/PresetColorData").</summary>
public sealed class PresetColorData
{
    public const string ResourcePath = "Data/PresetColorData";

    /// <summary>One category and its reference colour.</summary>
    public sealed class ColorData(ColorCategory clothColor, Color colorValue)
    {
        public ColorCategory ClothColor { get; } = clothColor;
        public Color ColorValue { get; } = colorValue;
    }

    private readonly List<ColorData> colorDataList;

    /// <summary>
    /// Copies the sequence, so later changes to the caller's collection do not reach this object.
    /// </summary>
    public PresetColorData(IEnumerable<ColorData> colors) => colorDataList = colors.ToList();

    public IReadOnlyList<ColorData> ColorDataList => colorDataList;

    /// <summary>The content's list; none (logged) when it is missing or cannot be read.</summary>
    public static PresetColorData? Load()
    {
        if (Assets.IsRegistered(ResourcePath)) return Assets.Load<PresetColorData>(ResourcePath);
        var text = Assets.Load<TextAsset>(ResourcePath)?.Text;
        if (text == null)
        {
            CoordLog.LogWarning($"{ResourcePath} is missing: recoloured clothes get no colour category");
            return null;
        }
        var problems = new List<string>();
        var data = Parse(text, problems);
        // Runs before the return even when data is null, since that is when the problem text
        // explains why.
        foreach (var p in problems) CoordLog.LogWarning($"{ResourcePath}: {p}");
        return data;
    }

    /// <summary>
    /// Reads the list: {"colorDataList": [{"ClothColor": "Red", "ColorValue": [r, g, b, a]}, …]}, channels 0 to 1.
    /// Entries that cannot be read are named in <paramref name="problems"/> and left out; none when the text is no such object.
    /// </summary>
    public static PresetColorData? Parse(string json, List<string> problems)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, PresetJson.Options);
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("colorDataList", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add("no list \"colorDataList\"");
                return null;
            }
            var colors = new List<ColorData>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object && PresetJson.Enum<ColorCategory>(e, "ClothColor") is { } category && ReadColor(e) is { } color)
                    colors.Add(new ColorData(category, color));
                else problems.Add($"colorDataList[{i}]: expected a \"ClothColor\" (a colour category) and a \"ColorValue\" of four numbers from 0 to 1");
                // Counts rejected entries too, so the reported index is the position in the text:
                // if the second entry is bad, the message says [1].
                i++;
            }
            // An empty array ends here as an object without colours, which is distinct from the
            // null of an unreadable text.
            return new PresetColorData(colors);
        }
        catch (JsonException e)
        {
            problems.Add($"cannot be read ({e.Message})");
            return null;
        }
    }

    private static Color? ReadColor(JsonElement e)
    {
        if (!e.TryGetProperty("ColorValue", out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) return null;
        var c = new float[4];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            // Values out of range are refused, not scaled or clamped: a channel of 255 makes the
            // whole colour null, and Parse then leaves out that entry.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out var f) || !(f >= 0 && f <= 1)) return null;
            c[i++] = f;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }
}
