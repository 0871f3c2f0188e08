using Kuon.Engine.Core;

namespace Kuon.Engine.Model;

/// <summary>
/// The mouth-opening controller of the model on the same object: after the animation of each frame it puts
/// <see cref="Opening"/> (0 closed .. 1 wide) on the mouth parameter, overriding or adding to the animation.
/// Switched off (the component disabled) it leaves the mouth to the animation.
/// </summary>
public sealed class ModelMouth : Component
{
    public const string DefaultParameter = "PARAM_MOUTH_OPEN_Y";
    private static readonly List<ModelMouth> live = new();
    private static IDisposable? pass;
    private float opening;

    public string ParameterName { get; set; } = DefaultParameter;
    public MouthBlend Blend { get; set; } = MouthBlend.Override;

    public float Opening
    {
        get => opening;
        set => opening = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        if (pass != null) return;
        pass = ModelEvaluation.AddWriter(() => { foreach (var m in live) if (m.IsActiveAndEnabled) m.Write(); }, ModelEvaluation.MouthOrder);
        EngineHooks.OnShutdown(() => { pass = null; live.Clear(); });
    }

    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    /// <summary>Puts the opening on the mouth parameter now (the frame's writer calls it).</summary>
    public void Write()
    {
        if (GetComponent<LayeredModel>()?.FindParameter(ParameterName) is not { } p) return;
        float span = p.Maximum - p.Minimum;
        p.Value = Blend == MouthBlend.Override ? p.Minimum + opening * span : p.Value + opening * span;
    }
}
