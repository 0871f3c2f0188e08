using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.Home;

/// <summary>
/// The character's mouth: moved once a frame, after the animation, toward the opening last asked for.
/// A text flap opens at a fixed speed and closes again; a voice follows its level smoothly. The model's
/// mouth takes the opening while it moves and is left to the animation once it rests shut.
/// </summary>
public sealed class CharaLip : Component
{
    public enum OpenType { Voice = 0, Text = 1 }

    /// <summary>Seconds a text flap takes from closed to fully open.</summary>
    public const float TextOpenSeconds = 0.14f;
    public const float errorMargin = 0.25f, normalSpeed = 0.15f, closeSpeed = 0.25f, openSpeed = 0.4f;

    /// <summary>The character whose rig gives the mouth, when there is one.</summary>
    public CharacterLoader? loader;
    /// <summary>The model's mouth this drives; none for a mouth drawn some other way (it reads <see cref="MouthOpen"/>).</summary>
    public ModelMouth? mouth;

    private OpenType type;
    private float target;

    /// <summary>The mouth opening, 0 to 1, as the model takes it.</summary>
    public float MouthOpen { get; private set; }
    public float Target => target;
    public OpenType Type => type;

    public void Talk(OpenType type, float open)
    {
        this.type = type;
        target = float.IsNaN(open) ? 0 : Math.Clamp(open, 0, 1);
    }

    protected internal override void LateUpdate()
    {
        if (mouth == null && loader != null)
        {
            // taken once, when the loader's rig first exists
            if (loader.linker?.mouth is { } m) mouth = m;
            return;
        }
        Step(Time.DeltaTime);
    }

    /// <summary>One frame's move of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (MouthOpen == 0 && target == 0) return;
        if (type == OpenType.Text)
        {
            float speed = dt / TextOpenSeconds;
            MouthOpen = MouthOpen < target ? MathF.Min(target, MouthOpen + speed) : MathF.Max(target, MouthOpen - speed);
            if (target > 0 && MouthOpen == target) target = 0; // a flap closes again once open
        }
        else
        {
            float d = MathF.Abs(MouthOpen - target);
            float s = d < 0.1f ? 0.05f : d < errorMargin ? normalSpeed : MouthOpen - target > errorMargin ? closeSpeed : openSpeed;
            float next = target * s + MouthOpen * MathF.Max(0, 1 - s);
            MouthOpen = next < 0.001f ? 0 : next > 1 ? 1 : next;
        }
        Apply();
    }

    private void Apply()
    {
        if (mouth == null || mouth.IsDestroyed) return;
        mouth.Opening = MouthOpen;
        mouth.Enabled = MouthOpen > 0 || target > 0;
    }
}
