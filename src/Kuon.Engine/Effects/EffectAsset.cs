/*
 * Turns the JSON text of an effect into a prefab in two stages. Decode and Check both go through
 * Read, which parses the whole tree into Node objects and turns particle and image settings into
 * stored setup actions. The prefab keeps the root node, and each instance is made later by Build,
 * which walks the nodes and runs those actions on new components. Parsing helpers pass a field
 * path down with them, so a bad value surfaces as a FieldException that Read turns into one fault
 * text. No JSON document stays open after loading, so anything Build needs must be copied out
 * during parsing.
 */
using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Effects;

/// <summary>
/// Effects written as data: a ".effect.json" file holds a tree of named objects, each optionally with
/// particles or a plain picture, and loads as a <see cref="Prefab"/> ("Effect/Sakura" →
/// content/Effect/Sakura.effect.json). A damaged file loads as nothing, with one warning naming the file and the field.
/// </summary>
public static class EffectAsset
{
    public const string Extension = ".effect.json";

    /// <summary>
    /// Comments and trailing commas are accepted, which plain JSON parsing would reject.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads an effect file's bytes; null (and a warning) when they are not a valid effect.</summary>
    public static Prefab? Decode(string path, byte[] bytes)
    {
        // Exactly one of prefab and fault is null when Read returns, so a warning always goes with
        // a null result.
        var prefab = Read(path, bytes, out var fault);
        if (fault != null) Debug.LogWarning($"Effect {path} could not be read: {fault}");
        return prefab;
    }

    /// <summary>What keeps an effect file from loading, as <see cref="Decode"/> would report it; null when it loads.</summary>
    public static string? Check(string path, byte[] bytes)
    {
        // Runs the same parsing as Decode but logs nothing and builds no objects, so problems that
        // arise only in Build, such as loading a texture by its path, do not show up here.
        Read(path, bytes, out var fault);
        return fault == null ? null : "cannot be read: " + fault;
    }

    private static Prefab? Read(string path, byte[] bytes, out string? fault)
    {
        fault = null;
        try
        {
            // The document is disposed when this block ends, before any instance is built. Its
            // default depth limit of 64 also bounds the recursion in Node.Parse.
            using var doc = JsonDocument.Parse(bytes, Options);
            var node = Node.Parse(doc.RootElement, "", "");
            // The root is parsed with an empty fallback name so that a missing, null or empty name
            // can be seen here and replaced by the file's: "Effect/Sakura.effect.json" gives
            // "Sakura".
            var name = node.Name.Length > 0 ? node.Name : System.IO.Path.GetFileName(path).Replace(Extension, "", StringComparison.OrdinalIgnoreCase);
            node.Name = name;
            // The lambda runs once per instance, long after this try block has ended, so errors
            // thrown while building are not caught here. Instances share the node, so Build must
            // not change it.
            return new Prefab(name, parent => node.Build(parent));
        }
        catch (FieldException e)
        {
            fault = $"field \"{e.Field}\": {e.Message}";
            return null;
        }
        catch (JsonException e)
        {
            fault = $"not JSON (line {e.LineNumber + 1}): {e.Message}";
            return null;
        }
    }

    /// <summary>A value that is not what its field needs, with the field's path ("children[0].particles.startSize").</summary>
    private sealed class FieldException(string field, string message) : Exception(message)
    {
        public string Field { get; } = field;
    }

    /// <summary>Reads one field; whatever is wrong with its value is reported against the field.</summary>
    private static T Read<T>(string field, Func<T> read)
    {
        // A FieldException from deeper down already names the more exact field, so it passes
        // through unchanged.
        try { return read(); }
        catch (FieldException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or IndexOutOfRangeException or ArgumentException or KeyNotFoundException)
        {
            // Only a FormatException keeps its own message; the others, such as the
            // InvalidOperationException from asking a number for its string, become a short
            // general text.
            throw new FieldException(field, e is FormatException ? e.Message : "wrong kind of value");
        }
    }

    /// <summary>One object of an effect, parsed once and built for every instance.</summary>
    private sealed class Node
    {
        public string Name = "";
        public bool Active = true;
        public bool Stretch;
        public Vector2 Anchor = new(0.5f, 0.5f);
        public Vector2 Position;
        public Vector2 Size = new(100, 100);
        public float Rotation;
        public Vector2 Scale = Vector2.One;
        public readonly List<Node> Children = new();
        public string? Behaviour;
        public JsonElement? BehaviourData;
        /// <summary>
        /// Null when the object has no particles. Both actions hold values that are already checked
        /// and are run again for each instance.
        /// </summary>
        private (Action<ParticleSystem> system, Action<ParticleSystemRenderer> renderer)? setupParticles;
        private Action<Image>? setupImage;

