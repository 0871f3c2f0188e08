namespace Kuon.Engine;

/// <summary>What a clip track animates on its target object.</summary>
public enum ClipProperty { PositionX, PositionY, ScaleX, ScaleY, RotationZ, Alpha, ColorR, ColorG, ColorB, Active }

/// <summary>Keyframes of one property on one object (a path below the animator's object; "" is the object itself).</summary>
public sealed class ClipTrack(string path, ClipProperty property, params (float time, float value)[] keys)
{
    public string Path { get; } = path;
    public ClipProperty Property { get; } = property;
    public (float time, float value)[] Keys { get; } = keys;

    public float Evaluate(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t <= Keys[i].time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return Keys[^1].value;
    }
}

/// <summary>A timed animation of object properties, sampled by the animator.</summary>
public sealed class AnimationClip(string name, float length, bool loop, params ClipTrack[] tracks)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public ClipTrack[] Tracks { get; } = tracks;

    /// <summary>Writes every track's value at time <paramref name="t"/> seconds onto the objects under <paramref name="root"/>.</summary>
    public void Sample(GameObject root, float t)
    {
        foreach (var tr in Tracks)
        {
            var target = tr.Path.Length == 0 ? root : root.Find(tr.Path);
            if (target == null) continue;
            Apply(target, tr.Property, tr.Evaluate(t));
        }
    }

    private static void Apply(GameObject go, ClipProperty p, float v)
    {
        var t = go.Transform;
        switch (p)
        {
            case ClipProperty.PositionX:
                if (t is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                else t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case ClipProperty.PositionY:
                if (t is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                else t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case ClipProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case ClipProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case ClipProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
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
