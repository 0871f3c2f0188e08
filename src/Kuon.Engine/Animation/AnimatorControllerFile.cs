/*
 * Turns JSON text into a finished AnimatorController or refuses it with a FormatException. Decode
 * turns bytes into text for Parse, which fills the nested definition classes, checks format and
 * version and hands over to Build. Build goes through parameters, then clips, then layers, because
 * states look up clips by name and conditions look up parameters. Within a layer the states come
 * before the transitions that name them. The definition classes hold unchecked input, nulls
 * included, and a refusal stops the build before a partial controller can be returned.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>
/// An animator controller as a JSON file (".controller.json", format "kuon-controller", version 1): its
/// parameters (float, int, bool, trigger), clips (tracks of keys [time, value] on model parameters, part
/// opacities or object properties), and layers (weight, default state, states with name, tag, clip, speed and
/// behaviours, transitions with conditions, exit time and duration).
/// </summary>
public sealed class AnimatorControllerFile
{
    public const string Extension = ".controller.json";
    public const string FormatName = "kuon-controller";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes files with the earlier number
    /// unreadable unless Parse is changed too.
    /// </summary>
    public const int CurrentVersion = 1;

    /// <summary>
    /// A key missing from the JSON leaves the initial value in place, here and in the nested
    /// classes. An explicit null overwrites it, which is why Build guards lists and strings that
    /// are not declared nullable.
    /// </summary>
    public string Format { get; set; } = FormatName;
    public int Version { get; set; } = CurrentVersion;
    public List<ParameterDef> Parameters { get; set; } = new();
    public List<ClipDef> Clips { get; set; } = new();
    public List<LayerDef> Layers { get; set; } = new();

    public sealed class ParameterDef
    {
        public string Name { get; set; } = "";
        /// <summary>"float", "int", "bool" or "trigger".</summary>
        public string Type { get; set; } = "float";
        public float Default { get; set; }
    }

    public sealed class ClipDef
    {
        public string Name { get; set; } = "";
        public float Length { get; set; }
        public bool Loop { get; set; }
        public List<TrackDef> Tracks { get; set; } = new();
        /// <summary>
        /// Null rather than an empty list by default, so ToJson leaves the key out.
        /// </summary>
        public List<EventDef>? Events { get; set; }
    }

    public sealed class TrackDef
    {
        /// <summary>The object below the animator's ("" is its own).</summary>
        public string Path { get; set; } = "";
        /// <summary>"parameter", "part" or a property name (positionX, alpha, active, ...).</summary>
        public string Property { get; set; } = "parameter";
        /// <summary>The parameter's or part's name.</summary>
        public string Name { get; set; } = "";
        /// <summary>
        /// One ease applies to the whole track; Build matches the name without regard to case.
        /// </summary>
        public string Ease { get; set; } = "linear";
        /// <summary>[time, value] pairs in ascending time.</summary>
        public List<float[]> Keys { get; set; } = new();
    }

    public sealed class EventDef
    {
        public float Time { get; set; }
        public string Function { get; set; } = "";
    }

    public sealed class LayerDef
    {
        public string Name { get; set; } = "";
        /// <summary>
        /// Build clamps this to 0..1. The animator plays layer 0 at full weight whatever is set
        /// here.
        /// </summary>
        public float Weight { get; set; } = 1;
        public string Default { get; set; } = "";
        public List<StateDef> States { get; set; } = new();
        public List<TransitionDef> Transitions { get; set; } = new();
    }

    public sealed class StateDef
    {
        public string Name { get; set; } = "";
        public string Tag { get; set; } = "";
        /// <summary>
        /// Null or empty gives a state without a clip, which is allowed.
        /// </summary>
        public string? Clip { get; set; }
        public float Speed { get; set; } = 1;
        public List<BehaviourDef>? Behaviours { get; set; }
    }

    public sealed class BehaviourDef
    {
        public string Type { get; set; } = "";
        /// <summary>
        /// Kept as raw JSON because its shape depends on the kind; the handler registered for Type
        /// receives it with the behaviour.
        /// </summary>
        public JsonElement? Data { get; set; }
    }

    public sealed class TransitionDef
    {
        /// <summary>The source state; none: from any state.</summary>
        public string? From { get; set; }
        public string To { get; set; } = "";
        public List<ConditionDef> Conditions { get; set; } = new();
        /// <summary>Also waits until the source state's normalised time reaches this; none waits for nothing.</summary>
        public float? ExitTime { get; set; }
        public float Duration { get; set; }
    }

    public sealed class ConditionDef
    {
        public string Parameter { get; set; } = "";
        /// <summary>"if", "ifNot", "greater", "less", "equals" or "notEqual".</summary>
        public string Mode { get; set; } = "if";
        public float Threshold { get; set; }
    }

    /// <summary>
    /// Shared by reading and writing, so both use camelCase keys. Comments and trailing commas are
    /// tolerated on reading only, and a file read and written back loses its comments.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// Writes the definitions as they stand; the checks run only in Parse and Build.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads and checks a controller file; a <see cref="FormatException"/> says what is wrong.</summary>
    public static AnimatorController Parse(string json)
    {
        AnimatorControllerFile? f;
        // The JSON error becomes a FormatException because that is the only kind Decode catches.
        try { f = JsonSerializer.Deserialize<AnimatorControllerFile>(json, Options); }
        catch (JsonException e) { throw new FormatException($"not a controller file ({e.Message})"); }
        // Reached by the JSON literal null. Empty text already fails as a JsonException above.
        if (f == null) throw new FormatException("the file is empty");
        if (f.Format != FormatName) throw new FormatException($"the format is \"{f.Format}\", not \"{FormatName}\"");
        if (f.Version != CurrentVersion) throw new FormatException($"version {f.Version} is not supported (this program reads version {CurrentVersion})");
        return f.Build();
    }

    /// <summary>The controller this file describes, checked.</summary>
    public AnimatorController Build()
    {
        var c = new AnimatorController();
        // An explicit null list counts as empty here and in the loops below.
        foreach (var p in Parameters ?? new())
        {
            if (p == null || string.IsNullOrEmpty(p.Name)) throw new FormatException("a parameter has no name");
            var type = p.Type switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw new FormatException($"parameter \"{p.Name}\": the type \"{p.Type}\" is not float, int, bool or trigger"),
            };
            if (c.Parameters.ContainsKey(p.Name)) throw new FormatException($"parameter \"{p.Name}\" is listed twice");
            if (!float.IsFinite(p.Default)) throw new FormatException($"parameter \"{p.Name}\": the default is not a number");
            // The animator stores every value as a float and GetInteger cuts off the fraction, so
            // an int default is rounded first: 2.7 becomes 3, not 2. Halves go to the even number,
            // so 2.5 becomes 2.
            c.Parameter(p.Name, type, type == AnimatorParameterType.Int ? MathF.Round(p.Default) : p.Default);
        }
        // Clip names are case-sensitive. The clips reach the controller only through the states
        // that use them.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var cl in Clips ?? new())
        {
            if (cl == null || string.IsNullOrEmpty(cl.Name)) throw new FormatException("a clip has no name");
            string where = $"clip \"{cl.Name}\"";
            // Zero passes; negative, NaN and infinite lengths do not. The negated comparison is
            // true for NaN, which a plain "less than 0" would let by.
            if (!(cl.Length >= 0) || !float.IsFinite(cl.Length)) throw new FormatException($"{where}: the length must be 0 or more seconds");
            var tracks = new List<ClipTrack>();
            foreach (var t in cl.Tracks ?? new())
            {
                if (t == null) throw new FormatException($"{where}: a track is empty");
                var prop = Property(t.Property, where);
                // The "or" belongs to the pattern and binds before the &&, so a name is required
                // for both of these kinds and for no other property.
                if (prop is ClipProperty.ModelParameter or ClipProperty.PartOpacity && string.IsNullOrEmpty(t.Name))
                    throw new FormatException($"{where}: a {t.Property} track has no name");
                var keys = new List<(float, float)>();
                foreach (var k in t.Keys ?? new())
                {
                    if (k == null || k.Length != 2 || !float.IsFinite(k[0]) || !float.IsFinite(k[1])) throw new FormatException($"{where}, track \"{t.Name}\": a key must be [time, value]");
                    // Only a step back in time is refused. Keys [1, 0] and [1, 5] may follow each
                    // other, while [1, 0] and [0.5, 5] may not.
                    if (keys.Count > 0 && k[0] < keys[^1].Item1) throw new FormatException($"{where}, track \"{t.Name}\": the keys must be in time order");
                    keys.Add((k[0], k[1]));
                }
                if (!Enum.TryParse<Ease>(t.Ease ?? "linear", true, out var ease)) throw new FormatException($"{where}, track \"{t.Name}\": the ease \"{t.Ease}\" is not known");
                tracks.Add(new ClipTrack(t.Path ?? "", prop, keys.ToArray()) { Name = t.Name ?? "", Ease = ease });
            }
            var clip = new AnimationClip(cl.Name, cl.Length, cl.Loop, tracks.ToArray());
            // Unlike the other lists, an empty event or one without a function is dropped silently
            // instead of refusing the file.
            foreach (var e in cl.Events ?? new()) if (e != null && !string.IsNullOrEmpty(e.Function)) clip.WithEvent(e.Time, e.Function);
            if (!clips.TryAdd(cl.Name, clip)) throw new FormatException($"{where} is listed twice");
        }
        foreach (var l in Layers ?? new())
        {
            if (l == null || string.IsNullOrEmpty(l.Name)) throw new FormatException("a layer has no name");
            string where = $"layer \"{l.Name}\"";
            // A weight outside the range is pulled in, so 1.5 becomes 1 and -0.2 becomes 0; one
            // that is not finite becomes 1.
            var layer = new AnimatorLayer(l.Name, l.Default ?? "") { Weight = float.IsFinite(l.Weight) ? Math.Clamp(l.Weight, 0, 1) : 1 };
            foreach (var s in l.States ?? new())
            {
                if (s == null || string.IsNullOrEmpty(s.Name)) throw new FormatException($"{where}: a state has no name");
                // Find sees the states added so far, so this catches the second of two equal
                // names.
                if (layer.Find(s.Name) != null) throw new FormatException($"{where}: the state \"{s.Name}\" is listed twice");
                AnimationClip? clip = null;
                // The lookup fills clip as a side effect. Without a clip name it is skipped and
                // clip stays null.
                if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip)) throw new FormatException($"{where}, state \"{s.Name}\": the clip \"{s.Clip}\" does not exist");
                var behaviours = new List<StateBehaviour>();
                foreach (var b in s.Behaviours ?? new())
                {
                    if (b == null || string.IsNullOrEmpty(b.Type)) throw new FormatException($"{where}, state \"{s.Name}\": a behaviour has no type");
                    if (b.Data is { } d && d.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}, state \"{s.Name}\": the data of \"{b.Type}\" must be an object");
                    // The clone does not depend on the JSON document it was read from, so the
                    // controller can outlive the parsed file.
                    behaviours.Add(b.Data is { } data ? new StateBehaviour(b.Type, data.Clone()) : new StateBehaviour(b.Type));
                }
                // Only a speed that is not finite is replaced; zero and negative speeds are kept.
                layer.States.Add(new AnimatorState(s.Name, clip, s.Tag ?? "") { Speed = float.IsFinite(s.Speed) ? s.Speed : 1, Behaviours = behaviours });
            }
            // A layer without states passes whatever its default says, and the animator then skips
            // it because it has no current state.
            if (layer.States.Count > 0 && layer.Find(layer.DefaultState) == null) throw new FormatException($"{where}: the default state \"{l.Default}\" does not exist");
            foreach (var t in l.Transitions ?? new())
            {
                if (t == null) throw new FormatException($"{where}: a transition is empty");
                string tw = $"{where}, transition to \"{t.To}\"";
                // The layer's states are all in place by now, so a transition may name a state
                // listed anywhere in the same layer, but not one in another layer.
                if (layer.Find(t.To ?? "") == null) throw new FormatException($"{tw}: that state does not exist");
                // Only null means any state. An empty string is looked up as a name and refused,
                // since no state can have an empty name.
                if (t.From != null && layer.Find(t.From) == null) throw new FormatException($"{tw}: the state \"{t.From}\" does not exist");
                var conds = new List<AnimatorCondition>();
                foreach (var k in t.Conditions ?? new())
                {
                    if (k == null) throw new FormatException($"{tw}: a condition is empty");
                    // The animator reads an unknown parameter as 0 without a warning, so a
                    // misspelt name has to be caught here. Any mode may go with any parameter
                    // type, since the values are all floats.
                    if (!c.Parameters.ContainsKey(k.Parameter ?? "")) throw new FormatException($"{tw}: the parameter \"{k.Parameter}\" does not exist");
                    var mode = k.Mode switch
                    {
                        "if" => AnimatorConditionMode.If,
                        "ifNot" => AnimatorConditionMode.IfNot,
                        "greater" => AnimatorConditionMode.Greater,
                        "less" => AnimatorConditionMode.Less,
                        "equals" => AnimatorConditionMode.Equals,
                        "notEqual" => AnimatorConditionMode.NotEqual,
                        _ => throw new FormatException($"{tw}: the mode \"{k.Mode}\" is not known"),
                    };
                    // Parameter cannot be null here: the check above looks null up as "", and
                    // parameters with an empty name were refused.
                    conds.Add(new AnimatorCondition(k.Parameter!, mode, k.Threshold));
                }
                if (!(t.Duration >= 0) || !float.IsFinite(t.Duration)) throw new FormatException($"{tw}: the duration must be 0 or more seconds");
                // File order is priority, because the animator takes the first transition that
                // holds. An exit time of 0.9 on a state 2 seconds long waits until 1.8 seconds.
                // Without one, the 1 is only a filler that HasExitTime switches off.
                layer.Transitions.Add(new AnimatorTransition(t.From, t.To!, conds.ToArray())
                {
                    HasExitTime = t.ExitTime.HasValue, ExitTime = t.ExitTime ?? 1, Duration = t.Duration,
                });
            }
            // The position in the file becomes the layer index: the first is the base and later
            // ones blend over it.
            c.Layers.Add(layer);
        }
        return c;
    }

    /// <summary>
    /// The two named kinds are reached only by their short words; their enum names are refused.
    /// Other properties match their enum name in any case, so "positionX" finds PositionX. Null
    /// fails the parse and ends in the exception.
    /// </summary>
    private static ClipProperty Property(string? name, string where) => name switch
    {
        "parameter" => ClipProperty.ModelParameter,
        "part" => ClipProperty.PartOpacity,
        _ when Enum.TryParse<ClipProperty>(name, true, out var p) && p is not (ClipProperty.ModelParameter or ClipProperty.PartOpacity) => p,
        _ => throw new FormatException($"{where}: the property \"{name}\" is not known"),
    };

    /// <summary>The content loader: a damaged file is one warning and no asset.</summary>
    internal static AnimatorController? Decode(string file, byte[] bytes)
    {
        // GetString keeps a leading byte order mark as a character, which the JSON reader would
        // reject, so it is trimmed. Bytes that are not valid UTF-8 become replacement characters
        // instead of raising an exception.
        try { return Parse(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF')); }
        catch (FormatException e)
        {
            Debug.LogWarning($"Animator controller {file} cannot be used: {e.Message}");
            return null;
        }
    }
}