        /// <summary>
        /// The path in at is either empty or ends with a dot, so at + key is always a full field
        /// path. A missing key keeps the field's default, while a present but wrong value throws
        /// and rejects the whole file.
        /// </summary>
        public static Node Parse(JsonElement e, string fallbackName, string at)
        {
            // The trailing dot is cut for the message: "children[0]." is reported as
            // "children[0]", and the root, whose path is empty, as "(top)".
            if (e.ValueKind != JsonValueKind.Object) throw new FieldException(at.Length > 0 ? at.TrimEnd('.') : "(top)", "an effect object must be a JSON object");
            var n = new Node { Name = Str(e, "name", at) ?? fallbackName };
            n.Active = Bool(e, "active", true, at);
            n.Stretch = Bool(e, "stretch", false, at);
            if (e.TryGetProperty("anchor", out var an)) n.Anchor = Vec2(an, at + "anchor");
            if (e.TryGetProperty("position", out var p)) n.Position = Vec2(p, at + "position");
            if (e.TryGetProperty("size", out var sz)) n.Size = Vec2(sz, at + "size");
            n.Rotation = Num(e, "rotation", 0, at);
            // A single number scales both axes, so 2 gives (2, 2); otherwise a pair [x, y] is
            // required.
            if (e.TryGetProperty("scale", out var sc)) n.Scale = sc.ValueKind == JsonValueKind.Number ? new Vector2(Num(e, "scale", 1, at)) : Vec2(sc, at + "scale");
            if (e.TryGetProperty("particles", out var ps)) n.setupParticles = ParticleSetup(ps, at + "particles.");
            if (e.TryGetProperty("image", out var im)) n.setupImage = ImageSetup(im, at + "image.");
            n.Behaviour = Str(e, "behaviour", at);
            // The clone does not depend on the document, which is disposed before Build hands this
            // data to the behaviour.
            if (e.TryGetProperty("behaviourData", out var bd)) n.BehaviourData = bd.Clone();
            if (e.TryGetProperty("children", out var ch))
            {
                if (ch.ValueKind != JsonValueKind.Array) throw new FieldException(at + "children", "expected a list of objects");
                int i = 0;
                // The index serves both as fallback name and as path: the third child of the first
                // child is "child2" at "children[0].children[2].".
                foreach (var c in ch.EnumerateArray()) { n.Children.Add(Parse(c, $"child{i}", $"{at}children[{i}].")); i++; }
            }
            return n;
        }

        /// <summary>
        /// Makes one instance of this node and its subtree, reading the node without changing it.
        /// An inactive object is switched off before its components are added, and a behaviour is
        /// attached last, when its object's components and children exist.
        /// </summary>
        public GameObject Build(Transform? parent)
        {
            var go = GameObject.CreateUI(Name, parent);
            var rt = go.RectTransform!;
            // A stretched object ignores the file's anchor and size, but position, rotation and
            // scale below still apply to it.
            if (Stretch) rt.Stretch();
            else
            {
                rt.AnchorMin = rt.AnchorMax = Anchor;
                rt.SizeDelta = Size;
            }
            rt.AnchoredPosition = Position;
            rt.LocalEulerAngles = new Vector3(0, 0, Rotation);
            rt.LocalScale = new Vector3(Scale, 1);
            if (!Active) go.SetActive(false);
            if (setupImage != null) go.AddComponent<Image>(setupImage);
            // This pattern matches only when the nullable pair has a value, so objects without
            // particles skip the block.
            if (setupParticles is var (system, renderer))
            {
                go.AddComponent(system);
                go.AddComponent(renderer);
            }
            foreach (var c in Children) c.Build(go.Transform);
            if (Behaviour != null) EffectBehaviours.Attach(go, Behaviour, BehaviourData);
            return go;
        }
    }

    // beyond these a damaged file would stall the frame (a prewarm of years, a billion spawns a second)
    private const float MaxDuration = 3600, MaxRate = 10000;
    /// <summary>
    /// Caps maxParticles and the count of each burst, and serves as the limit on both sides of zero
    /// for sortingOrder.
    /// </summary>
    private const int MaxCount = 100000;

