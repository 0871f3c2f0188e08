/*
 * Moves one pooled particle from the counter to the gauge. ExpEffectManager calls Initialize and
 * then Play, which rolls the random values of this flight; Update then steps it until it ends,
 * reports through the end callback and deactivates itself.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Rewards;

/// <summary>
/// One experience particle flying from the counter into the gauge along randomised curves. It ends when
/// its progress reaches 1, and after <see cref="MaxLifeTime"/> at the latest, so a curve that never reaches
/// 1 cannot hold the experience animation for good.
/// </summary>
public sealed class ExpEffect : ItemEffect
{
    public const float MaxLifeTime = 3f;

    public Image? image;
    private Vector3 startPos;
    private Transform? target;
    private ExpEffectManager.EffectData? data;
    private float timeLerp, xCurveLerp, yCurveLerp;
    private bool isInitialize;
    private float time;

    /// <summary>
    /// Only the first call counts, so a reused particle keeps its kind. It must precede Play:
    /// without data, Step returns at once and the particle neither moves nor ends.
    /// </summary>
    public void Initialize(ExpEffectManager.EffectData data)
    {
        if (isInitialize) return;
        this.data = data;
        isInitialize = true;
    }

    public void Play(Vector3 startPos, Transform? target)
    {
        this.startPos = startPos;
        this.target = target;
        // Rolled once per flight, so the particle follows one steady path between the minimum and
        // maximum curves.
        timeLerp = RandomGen.Value;
        xCurveLerp = RandomGen.Value;
        yCurveLerp = RandomGen.Value;
        if (data != null)
        {
            float size = RandomGen.Range(data.size.X, data.size.Y);
            if (RectTransform != null) RectTransform.SizeDelta = new Vector2(size, size);
            Transform.LocalEulerAngles = new Vector3(0, 0, RandomGen.Range(data.angle.X, data.angle.Y));
            float k = RandomGen.Value;
            if (image != null) image.Color = Color.Lerp(data.colorMin, data.colorMax, k);
        }
        time = 0;
        GameObject.SetActive(true);
        // Puts the particle at its start before its first frame is drawn.
        Step(0);
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        if (data == null) return;
        time += dt;
        // With the default curves, 0.3 s gives 0.5 and 0.75; a timeLerp of 0.5 makes the progress
        // 0.625.
        float p = Math.Clamp(Lerp(data.timeMin(time), data.timeMax(time), timeLerp), 0, 1);
        // Read at each step to follow a moving gauge; without a target the particle stays around
        // its start.
        var to = target?.Position ?? startPos;
        float x = startPos.X + p * (to.X - startPos.X) + Lerp(data.xCurveMin(p), data.xCurveMax(p), xCurveLerp);
        float y = startPos.Y + p * (to.Y - startPos.Y) + Lerp(data.yCurveMin(p), data.yCurveMax(p), yCurveLerp);
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        if (p < 1 && time < MaxLifeTime) return;
        CallEndCallback();
        GameObject.SetActive(false);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
