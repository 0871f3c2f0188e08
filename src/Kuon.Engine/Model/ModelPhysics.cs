using Kuon.Engine.Core;

namespace Kuon.Engine.Model;

/// <summary>
/// The physics controller of the model on the same object: the model file's pendulum groups, stepped after the
/// animation each frame, add their swing to their output parameters (hair, ribbons). Switched off (disabled) the
/// outputs are left to the animation; <see cref="RestartFadeIn"/> starts the pendulums at rest and ramps their
/// output in again. A garment (a model drawn with a host) runs after the links that copy its wearer's values,
/// so its pendulums follow the wearer and its own outputs stay its own.
/// </summary>
public sealed class ModelPhysics : Component
{
    /// <summary>Model units per second squared: a model unit is taken as a millimetre.</summary>
    public const float Gravity = 9800;
    private const float Step = 1f / 120, LongestFrame = 0.1f, MostAcceleration = 200_000;
    private static readonly List<ModelPhysics> live = new();
    private static IDisposable? ownPass, partPass;

    private sealed class Pendulum
    {
        public float Angle, Speed, Pivot, PivotSpeed, PivotAcceleration;
        public bool Settle = true;
    }

    private Pendulum[] pendulums = [];
    private ModelAsset? builtFor;
    private float fade = 1;

    /// <summary>Seconds the output takes to ramp in after <see cref="RestartFadeIn"/>.</summary>
    public float FadeInTime { get; set; } = 0.5f;
    /// <summary>How much of the swing reaches the outputs now, 0..1.</summary>
    public float Fade => fade;

    /// <summary>Starts every pendulum at rest where its inputs are now and ramps the output in from nothing.</summary>
    public void RestartFadeIn()
    {
        foreach (var p in pendulums) p.Settle = true;
        fade = 0;
    }

    /// <summary>Whether a parameter is moved by this model's pendulums.</summary>
    public bool IsOutput(string parameter)
    {
        var m = GetComponent<LayeredModel>();
        if (m?.Asset == null) return false;
        foreach (var g in m.Asset.Physics)
            foreach (var (o, _) in g.Outputs)
                if (m.Parameters[o].Name == parameter) return true;
        return false;
    }

    /// <summary>The swing of a group in degrees (0 at rest hanging straight), for checks.</summary>
    public float Swing(int group) => group >= 0 && group < pendulums.Length ? pendulums[group].Angle * 180 / MathF.PI : 0;

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        if (ownPass != null) return;
        ownPass = ModelEvaluation.AddWriter(() => Run(false), ModelEvaluation.PhysicsOrder);
        partPass = ModelEvaluation.AddWriter(() => Run(true), ModelEvaluation.PartPhysicsOrder);
        EngineHooks.OnShutdown(() => { ownPass = partPass = null; live.Clear(); });
    }

    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    private static void Run(bool garments)
    {
        float dt = Time.DeltaTime;
        foreach (var p in live)
            if (p.IsActiveAndEnabled && p.GetComponent<LayeredModel>() is { } m && (m.Host != null) == garments) p.Advance(m, dt);
    }

    /// <summary>Steps the pendulums by <paramref name="dt"/> seconds and adds their swing to the outputs (the frame's writer calls it).</summary>
    public void Advance(LayeredModel model, float dt)
    {
        var asset = model.Asset;
        if (asset == null) return;
        if (builtFor != asset)
        {
            builtFor = asset;
            pendulums = asset.Physics.Select(_ => new Pendulum()).ToArray();
        }
        dt = float.IsFinite(dt) ? Math.Clamp(dt, 0, LongestFrame) : 0;
        if (FadeInTime > 0) fade = MathF.Min(1, fade + dt / FadeInTime);
        else fade = 1;
        for (int g = 0; g < pendulums.Length; g++)
        {
            var def = asset.Physics[g];
            var pen = pendulums[g];
            float pivot = 0, tilt = 0;
            foreach (var (i, angle, w) in def.Inputs)
            {
                var par = model.Parameters[i];
                float span = par.Maximum - par.Minimum;
                float n = span > 0 ? (par.Value - par.Default) / span : 0;
                if (angle) tilt += n * w; else pivot += n * w;
            }
            float rest = tilt * MathF.PI / 180;
            if (pen.Settle)
            {
                pen.Settle = false;
                pen.Angle = rest; pen.Speed = 0;
                pen.Pivot = pivot; pen.PivotSpeed = 0; pen.PivotAcceleration = 0;
            }
            else if (dt > 0)
            {
                float v = (pivot - pen.Pivot) / dt;
                pen.PivotAcceleration = Math.Clamp((v - pen.PivotSpeed) / dt, -MostAcceleration, MostAcceleration);
                pen.PivotSpeed = v;
                pen.Pivot = pivot;
                Swing(pen, def, rest, dt);
            }
            float degrees = pen.Angle * 180 / MathF.PI * fade;
            foreach (var (o, scale) in def.Outputs) model.Parameters[o].Value += degrees * scale;
        }
    }

    private static void Swing(Pendulum pen, ModelAsset.PhysicsDef def, float rest, float dt)
    {
        float k = Gravity / def.Length;
        // the pivot's push is felt over the first step of the frame, where the change of speed happened
        float push = pen.PivotAcceleration / def.Length * MathF.Min(1, dt / Step);
        for (float left = dt; left > 1e-6f; left -= Step)
        {
            float h = MathF.Min(Step, left);
            float acc = -k * MathF.Sin(pen.Angle - rest) - push * MathF.Cos(pen.Angle) - def.Damping * pen.Speed;
            push = 0;
            pen.Speed += acc * h; // semi-implicit Euler keeps the swing from gaining energy
            pen.Angle += pen.Speed * h;
        }
        if (!float.IsFinite(pen.Angle) || !float.IsFinite(pen.Speed)) { pen.Angle = rest; pen.Speed = 0; }
        pen.Angle = Math.Clamp(pen.Angle, rest - MathF.PI / 2, rest + MathF.PI / 2);
    }
}