    /// <summary>
    /// Checks all particle settings and returns two actions, one for the system and one for its
    /// renderer, that only assign the captured results. Adding a setting means reading it here and
    /// assigning it in the matching action below.
    /// </summary>
    private static (Action<ParticleSystem>, Action<ParticleSystemRenderer>) ParticleSetup(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FieldException(at.TrimEnd('.'), "\"particles\" must be an object");
        // read everything now so a damaged file fails at load, not when shown
        float duration = Num(e, "duration", 5, at, 0, MaxDuration), rate = Num(e, "rate", 10, at, 0, MaxRate), gravity = Num(e, "gravity", 0, at);
        bool looping = Bool(e, "looping", true, at), prewarm = Bool(e, "prewarm", false, at), playOnAwake = Bool(e, "playOnAwake", true, at);
        var lifetime = MinMax(e, "startLifetime", 5, at); var speed = MinMax(e, "startSpeed", 5, at); var size = MinMax(e, "startSize", 10, at);
        var rotation = MinMax(e, "startRotation", 0, at); var spin = MinMax(e, "angularVelocity", 0, at);
        // The range is checked before the cast, so the cast cannot overflow; a fraction is cut
        // off, so 2.9 becomes 2.
        int max = (int)Num(e, "maxParticles", 1000, at, 0, MaxCount);
        // Only the exact text "world" selects world space; a missing key or other text gives local
        // space.
        var space = Str(e, "simulationSpace", at) == "world" ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        Color color = Color.White; Color? colorMax = null;
        if (e.TryGetProperty("startColor", out var sc))
        {
            // An array must hold two colours, the second going to colorMax; a single colour leaves
            // colorMax null.
            if (sc.ValueKind == JsonValueKind.Array)
            {
                if (sc.GetArrayLength() != 2) throw new FieldException(at + "startColor", "expected one colour or a pair of colours");
                color = Col(sc[0], at + "startColor[0]"); colorMax = Col(sc[1], at + "startColor[1]");
            }
            else color = Col(sc, at + "startColor");
        }
        var bursts = new List<ParticleBurst>();
        if (e.TryGetProperty("bursts", out var bs))
        {
            if (bs.ValueKind != JsonValueKind.Array) throw new FieldException(at + "bursts", "expected a list of bursts");
            int i = 0;
            foreach (var b in bs.EnumerateArray())
            {
                // The index rises as the path is built, so the first burst is reported as
                // "particles.bursts[0]" when it belongs to the root object.
                var bat = $"{at}bursts[{i++}].";
                if (b.ValueKind != JsonValueKind.Object) throw new FieldException(bat.TrimEnd('.'), "a burst must be an object");
                bursts.Add(new ParticleBurst(Num(b, "time", 0, bat), (int)Num(b, "count", 1, bat, 0, MaxCount)));
            }
        }
        var shape = ParticleShapeType.Point; float radius = 1; var shapeScale = Vector3.One;
        if (e.TryGetProperty("shape", out var sh))
        {
            var sat = at + "shape.";
            if (sh.ValueKind != JsonValueKind.Object) throw new FieldException(at + "shape", "\"shape\" must be an object");
            // A missing type means a point, while an unknown one is a fault that names
            // "particles.shape.type".
            shape = (Str(sh, "type", sat) ?? "point") switch
            {
                "point" => ParticleShapeType.Point,
                "circle" => ParticleShapeType.Circle,
                "box" => ParticleShapeType.Box,
                var other => throw new FieldException(sat + "type", $"unknown shape \"{other}\""),
            };
            radius = Num(sh, "radius", 1, sat);
            if (sh.TryGetProperty("scale", out var ss)) { var v = Vec2(ss, sat + "scale"); shapeScale = new Vector3(v, 1); }
        }
        var direction = e.TryGetProperty("direction", out var d) ? Vec2(d, at + "direction") : new Vector2(0, 1);
        float spread = Num(e, "spread", 0, at);
        var vol = e.TryGetProperty("velocityOverLifetime", out var vl) ? Vec2(vl, at + "velocityOverLifetime") : Vector2.Zero;
        float fadeIn = Num(e, "fadeIn", 0, at), fadeOut = Num(e, "fadeOut", 0, at), endSize = Num(e, "endSize", 1, at);
        var sway = e.TryGetProperty("sway", out var sw) ? Vec2(sw, at + "sway") : Vector2.Zero;
        var sprite = Str(e, "sprite", at);
        // A name without a slash is a built-in sprite and can be checked now. One with a slash is
        // an asset path, which is loaded only when an instance is built.
        if (sprite != null && !sprite.Contains('/') && ParticleSprites.Get(sprite) == null) throw new FieldException(at + "sprite", $"unknown sprite \"{sprite}\"");
        int sorting = (int)Num(e, "sortingOrder", 0, at, -MaxCount, MaxCount);

        return (p =>
        {
            p.Duration = duration; p.Looping = looping; p.Prewarm = prewarm; p.PlayOnAwake = playOnAwake;
            p.StartLifetime = lifetime; p.StartSpeed = speed; p.StartSize = size; p.StartRotation = rotation; p.AngularVelocity = spin;
            p.StartColor = color; p.StartColorMax = colorMax; p.GravityModifier = gravity; p.MaxParticles = max; p.SimulationSpace = space;
            // The bursts are added to the system's own collection rather than assigned, so
            // instances do not share the parsed list.
            p.RateOverTime = rate; p.Bursts.AddRange(bursts);
            p.Shape = shape; p.ShapeRadius = radius; p.ShapeScale = shapeScale; p.Direction = direction; p.Spread = spread;
            p.VelocityOverLifetimeX = vol.X; p.VelocityOverLifetimeY = vol.Y;
            p.FadeIn = fadeIn; p.FadeOut = fadeOut; p.EndSize = endSize; p.SwayAmplitude = sway.X; p.SwayFrequency = sway.Y;
        }, r =>
        {
            r.SortingOrder = sorting;
            // Without a sprite the renderer's texture is left as it was.
            if (sprite != null) r.Texture = sprite.Contains('/') ? Assets.Load<Texture2D>(sprite) : ParticleSprites.Get(sprite);
        });
    }

