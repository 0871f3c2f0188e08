/*
 * Holds three piecewise-linear curves and reads them from a JSON text asset. Load parses the asset
 * and hands each named array to Read, which builds a sorted Curve or returns null so that the
 * default takes its place. Callers then sample the curves with Evaluate and use FirstTime and
 * LastTime as the ends of the time range.
 */
using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The look-at's curves (content "Data/CharaLookAtData"): the look's weight over time, and pointer position to parameter position for the face and the body.</summary>
public sealed class CharaLookAtData
{
    public const string Path = "Data/CharaLookAtData";

    /// <summary>A curve of [time, value] keys, straight between them and flat beyond the ends.</summary>
    public sealed class Curve(IReadOnlyList<(float Time, float Value)> keys)
    {
        /// <summary>
        /// An empty list becomes the single key (0, 0), so Keys[0] and Keys[^1] exist for every
        /// curve.
        /// </summary>
        public IReadOnlyList<(float Time, float Value)> Keys { get; } = keys.Count > 0 ? keys : [(0, 0)];
        public float FirstTime => Keys[0].Time;
        public float LastTime => Keys[^1].Time;

        public static Curve Linear => new([(0, 0), (1, 1)]);

        public float Evaluate(float t)
        {
            var k = Keys;
            // Written as a negation so that NaN, which fails every comparison, also gets the first
            // value.
            if (!(t > k[0].Time)) return k[0].Value;
            for (int i = 1; i < k.Count; i++)
            {
                if (t > k[i].Time) continue;
                var (t0, v0) = k[i - 1];
                var (t1, v1) = k[i];
                // With keys (0, 0) and (0.2, 1), t = 0.05 gives 0 + 1 * 0.05 / 0.2 = 0.25.
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
            return k[^1].Value;
        }
    }

    public Curve Interpolation { get; init; } = new([(0, 0), (0.2f, 1)]);
    public Curve FaceInterpolation { get; init; } = Curve.Linear;
    public Curve BodyInterpolation { get; init; } = Curve.Linear;

    /// <summary>The content's curves; the defaults (with a warning) when the file is missing or damaged.</summary>
    public static CharaLookAtData Load()
    {
        var text = Assets.Load<TextAsset>(Path)?.Text;
        if (text == null) { Debug.LogWarning($"{Path} is missing: the look-at uses straight curves"); return new(); }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            // Each curve falls back separately, so one absent entry does not discard the others.
            return new CharaLookAtData
            {
                Interpolation = Read(r, "interpolation") ?? new([(0, 0), (0.2f, 1)]),
                FaceInterpolation = Read(r, "faceInterpolation") ?? Curve.Linear,
                BodyInterpolation = Read(r, "bodyInterpolation") ?? Curve.Linear,
            };
        }
        catch (JsonException e) { Debug.LogWarning($"{Path} cannot be read ({e.Message}): the look-at uses straight curves"); return new(); }
    }

    private static Curve? Read(JsonElement root, string name)
    {
        // Null means no usable curve here and lets Load choose the default.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array) return null;
        var keys = new List<(float, float)>();
        foreach (var k in arr.EnumerateArray())
            if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 && k[0].TryGetSingle(out var t) && k[1].TryGetSingle(out var v) && float.IsFinite(t) && float.IsFinite(v))
                keys.Add((t, v));
        // Evaluate walks the keys forward and the first and last keys serve as the time limits, so
        // they must be in ascending time whatever the file's order.
        keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return keys.Count == 0 ? null : new Curve(keys);
    }
}
