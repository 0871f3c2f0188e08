using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;

namespace Kuon.Home.Rewards;

/// <summary>Makes the experience particles while switched on; from level 9 on every particle kind flies, below it only the first.</summary>
public sealed class ExpEffectManager : Component
{
    /// <summary>One particle kind: its pool, spacing, size, angle, flight curves and colours.</summary>
    public sealed class EffectData
    {
        public ItemEffectPool? pool;
        /// <summary>Seconds between two particles (min, max).</summary>
        public Vector2 genInterval = new(0.05f, 0.1f);
        public Vector2 size = new(16, 24);
        public Vector2 angle = new(0, 360);
        /// <summary>Elapsed seconds to flight progress.</summary>
        public Func<float, float> timeMin = t => t / 0.6f, timeMax = t => t / 0.4f;
        /// <summary>Progress to a sideways and an upward offset.</summary>
        public Func<float, float> xCurveMin = _ => 0, xCurveMax = _ => 0, yCurveMin = _ => 0, yCurveMax = _ => 0;
        public Color colorMin = Color.White, colorMax = Color.White;
        public float nextGen;
    }

    public const int AllKindsLevel = 9;

    public EffectData[] list = [];
    public Vector3 startPos;
    public Transform? target;
    private bool on;

    public bool IsOn => on;

    public void Begin() => on = true;
    public void End() => on = false;

    public void Set(Vector3 startPos, Transform? target)
    {
        this.startPos = startPos;
        this.target = target;
    }

    public bool IsEnd()
    {
        foreach (var d in list) if (d.pool != null && d.pool.IsPlaying) return false;
        return true;
    }

    protected internal override void Update()
    {
        if (!on) return;
        int level = RecordServices.CurrentSaveData()?.CharacterData.NowRelationLevel ?? 0;
        int kinds = level >= AllKindsLevel ? list.Length : Math.Min(1, list.Length);
        for (int i = 0; i < kinds; i++) Generate(list[i]);
    }

    private void Generate(EffectData d)
    {
        d.nextGen -= Time.DeltaTime;
        if (d.nextGen > 0) return;
        if (d.pool?.GetObject() is ExpEffect effect)
        {
            effect.Initialize(d);
            effect.Play(startPos, target);
        }
        d.nextGen = RandomGen.Range(d.genInterval.X, d.genInterval.Y);
    }
}
