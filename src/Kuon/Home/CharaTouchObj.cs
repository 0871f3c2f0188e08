/*
 * Drags a model parameter with the pointer and fades it back after the release. OnEnter enables
 * the component, which switches the physics off; Write, registered with the model evaluation, then
 * applies the value on each pass. OnExit only ends the hold: Write runs the fade and disables the
 * component at its end, which switches the physics on again.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;

namespace Kuon.Home;

/// <summary>
/// Lets the finger drag one model parameter (a swaying part) sideways; after the release it is handed back to
/// the physics over 0.2 s. The physics is off while it is held.
/// </summary>
public sealed class CharaTouchObj : Component
{
    public const float FADE_TIME = 0.2f;

    public CharacterLoader? charaLoader;
    public string parameterName = "";
    public float sensitive = 0.07f;
    public CharaLookAtData.Curve curve = CharaLookAtData.Curve.Linear;
    private PointerEventData? pointer;
    private ModelParameter? parameter;
    private bool isTap;
    private float nowValue;
    private float fade;
    private float lastX;
    private IDisposable? writer;

    public ModelParameter? Parameter => parameter;
    public bool IsTap => isTap;

    protected internal override void Awake()
    {
        // Enabled stands for "held or fading"; the writer stays registered until OnDestroy and
        // does nothing while it is false.
        Enabled = false;
        writer = ModelEvaluation.AddWriter(Write, ModelEvaluation.LookOrder + 10);
    }

    protected internal override void OnDestroy() => writer?.Dispose();

    /// <summary>
    /// With no parameter found, touches, physics switching and writing all do nothing.
    /// </summary>
    public void Init(LayeredModel? model) => parameter = string.IsNullOrEmpty(parameterName) ? null : model?.FindParameter(parameterName);

    public void OnEnter(PointerEventData eventData)
    {
        if (parameter == null) return;
        pointer = eventData;
        lastX = eventData.Position.X;
        Enabled = true;
        isTap = true;
        fade = 1;
        // Starts from the current value, so the part does not jump when touched.
        nowValue = parameter.Value;
    }

    public void OnExit() => isTap = false;

    public void ChangeEnable(bool tap) => isTap = tap;

    protected internal override void OnEnable() => ChangePhysic(false);
    protected internal override void OnDisable() => ChangePhysic(true);

    private void ChangePhysic(bool on)
    {
        if (parameter == null || LoadSystem.Instance is { IsLoadingUI: true }) return;
        if (charaLoader?.linker?.physics is { } main) Switch(main, on);
        if (charaLoader != null)
            foreach (var sub in charaLoader.subLinkers)
                if (!sub.IsDestroyed && sub.physics is { } p) Switch(p, on);
    }

    private static void Switch(ModelPhysics p, bool on)
    {
        if (p.IsDestroyed) return;
        p.Enabled = on;
        if (on) p.RestartFadeIn();
    }

    private void Write()
    {
        if (IsDestroyed || !Enabled || parameter == null || parameter.Model.IsDestroyed) return;
        if (isTap)
        {
            float x = pointer?.Position.X ?? lastX;
            // Moves by the pointer's step since the last pass: 10 units at 0.07 add 0.7, kept
            // within the parameter's range.
            nowValue = Math.Clamp(nowValue + (x - lastX) * sensitive, parameter.Minimum, parameter.Maximum);
            lastX = x;
            parameter.Value = nowValue;
            return;
        }
        // Falls from 1 to 0 in 0.2 s; after 0.05 s it is 0.75.
        fade -= Time.DeltaTime / FADE_TIME;
        if (fade <= 0) { Enabled = false; return; }
        // Weight 1 keeps the held value, 0 the model's own: held 1, model 0 and weight 0.75 give
        // 0.75.
        parameter.Value += (nowValue - parameter.Value) * Math.Clamp(curve.Evaluate(fade), 0, 1);
    }
}
