using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Effects;

/// <summary>
/// Effects written as data: a ".effect.json" file holds a tree of named objects, each optionally with
/// particles or a plain picture, and loads as a <see cref="Prefab"/> ("Effect/Sakura" →
/// content/Effect/Sakura.effect.json). A damaged file loads as nothing, with a warning.
/// </summary>
public static class EffectAsset
{
    public const string Extension = ".effect.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads an effect file's bytes; null (and a warning) when they are not a valid effect.</summary>
    public static Prefab? Decode(string path, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            var node = Node.Parse(doc.RootElement, "");
            var name = node.Name.Length > 0 ? node.Name : System.IO.Path.GetFileName(path).Replace(Extension, "", StringComparison.OrdinalIgnoreCase);
            node.Name = name;
            return new Prefab(name, parent => node.Build(parent));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Debug.LogWarning($"Effect {path} could not be read: {e.Message}");
            return null;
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
        private (Action<ParticleSystem> system, Action<ParticleSystemRenderer> renderer)? setupParticles;
        private Action<Image>? setupImage;

        public static Node Parse(JsonElement e, string fallbackName)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an effect object must be a JSON object");
            var n = new Node { Name = Str(e, "name") ?? fallbackName };
            if (e.TryGetProperty("active", out var a)) n.Active = a.GetBoolean();
            if (e.TryGetProperty("stretch", out var s)) n.Stretch = s.GetBoolean();
            if (e.TryGetProperty("anchor", out var an)) n.Anchor = Vec2(an);
            if (e.TryGetProperty("position", out var p)) n.Position = Vec2(p);
            if (e.TryGetProperty("size", out var sz)) n.Size = Vec2(sz);
            if (e.TryGetProperty("rotation", out var r)) n.Rotation = r.GetSingle();
            if (e.TryGetProperty("scale", out var sc)) n.Scale = sc.ValueKind == JsonValueKind.Number ? new Vector2(sc.GetSingle()) : Vec2(sc);
            if (e.TryGetProperty("particles", out var ps)) n.setupParticles = ParticleSetup(ps);
            if (e.TryGetProperty("image", out var im)) n.setupImage = ImageSetup(im);
            if (e.TryGetProperty("children", out var ch))
            {
                int i = 0;
                foreach (var c in ch.EnumerateArray()) n.Children.Add(Parse(c, $"child{i++}"));
            }
            return n;
        }

