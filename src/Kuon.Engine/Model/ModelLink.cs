using Kuon.Engine.Core;

namespace Kuon.Engine.Model;

/// <summary>
/// Makes the model on the same object (a garment) follow another model (its wearer): after the animation of
/// each frame every parameter and part of the wearer with a namesake here passes its value on. While this
/// model's physics runs, the parameters it swings stay its own.
/// </summary>
public sealed class ModelLink : Component
{
    private static readonly List<ModelLink> live = new();
    private static IDisposable? pass;
    private readonly List<(ModelParameter from, ModelParameter to, bool swung)> parameters = new();
    private readonly List<(ModelPart from, ModelPart to)> parts = new();

    public LayeredModel? Source { get; private set; }
    public int LinkedParameterCount => parameters.Count;
    public int LinkedPartCount => parts.Count;

    /// <summary>Pairs this model's parameters and parts with the wearer's by name (the first of a name), and copies once.</summary>
    public void Follow(LayeredModel? source)
    {
        Source = source;
        parameters.Clear(); parts.Clear();
        var own = GetComponent<LayeredModel>();
        if (source == null || own == null) return;
        var physics = GetComponent<ModelPhysics>();
        foreach (var p in source.Parameters)
            if (own.FindParameter(p.Name) is { } q) parameters.Add((p, q, physics?.IsOutput(p.Name) == true));
        foreach (var p in source.Parts)
            if (own.FindPart(p.Name) is { } q) parts.Add((p, q));
        Copy();
    }

    /// <summary>Copies the wearer's values now (the frame's writer calls it).</summary>
    public void Copy()
    {
        if (Source == null || Source.IsDestroyed) return;
        bool ownSwing = GetComponent<ModelPhysics>() is { IsActiveAndEnabled: true };
        foreach (var (from, to, swung) in parameters)
            if (!(swung && ownSwing)) to.Value = from.Value;
        foreach (var (from, to) in parts) to.Opacity = from.Opacity;
    }

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        if (pass != null) return;
        pass = ModelEvaluation.AddWriter(() => { foreach (var l in live) if (l.IsActiveAndEnabled) l.Copy(); }, ModelEvaluation.LinkOrder);
        EngineHooks.OnShutdown(() => { pass = null; live.Clear(); });
    }

    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}
