using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>
/// The character's mouth: moved once a frame, after the animation, toward the opening last asked for.
/// A text flap opens at a fixed speed and closes again; a voice follows its level smoothly.
/// </summary>
public sealed class CharaLip : Component
{
    public enum OpenType { Voice = 0, Text = 1 }

    /// <summary>Seconds a text flap takes from closed to fully open.</summary>
    public const float TextOpenSeconds = 0.14f;

    private OpenType type;
    private float target;

    /// <summary>The mouth opening, 0 to 1, as the model takes it.</summary>
    public float MouthOpen { get; private set; }
    public float Target => target;
    public OpenType Type => type;

    public void Talk(OpenType type, float open)
    {
        this.type = type;
        target = Math.Clamp(open, 0, 1);
    }

    protected internal override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame's move of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (MouthOpen == 0 && target == 0) return;
        if (type == OpenType.Text)
        {
            float speed = dt / TextOpenSeconds;
            MouthOpen = MouthOpen < target ? MathF.Min(target, MouthOpen + speed) : MathF.Max(target, MouthOpen - speed);
            if (target > 0 && MouthOpen == target) target = 0; // a flap closes again once open
            return;
        }
        float d = target - MouthOpen;
        float s = MathF.Abs(d) < 0.1f ? 0.05f : MathF.Abs(d) < 0.25f ? 0.15f : d < 0 ? 0.25f : 0.4f;
        float next = target * s + MouthOpen * (1 - s);
        MouthOpen = next < 0.001f ? 0 : next > 1 ? 1 : next;
    }
}
