/*
 * Holds property tracks with a length, a loop flag and timed events, and moves values between
 * those tracks and scene objects. Sample resolves each track's object and writes to it at once.
 * The animator instead keeps the targets from Bind, gathers values through Evaluate or
 * EvaluateAll, blends them and only then writes them with Apply. Read mirrors Apply and supplies a
 * starting value where a blend has nothing else to start from. Nothing here wraps or clamps the
 * time to Length, so the caller does that first.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Animation;

/// <summary>A timed animation of object properties, sampled by the animator.</summary>
public sealed class AnimationClip(string name, float length, bool loop, params ClipTrack[] tracks)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public ClipTrack[] Tracks { get; } = tracks;
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>
    /// Changes this clip and returns it for chaining, so whoever shares the clip sees the new
    /// event. Events stay in the order added, and the animator raises them in that order, not by
    /// time.
    /// </summary>
    public AnimationClip WithEvent(float time, string function) { Events.Add(new AnimationEvent(time, function)); return this; }

    /// <summary>Writes every track's value at time <paramref name="t"/> seconds onto the objects under <paramref name="root"/>.</summary>
    public void Sample(GameObject root, float t)
    {
        // Writes happen in track order, so an Active track takes effect at its place in the list,
        // whereas the animator holds activation back until the other values are written.
        foreach (var tr in Tracks)
            if (tr.Resolve(root) is { } target) Apply(target, tr.Property, tr.Evaluate(t), tr.Name);
    }

    /// <summary>Each track's object under <paramref name="root"/>, in track order (null where there is none).</summary>
    internal GameObject?[] Bind(GameObject root)
    {
        // Slot i belongs to Tracks[i], so the array only fits the clip that made it.
        var targets = new GameObject?[Tracks.Length];
        for (int i = 0; i < Tracks.Length; i++) targets[i] = Tracks[i].Resolve(root);
        return targets;
    }

    /// <summary>
    /// Adds to the dictionary without clearing it. Tracks that share object, property and name
    /// share a key, and the last one wins.
    /// </summary>
    internal void Evaluate(GameObject?[] targets, float t, Dictionary<(GameObject, ClipProperty, string), float> into)
    {
        for (int i = 0; i < Tracks.Length; i++)
            if (targets[i] is { IsDestroyed: false } target) into[(target, Tracks[i].Property, Tracks[i].Name)] = Tracks[i].Evaluate(t);
    }

    /// <summary>
    /// Runs lazily, checking and evaluating each target as the caller reaches it. Tracks with the
    /// same key are each returned, so in a cross-fade the second blends from the first one's
    /// result.
    /// </summary>
    internal IEnumerable<((GameObject, ClipProperty, string), float)> EvaluateAll(GameObject?[] targets, float t)
    {
        for (int i = 0; i < Tracks.Length; i++)
            if (targets[i] is { IsDestroyed: false } target) yield return ((target, Tracks[i].Property, Tracks[i].Name), Tracks[i].Evaluate(t));
    }

    /// <summary>The value a property shows now.</summary>
    public static float Read(GameObject go, ClipProperty p, string name = "")
    {
        // Gives 0 when no component takes named values or the name cannot be read.
        if (p is ClipProperty.ModelParameter or ClipProperty.PartOpacity)
            return go.GetComponent<INamedClipTarget>() is { } named && named.TryReadNamed(p, name, out var value) ? value : 0;
        var t = go.Transform;
        switch (p)
        {
            case ClipProperty.PositionX: return t is RectTransform rx ? rx.AnchoredPosition.X : t.LocalPosition.X;
            case ClipProperty.PositionY: return t is RectTransform ry ? ry.AnchoredPosition.Y : t.LocalPosition.Y;
            // A slide is the anchored position as a fraction of the object's own size: X 50 at
            // width 200 reads 0.25. A zero width reads 0 instead of dividing by it.
            case ClipProperty.SlideX: return t is RectTransform sx && sx.Rect.Width != 0 ? sx.AnchoredPosition.X / sx.Rect.Width : 0;
            case ClipProperty.SlideY: return t is RectTransform sy && sy.Rect.Height != 0 ? sy.AnchoredPosition.Y / sy.Rect.Height : 0;
            case ClipProperty.ScaleX: return t.LocalScale.X;
            case ClipProperty.ScaleY: return t.LocalScale.Y;
            case ClipProperty.RotationZ: return t.LocalEulerAngles.Z;
            case ClipProperty.Active: return go.ActiveSelf ? 1 : 0;
            // The order of lookup must match Apply, or a blend would start from one component's
            // alpha and write to another's.
            case ClipProperty.Alpha:
                if (go.GetComponent<IAlphaTarget>() is { } at) return at.Alpha;
                return go.GetComponent<Graphic>()?.Color.A ?? 1;
            case ClipProperty.ColorR: return go.GetComponent<Graphic>()?.Color.R ?? 1;
            case ClipProperty.ColorG: return go.GetComponent<Graphic>()?.Color.G ?? 1;
            case ClipProperty.ColorB: return go.GetComponent<Graphic>()?.Color.B ?? 1;
            default: return 0;
        }
    }

    public static void Apply(GameObject go, ClipProperty p, float v, string name = "")
    {
        if (go.IsDestroyed) return;
        if (p is ClipProperty.ModelParameter or ClipProperty.PartOpacity)
        {
            go.GetComponent<INamedClipTarget>()?.WriteNamed(p, name, v);
            return;
        }
        var t = go.Transform;
        switch (p)
        {
            case ClipProperty.PositionX:
                // The with expression keeps the other axis, so X and Y can be animated by separate
                // tracks.
                if (t is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                else t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case ClipProperty.PositionY:
                if (t is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                else t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            // Reverses Read: 0.25 at width 200 puts X at 50. It sets the same field as PositionX,
            // so whichever is applied later wins.
            case ClipProperty.SlideX: if (t is RectTransform sx) sx.AnchoredPosition = sx.AnchoredPosition with { X = v * sx.Rect.Width }; break;
            case ClipProperty.SlideY: if (t is RectTransform sy) sy.AnchoredPosition = sy.AnchoredPosition with { Y = v * sy.Rect.Height }; break;
            case ClipProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case ClipProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case ClipProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
            // A float stands for the switch: 0.5 and above turns the object on, below turns it
            // off.
            case ClipProperty.Active: go.SetActive(v >= 0.5f); break;
            case ClipProperty.Alpha:
                if (go.GetComponent<IAlphaTarget>() is { } at) at.Alpha = v;
                else if (go.GetComponent<Graphic>() is { } ga) ga.Color = ga.Color with { A = v };
                break;
            case ClipProperty.ColorR: if (go.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color with { R = v }; break;
            case ClipProperty.ColorG: if (go.GetComponent<Graphic>() is { } gg) gg.Color = gg.Color with { G = v }; break;
            case ClipProperty.ColorB: if (go.GetComponent<Graphic>() is { } gb) gb.Color = gb.Color with { B = v }; break;
        }
    }
}
