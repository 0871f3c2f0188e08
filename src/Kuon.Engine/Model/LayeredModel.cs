using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Model;

/// <summary>
/// One instance of a layered 2D model on a scene object, drawn on the canvas above it. Its
/// <see cref="Graphic.Color"/> tints the whole model: the colour leaves drawables with a "SHADOW" name
/// segment alone, the alpha fades all. A part model (a garment) drawn with a host joins the host's
/// pass: their drawables are drawn together in draw order, each model placed by its own transform.
/// </summary>
public sealed class LayeredModel : Graphic, INamedClipTarget
{
    private static readonly List<LayeredModel> live = new();
    private static IDisposable? resetPass, deformPass;

    private float[] values = [];
    private ModelParameter[] parameters = [];
    private ModelPart[] parts = [];
    private ModelDeformer[] deformers = [];
    private ModelDrawable[] drawables = [];
    private readonly Dictionary<string, ModelParameter> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelPart> partByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelDrawable> drawableByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelDeformer> deformerByName = new(StringComparer.Ordinal);
    private readonly List<LayeredModel> guests = new();
    private readonly List<ModelDrawable> sequence = new();
    private bool sequenceStale = true;
    private Matrix3x2[] placed = new Matrix3x2[4];
    private Matrix3x2 canvasToScreenNow;
    private readonly Func<LayeredModel, Matrix3x2?> placeOf;

    public LayeredModel()
    {
        RaycastTarget = false; // touch areas shaped like the model are separate graphics
        placeOf = PlaceOf;
    }

    public ModelAsset? Asset { get; private set; }
    public IReadOnlyList<ModelParameter> Parameters => parameters;
    public IReadOnlyList<ModelPart> Parts => parts;
    public IReadOnlyList<ModelDeformer> Deformers => deformers;
    /// <summary>In file order; <see cref="DrawSequence"/> gives the order they are drawn in.</summary>
    public IReadOnlyList<ModelDrawable> Drawables => drawables;
    /// <summary>The model whose pass draws this one; none when it draws itself.</summary>
    public LayeredModel? Host { get; private set; }
    /// <summary>The part models drawn in this model's pass, in the order they joined.</summary>
    public IReadOnlyList<LayeredModel> Guests => guests;

    /// <summary>Sets up the instance for a model, every value at its default, evaluated once.</summary>
    public void Load(ModelAsset asset)
    {
        Asset = asset;
        int np = asset.ParameterNames.Length;
        values = new float[np];
        parameters = new ModelParameter[np];
        parameterByName.Clear(); partByName.Clear(); drawableByName.Clear(); deformerByName.Clear();
        for (int i = 0; i < np; i++)
        {
            parameters[i] = new ModelParameter(this, i, asset.ParameterNames[i], asset.Minimums[i], asset.Maximums[i], asset.Defaults[i], values);
            parameterByName[parameters[i].Name] = parameters[i];
        }
        parts = new ModelPart[asset.PartNames.Length];
        for (int i = 0; i < parts.Length; i++) { parts[i] = new ModelPart(this, i, asset.PartNames[i], asset.PartOpacities[i]); partByName[parts[i].Name] = parts[i]; }
        for (int i = 0; i < parts.Length; i++) if (asset.PartParents[i] >= 0) parts[i].Parent = parts[asset.PartParents[i]];
        deformers = new ModelDeformer[asset.Deformers.Length];
        for (int i = 0; i < deformers.Length; i++) { deformers[i] = new ModelDeformer(this, i, asset.Deformers[i]); deformerByName[deformers[i].Name] = deformers[i]; }
        for (int i = 0; i < deformers.Length; i++) if (asset.Deformers[i].Parent >= 0) deformers[i].Parent = deformers[asset.Deformers[i].Parent];
        drawables = new ModelDrawable[asset.Drawables.Length];
        for (int i = 0; i < drawables.Length; i++)
        {
            var d = asset.Drawables[i];
            var dr = new ModelDrawable(this, i, d, d.Texture >= 0 ? asset.Textures[d.Texture] : null);
            if (d.Part >= 0) dr.Part = parts[d.Part];
            if (d.Parent >= 0) dr.Parent = deformers[d.Parent];
            drawables[i] = dr;
            drawableByName[dr.Name] = dr;
        }
        sequenceStale = true;
        ResetPose();
        Evaluate();
        GetComponent<ModelMasks>()?.Revive();
    }

    public ModelParameter? FindParameter(string name) => parameterByName.GetValueOrDefault(name);
    public ModelPart? FindPart(string name) => partByName.GetValueOrDefault(name);
    public ModelDrawable? FindDrawable(string name) => drawableByName.GetValueOrDefault(name);
    public ModelDeformer? FindDeformer(string name) => deformerByName.GetValueOrDefault(name);

