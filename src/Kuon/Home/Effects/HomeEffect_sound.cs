/*
 * Turns a stream of input levels into changes of particle settings. Attach puts the behaviour on
 * an effect object, takes the parameter list from the effect file or keeps the built-in one, and
 * gives each parameter a particle system; Start then hands the component to the EffectSystem.
 * Levels come in through SetVolume, which on every tenth call maps the level with Position and
 * ValueAt and lets Write set the result on the particles.
 */
using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Frame.Effects;

namespace Kuon.Home.Effects;

/// <summary>The home effect whose particles follow the microphone level; it registers itself with the effect service.</summary>
public sealed class HomeEffect_sound : Component, IHomeEffectSound
{
    public const string BehaviourName = "HomeEffect_sound";
    /// <summary>Only every this many samples changes the particles.</summary>
    public const int Every = 10;

    /// <summary>
    /// Effect files choose a member by its exact name, so renaming one, odd spelling included,
    /// makes their entries fail to parse and be left out.
    /// </summary>
    public enum ParameterName
    {
        StartSpeed = 0,
        RateOverTime = 1,
        StartSize = 2,
        GravityModifier = 3,
        VelocityOverLifetimeLiniearY = 4,
        ShapeScaleY = 5,
    }

    public sealed class EffectSoundParameter
    {
        public bool Show;
        public bool Use;
        /// <summary>
        /// Attach fills this in where it is null; SetVolume passes over a parameter that has none.
        /// </summary>
        public ParticleSystem? particle;
        public ParameterName Param;
        public float VolumeMin = 0.01f;
        public float VolumeMax = 0.4f;
        /// <summary>
        /// The output runs from the Min pair at VolumeMin to the Max pair at VolumeMax; the two
        /// fields of a pair are the bounds a value is drawn between.
        /// </summary>
        public float EffectVolumeMin;
        public float EffectVolumeMin2;
        public float EffectVolumeMax;
        public float EffectVolumeMax2;

        public EffectSoundParameter() { }

        public EffectSoundParameter(bool use, ParameterName param, float low, float high)
        {
            Use = use;
            Param = param;
            // Both bounds of a pair are equal here, so the built-in parameters follow the level
            // exactly, with no random spread.
            EffectVolumeMin = EffectVolumeMin2 = low;
            EffectVolumeMax = EffectVolumeMax2 = high;
        }
    }

    public EffectSoundParameter[] Parameter =
    [
        new(true, ParameterName.StartSpeed, 10, 13),
        new(false, ParameterName.RateOverTime, 20, 600),
        new(false, ParameterName.StartSize, 0.05f, 0.5f),
        new(false, ParameterName.GravityModifier, 5, 20),
        new(false, ParameterName.VelocityOverLifetimeLiniearY, 5, 20),
    ];

    /// <summary>Samples since the last change, 0 to 9: it counts round, so weeks of samples never overflow it.</summary>
    public int volumecount;

    protected internal override void Start() => EffectSystem.Instance?.SetEffectSound(this);

    protected internal override void OnDestroy()
    {
        // Another sound effect may have registered itself since Start; the slot is cleared only
        // while it still holds this component, so the newer one stays connected.
        if (EffectSystem.Instance is { } es && ReferenceEquals(es.Sound, this)) es.SetEffectSound(null);
    }

