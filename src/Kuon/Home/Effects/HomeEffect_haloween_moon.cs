using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Home.Effects;

/// <summary>The Halloween moon: swings about the view axis on a fixed cycle of key frames (about 13 minutes).</summary>
public sealed class HomeEffect_haloween_moon : Component
{
    public const string BehaviourName = "HomeEffect_haloween_moon";
    public const float FramesPerSecond = 60f;

#pragma warning disable CS8981 // the key type keeps the name the moon's data has always had
    public sealed class animekeydata
#pragma warning restore CS8981
    {
        public float frame;
        public float angle;
        /// <summary>Whether the angle moves toward the next key's; otherwise it jumps there at the next key.</summary>
        public bool move;

        public animekeydata(float frame, float angle, bool move) { this.frame = frame; this.angle = angle; this.move = move; }
    }

    public animekeydata[] data =
    [
        new(0, -169, true),
        new(30754, -220, false),
        new(30820, -138, true),
        new(46780, -169, false),
    ];

    public float nowframe;

    protected internal override void Start()
    {
        nowframe = 0;
        Apply();
    }

    protected internal override void Update()
    {
        nowframe += Time.DeltaTime * FramesPerSecond;
        Apply();
    }

    private void Apply()
    {
        nowframe = Wrap(nowframe, data);
        Transform.LocalEulerAngles = new Vector3(0, 0, AngleAt(nowframe, data));
    }

    /// <summary>The frame brought into the cycle; a long pause wraps at once rather than loop by loop.</summary>
    public static float Wrap(float frame, IReadOnlyList<animekeydata> keys)
    {
        if (keys.Count == 0) return 0;
        float last = keys[^1].frame;
        if (!(last > 0) || !float.IsFinite(frame)) return 0;
        if (frame >= last) frame %= last;
        return frame < 0 ? 0 : frame;
    }

    /// <summary>The angle at a frame of the cycle.</summary>
    public static float AngleAt(float frame, IReadOnlyList<animekeydata> keys)
    {
        if (keys.Count == 0) return 0;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i].frame <= frame) continue;
            if (i == 0) return keys[0].angle;
            var from = keys[i - 1];
            if (!from.move) return keys[i].angle;
            float t = (frame - from.frame) / (keys[i].frame - from.frame);
            return from.angle + (keys[i].angle - from.angle) * t;
        }
        return keys[^1].angle;
    }
}