    /// <summary>Every parameter and part opacity back to its default.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < parameters.Length; i++) values[i] = parameters[i].Default;
        foreach (var p in parts) p.Opacity = p.DefaultOpacity;
    }

    /// <summary>Deforms the model for the current parameter values: part opacities, deformers top-down, then drawables.</summary>
    public void Evaluate()
    {
        var asset = Asset;
        if (asset == null) return;
        foreach (int i in asset.PartOrder)
        {
            var p = parts[i];
            p.DrawOpacity = p.Parent == null ? p.Opacity : p.Opacity * p.Parent.DrawOpacity;
        }
        foreach (int i in asset.DeformerOrder) deformers[i].Evaluate(values);
        foreach (var d in drawables) d.Evaluate(values);
    }

    /// <summary>Draws this model in <paramref name="host"/>'s pass (none: on its own again).</summary>
    public void DrawWith(LayeredModel? host)
    {
        if (host == this) throw new ArgumentException("A model cannot be its own host", nameof(host));
        if (host?.Host != null) throw new ArgumentException("A host cannot itself be drawn by another model", nameof(host));
        if (Host == host) return;
        if (Host != null) { Host.guests.Remove(this); Host.sequenceStale = true; }
        Host = host;
        if (host != null) { host.guests.Add(this); host.sequenceStale = true; }
        foreach (var g in guests.ToArray()) g.DrawWith(host); // a garment of a garment rides on the same pass
    }

    /// <summary>The drawables of this model and its guests in the order they are drawn: by draw order, the host's first on a tie.</summary>
    public IReadOnlyList<ModelDrawable> DrawSequence
    {
        get
        {
            if (!sequenceStale) return sequence;
            sequence.Clear();
            sequence.AddRange(drawables);
            foreach (var g in guests) sequence.AddRange(g.drawables);
            var rank = new Dictionary<LayeredModel, int> { [this] = 0 };
            for (int i = 0; i < guests.Count; i++) rank[guests[i]] = i + 1;
            sequence.Sort((a, b) =>
            {
                int c = a.DrawOrder.CompareTo(b.DrawOrder);
                if (c != 0) return c;
                c = rank[a.Model].CompareTo(rank[b.Model]);
                return c != 0 ? c : a.Index.CompareTo(b.Index);
            });
            sequenceStale = false;
            return sequence;
        }
    }

    /// <summary>Model space (y down) to the object's local space (y up, the origin at the object's position).</summary>
    private Matrix3x2 ModelToLocal => Asset == null ? Matrix3x2.Identity : new Matrix3x2(1, 0, 0, -1, -Asset.Origin.X, Asset.Origin.Y);

    /// <summary>Model space to canvas units (y up).</summary>
    public Matrix3x2 ModelToCanvasMatrix
    {
        get
        {
            var w = Transform.LocalToWorld;
            return ModelToLocal * new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
        }
    }

    public Vector2 ModelToCanvas(Vector2 modelPoint) => Vector2.Transform(modelPoint, ModelToCanvasMatrix);

    /// <summary>A canvas point in model space; null while the model is squashed flat (scale 0).</summary>
    public Vector2? CanvasToModel(Vector2 canvasPoint) =>
        Matrix3x2.Invert(ModelToCanvasMatrix, out var inv) ? Vector2.Transform(canvasPoint, inv) : null;

    public override void Populate(DrawContext ctx)
    {
        if (Asset == null || Host is { IsDestroyed: false }) return;
        var c = ctx.Canvas;
        var canvasToScreen = new Matrix3x2(c.Scale, 0, 0, -c.Scale, c.Offset.X, c.Offset.Y + c.Size.Y * c.Scale);
        var own = ModelToCanvasMatrix * canvasToScreen;
        if (placed.Length < guests.Count) placed = new Matrix3x2[guests.Count * 2];
        for (int i = 0; i < guests.Count; i++) placed[i] = guests[i].ModelToCanvasMatrix * canvasToScreen;
        foreach (var d in DrawSequence)
        {
            var m = d.Model;
            if (!d.Enabled) continue;
            Matrix3x2 toScreen;
            if (m == this) toScreen = own;
            else
            {
                if (!m.IsActiveAndEnabled || m.IsDestroyed) continue;
                toScreen = placed[guests.IndexOf(m)];
            }
            if (toScreen.GetDeterminant() == 0) continue; // squashed to nothing (a garment waiting at scale 0)
            var tint = m.DrawColor;
            float alpha = d.Color.A * d.Opacity * tint.A * ctx.Alpha;
            if (alpha <= 0) continue;
            var color = d.IsShadow ? d.Color with { A = alpha } : new Color(d.Color.R * tint.R, d.Color.G * tint.G, d.Color.B * tint.B, alpha);
            d.Project(toScreen);
            MeshMask? mask = null;
            if (d.Junction is { Masks.Count: > 0 } j)
            {
                canvasToScreenNow = canvasToScreen;
                mask = j.Project(placeOf);
                if (mask.Count == 0) continue; // everything it is clipped to is hidden
            }
            ctx.List.Mesh(d.Mesh, color, d.Texture, d.Blend, mask);
        }
    }

    // where a mask's model is drawn in this pass; a model not shown covers nothing
    private Matrix3x2? PlaceOf(LayeredModel m)
    {
        if (m.Asset == null || !m.IsActiveAndEnabled) return null;
        var place = m.ModelToCanvasMatrix * canvasToScreenNow;
        return place.GetDeterminant() == 0 ? null : place;
    }

    /// <summary>
    /// The first drawable that takes a touch at a canvas point, from the front (this model and its guests in
    /// draw order): only drawables with a hit precision, shown, and whose name contains <paramref name="nameContains"/> (empty: any).
    /// </summary>
    public ModelDrawable? HitTest(Vector2 canvasPoint, string nameContains = "")
    {
        var seq = DrawSequence;
        for (int i = seq.Count - 1; i >= 0; i--)
        {
            var d = seq[i];
            if (d.Hit == null || !d.Model.IsActiveAndEnabled || !d.Name.Contains(nameContains, StringComparison.Ordinal)) continue;
            if (d.Model.CanvasToModel(canvasPoint) is { } p && d.Contains(p)) return d;
        }
        return null;
    }

    /// <summary>
    /// The same along a ray in canvas space (z toward the viewer's back): each model is hit where the ray crosses
    /// its own plane, so a turned or tilted model is hit where it is seen. Farther than <paramref name="maxDistance"/>
    /// from the ray's origin is no hit; a ray along the plane hits nothing.
    /// </summary>
    public ModelDrawable? Raycast(Ray ray, string nameContains = "", float maxDistance = float.PositiveInfinity)
    {
        var seq = DrawSequence;
        for (int i = seq.Count - 1; i >= 0; i--)
        {
            var d = seq[i];
            if (d.Hit == null || !d.Model.IsActiveAndEnabled || !d.Name.Contains(nameContains, StringComparison.Ordinal)) continue;
            if (d.Model.PlanePoint(ray, maxDistance) is { } p && d.Contains(p)) return d;
        }
        return null;
    }

    /// <summary>Where a ray crosses the model's plane (z = 0 of its object), in model space.</summary>
    public Vector2? PlanePoint(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        if (Asset == null || !Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return null;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(dir.Z) < 1e-9f) return null;
        float t = -o.Z / dir.Z;
        if (t < 0) return null; // the plane is behind the ray
        var local = o + dir * t;
        var world = ray.Origin + ray.Direction * t;
        if (Vector3.Distance(world, ray.Origin) > maxDistance) return null;
        return Matrix3x2.Invert(ModelToLocal, out var inv) ? Vector2.Transform(new Vector2(local.X, local.Y), inv) : null;
    }

    bool INamedClipTarget.TryReadNamed(ClipProperty property, string name, out float value)
    {
        value = 0;
        if (property == ClipProperty.ModelParameter && FindParameter(name) is { } p) { value = p.Value; return true; }
        if (property == ClipProperty.PartOpacity && FindPart(name) is { } part) { value = part.Opacity; return true; }
        return false;
    }

    void INamedClipTarget.WriteNamed(ClipProperty property, string name, float value)
    {
        if (property == ClipProperty.ModelParameter && FindParameter(name) is { } p) p.Value = value;
        else if (property == ClipProperty.PartOpacity && FindPart(name) is { } part) part.Opacity = value;
    }

    public override bool Raycast(Vector2 canvasPoint) => false;

    public override Vector2 PreferredSize => Asset == null ? Vector2.Zero : new Vector2(Asset.Width, Asset.Height);

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        if (resetPass != null) return;
        resetPass = EngineLoop.AddStage(FrameStage.EarlyUpdate, () => { foreach (var m in live) m.ResetPose(); }, ModelEvaluation.ResetOrder);
        deformPass = EngineLoop.AddStage(FrameStage.PreDraw, () =>
        {
            foreach (var m in live) if (m.IsActiveAndEnabled) m.Evaluate();
        }, ModelEvaluation.DeformOrder);
        EngineHooks.OnShutdown(ForgetPasses);
    }

    private static void ForgetPasses() { resetPass = deformPass = null; live.Clear(); }

    protected internal override void OnDisable() => live.Remove(this);

    protected internal override void OnDestroy()
    {
        live.Remove(this);
        DrawWith(null);
        foreach (var g in guests.ToArray()) g.DrawWith(null);
    }
}
