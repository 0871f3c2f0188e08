using System.Text.Json;

namespace Kuon.Closet.Outfit;

/// <summary>What the preset files' readers share.</summary>
internal static class PresetJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>An enumeration value given by name (or number) under the key; none when absent or unknown.</summary>
    public static T? Enum<T>(JsonElement e, string key) where T : struct, System.Enum
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), false, out var named) && System.Enum.IsDefined(named)
            && !int.TryParse(v.GetString(), out _)) return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && System.Enum.IsDefined(typeof(T), n)) return (T)(object)n;
        return null;
    }
}