        public GameObject Build(Transform? parent)
        {
            var go = GameObject.CreateUI(Name, parent);
            var rt = go.RectTransform!;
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
            if (setupParticles is var (system, renderer))
            {
                go.AddComponent(system);
                go.AddComponent(renderer);
            }
            foreach (var c in Children) c.Build(go.Transform);
            return go;
        }
    }

    private static (Action<ParticleSystem>, Action<ParticleSystemRenderer>) ParticleSetup(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("\"particles\" must be an object");
        // read everything now so a damaged file fails at load, not when shown
        float duration = Num(e, "duration", 5), rate = Num(e, "rate", 10), gravity = Num(e, "gravity", 0);
        bool looping = Bool(e, "looping", true), prewarm = Bool(e, "prewarm", false), playOnAwake = Bool(e, "playOnAwake", true);
        var lifetime = MinMax(e, "startLifetime", 5); var speed = MinMax(e, "startSpeed", 5); var size = MinMax(e, "startSize", 10);
        var rotation = MinMax(e, "startRotation", 0); var spin = MinMax(e, "angularVelocity", 0);
        int max = (int)Num(e, "maxParticles", 1000);
        var space = Str(e, "simulationSpace") == "world" ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        Color color = Color.White; Color? colorMax = null;
        if (e.TryGetProperty("startColor", out var sc))
        {
            if (sc.ValueKind == JsonValueKind.Array) { color = Col(sc[0]); colorMax = Col(sc[1]); }
            else color = Col(sc);
        }
        var bursts = new List<ParticleBurst>();
        if (e.TryGetProperty("bursts", out var bs))
            foreach (var b in bs.EnumerateArray()) bursts.Add(new ParticleBurst(Num(b, "time", 0), (int)Num(b, "count", 1)));
        var shape = ParticleShapeType.Point; float radius = 1; var shapeScale = Vector3.One;
        if (e.TryGetProperty("shape", out var sh))
        {
            shape = (Str(sh, "type") ?? "point") switch
            {
                "point" => ParticleShapeType.Point,
                "circle" => ParticleShapeType.Circle,
                "box" => ParticleShapeType.Box,
                var other => throw new FormatException($"unknown shape \"{other}\""),
            };
            radius = Num(sh, "radius", 1);
            if (sh.TryGetProperty("scale", out var ss)) { var v = Vec2(ss); shapeScale = new Vector3(v, 1); }
        }
        var direction = e.TryGetProperty("direction", out var d) ? Vec2(d) : new Vector2(0, 1);
        float spread = Num(e, "spread", 0);
        var vol = e.TryGetProperty("velocityOverLifetime", out var vl) ? Vec2(vl) : Vector2.Zero;
        float fadeIn = Num(e, "fadeIn", 0), fadeOut = Num(e, "fadeOut", 0), endSize = Num(e, "endSize", 1);
        var sway = e.TryGetProperty("sway", out var sw) ? Vec2(sw) : Vector2.Zero;
        var sprite = Str(e, "sprite");
        if (sprite != null && !sprite.Contains('/') && ParticleSprites.Get(sprite) == null) throw new FormatException($"unknown sprite \"{sprite}\"");
        int sorting = (int)Num(e, "sortingOrder", 0);

        return (p =>
        {
            p.Duration = duration; p.Looping = looping; p.Prewarm = prewarm; p.PlayOnAwake = playOnAwake;
            p.StartLifetime = lifetime; p.StartSpeed = speed; p.StartSize = size; p.StartRotation = rotation; p.AngularVelocity = spin;
            p.StartColor = color; p.StartColorMax = colorMax; p.GravityModifier = gravity; p.MaxParticles = max; p.SimulationSpace = space;
            p.RateOverTime = rate; p.Bursts.AddRange(bursts);
            p.Shape = shape; p.ShapeRadius = radius; p.ShapeScale = shapeScale; p.Direction = direction; p.Spread = spread;
            p.VelocityOverLifetimeX = vol.X; p.VelocityOverLifetimeY = vol.Y;
            p.FadeIn = fadeIn; p.FadeOut = fadeOut; p.EndSize = endSize; p.SwayAmplitude = sway.X; p.SwayFrequency = sway.Y;
        }, r =>
        {
            r.SortingOrder = sorting;
            if (sprite != null) r.Texture = sprite.Contains('/') ? Assets.Load<Texture2D>(sprite) : ParticleSprites.Get(sprite);
        });
    }

    private static Action<Image> ImageSetup(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("\"image\" must be an object");
        var color = e.TryGetProperty("color", out var c) ? Col(c) : Color.White;
        var sprite = Str(e, "sprite");
        return i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
            if (sprite != null) i.Texture = sprite.Contains('/') ? Assets.Load<Texture2D>(sprite) : ParticleSprites.Get(sprite);
        };
    }

    private static string? Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetString() : null;
    private static float Num(JsonElement e, string key, float fallback) => e.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;
    private static bool Bool(JsonElement e, string key, bool fallback) => e.TryGetProperty(key, out var v) ? v.GetBoolean() : fallback;

    private static MinMaxValue MinMax(JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Array) return new MinMaxValue(v[0].GetSingle(), v[1].GetSingle());
        return v.GetSingle();
    }

    private static Vector2 Vec2(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2) throw new FormatException("expected a pair [x, y]");
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    private static Color Col(JsonElement v)
    {
        var s = v.GetString() ?? "";
        if (!Color.TryParseHex(s, out var c)) throw new FormatException($"\"{s}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }
}