    public void SetVolume(float level)
    {
        // Nine calls return here and the tenth goes on with its own level; the nine before it are
        // neither averaged nor kept.
        if (++volumecount < Every) return;
        volumecount = 0;
        var list = Parameter;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            if (!p.Use || p.particle is not { } ps) continue;
            Write(ps, p.Param, ValueAt(p, level));
        }
    }

    /// <summary>The value of a parameter at an input level: drawn between the two bounds at that level.</summary>
    public static float ValueAt(EffectSoundParameter p, float level)
    {
        // With the built-in StartSpeed (10 to 13) a level of 0.205 gives t = 0.195 / 0.39 = 0.5,
        // so both bounds are 11.5 and no draw is made.
        float t = Position(p, level);
        float lo = p.EffectVolumeMin + (p.EffectVolumeMax - p.EffectVolumeMin) * t;
        float hi = p.EffectVolumeMin2 + (p.EffectVolumeMax2 - p.EffectVolumeMin2) * t;
        if (lo == hi) return lo;
        // A file sets the four ends freely, so the bounds may cross; the smaller goes first to
        // give the draw an ordered range.
        return lo < hi ? RandomGen.Range(lo, hi) : RandomGen.Range(hi, lo);
    }

    /// <summary>Where the level lies in the input range, 0 to 1; a range without width is a threshold at its top.</summary>
    public static float Position(EffectSoundParameter p, float level)
    {
        // NaN would slip through both comparisons of the clamp below and reach the particles.
        if (float.IsNaN(level)) return 0;
        // Also catches a maximum below the minimum, and keeps the division below from a zero
        // width: with both at 0.2, a level of 0.19 gives 0 and 0.2 gives 1.
        if (!(p.VolumeMax > p.VolumeMin)) return level < p.VolumeMax ? 0 : 1;
        float t = (level - p.VolumeMin) / (p.VolumeMax - p.VolumeMin);
        return t < 0 ? 0 : t > 1 ? 1 : t;
    }

    private static void Write(ParticleSystem ps, ParameterName param, float value)
    {
        switch (param)
        {
            case ParameterName.StartSpeed: ps.StartSpeed = value; break;
            case ParameterName.RateOverTime: ps.RateOverTime = value < 0 ? 0 : value; break;
            case ParameterName.StartSize: ps.StartSize = value; break;
            case ParameterName.GravityModifier: ps.GravityModifier = value; break;
            case ParameterName.VelocityOverLifetimeLiniearY: ps.VelocityOverLifetimeY = value; break;
            case ParameterName.ShapeScaleY:
                // X and Z are read back so that the level changes the height alone.
                var s = ps.ShapeScale;
                ps.ShapeScale = new System.Numerics.Vector3(s.X, value, s.Z);
                break;
        }
    }

    /// <summary>
    /// Adds the behaviour to an effect object: every parameter drives the object's first particle system. The file may
    /// replace the parameters ("Parameter": a list of objects with the fields above, "Param" by name).
    /// </summary>
    public static void Attach(GameObject target, JsonElement? data)
    {
        // The object's own particle system wins; otherwise a child's is taken, even one that is
        // switched off at this moment.
        var particle = target.GetComponent<ParticleSystem>() ?? target.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        var list = ReadParameters(data) ?? null;
        target.AddComponent<HomeEffect_sound>(s =>
        {
            // Null means the file gave no list and the built-in parameters stay; an empty list is
            // not null and leaves nothing to drive.
            if (list != null) s.Parameter = list;
            foreach (var p in s.Parameter) p.particle ??= particle;
        });
    }

    private static EffectSoundParameter[]? ReadParameters(JsonElement? data)
    {
        // The kind is tested before TryGetProperty, which throws on an element that is not an
        // object.
        if (data is not { ValueKind: JsonValueKind.Object } d || !d.TryGetProperty("Parameter", out var arr) || arr.ValueKind != JsonValueKind.Array) return null;
        var list = new List<EffectSoundParameter>();
        foreach (var e in arr.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            // A missing second bound copies the first: EffectVolumeMin 5 without EffectVolumeMin2
            // gives 5 for both, so that end has no spread.
            var p = new EffectSoundParameter
            {
                Show = Bool(e, "Show", false),
                Use = Bool(e, "Use", false),
                VolumeMin = Num(e, "VolumeMin", 0.01f),
                VolumeMax = Num(e, "VolumeMax", 0.4f),
                EffectVolumeMin = Num(e, "EffectVolumeMin", 0),
                EffectVolumeMin2 = Num(e, "EffectVolumeMin2", Num(e, "EffectVolumeMin", 0)),
                EffectVolumeMax = Num(e, "EffectVolumeMax", 0),
                EffectVolumeMax2 = Num(e, "EffectVolumeMax2", Num(e, "EffectVolumeMax", 0)),
            };
            // An entry without a valid Param is dropped, since the enum's zero value would
            // otherwise make it drive StartSpeed.
            if (e.TryGetProperty("Param", out var pn) && pn.ValueKind == JsonValueKind.String && Enum.TryParse<ParameterName>(pn.GetString(), out var name)) p.Param = name;
            else
            {
                Debug.LogWarning("A sound effect parameter without a known Param is left out");
                continue;
            }
            list.Add(p);
        }
        return list.ToArray();
    }

    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// A number too large for a float reads as infinity and takes the fallback, like a missing key
    /// or a value of another kind.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : fallback;
}