    /// <summary>
    /// Works like ParticleSetup: the settings are read now and applied for each instance by the
    /// returned action, which also looks up the sprite at that time.
    /// </summary>
    private static Action<Image> ImageSetup(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FieldException(at.TrimEnd('.'), "\"image\" must be an object");
        var color = e.TryGetProperty("color", out var c) ? Col(c, at + "color") : Color.White;
        var sprite = Str(e, "sprite", at);
        return i =>
        {
            i.Color = color;
            // Set for each picture whatever the file says; there is no field for it.
            i.RaycastTarget = false;
            if (sprite != null) i.Texture = sprite.Contains('/') ? Assets.Load<Texture2D>(sprite) : ParticleSprites.Get(sprite);
        };
    }

    /// <summary>
    /// A missing key and an explicit null both give null, so callers can supply a default with ??.
    /// A number or another kind of value is a fault against the field.
    /// </summary>
    private static string? Str(JsonElement e, string key, string at) =>
        e.TryGetProperty(key, out var v) ? Read(at + key, () => v.ValueKind == JsonValueKind.Null ? null : v.GetString()) : null;

    /// <summary>
    /// The fallback applies only when the key is missing; a JSON null is a fault. The fallback
    /// itself is not checked against the range.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback, string at, float min = -1e6f, float max = 1e6f) =>
        e.TryGetProperty(key, out var v) ? Number(v, at + key, min, max) : fallback;

    /// <summary>
    /// Only true and false are accepted; null, 0 or "true" make GetBoolean throw, which Read
    /// reports as a wrong kind of value.
    /// </summary>
    private static bool Bool(JsonElement e, string key, bool fallback, string at) =>
        e.TryGetProperty(key, out var v) ? Read(at + key, v.GetBoolean) : fallback;

    private static float Number(JsonElement v, string field, float min = -1e6f, float max = 1e6f)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FieldException(field, "expected a number");
        float f = Read(field, v.GetSingle);
        // Limits are inclusive. A rate of 20000 fails with "20000 is out of range (0 to 10000)"; a
        // number too large for a float can arrive as infinity and is refused here too.
        if (!float.IsFinite(f) || f < min || f > max) throw new FieldException(field, $"{f} is out of range ({min} to {max})");
        return f;
    }

    /// <summary>A number, or a range written as a pair [min, max].</summary>
    private static MinMaxValue MinMax(JsonElement e, string key, float fallback, string at)
    {
        // A single number converts to a MinMaxValue by itself, as the fallback does; [2, 5]
        // becomes a range from 2 to 5, and an array of another length is a fault.
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array) return Number(v, at + key);
        if (v.GetArrayLength() != 2) throw new FieldException(at + key, "expected a number or a pair [min, max]");
        return new MinMaxValue(Number(v[0], $"{at}{key}[0]"), Number(v[1], $"{at}{key}[1]"));
    }

    private static Vector2 Vec2(JsonElement v, string field)
    {
        // The length is checked first so that the two index reads below cannot go out of range. A
        // bad second element is reported with "[1]" after the field name.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FieldException(field, "expected a pair [x, y]");
        return new Vector2(Number(v[0], field + "[0]"), Number(v[1], field + "[1]"));
    }

    private static Color Col(JsonElement v, string field)
    {
        // Other kinds of value are refused before GetString is called, so the message can show the
        // expected form.
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw new FieldException(field, "expected a colour (#RRGGBB or #RRGGBBAA)");
        if (!Color.TryParseHex(s, out var c)) throw new FieldException(field, $"\"{s}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }
}
