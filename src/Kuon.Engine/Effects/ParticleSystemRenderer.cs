using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as tinted square pictures.
/// Under a canvas it draws with the canvas, in the canvas's tree order. Outside any canvas it draws in
/// the effects pass after the canvases, mapped like a 720 x 1280 canvas, in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class ParticleSystemRenderer : Graphic
{
    private static readonly List<ParticleSystemRenderer> live = new();
    private static IDisposable? pass;
    private ParticleSystem? system;

    /// <summary>The picture; a built-in soft dot when none is set.</summary>
    public Texture2D? Texture { get; set; }
    public int SortingOrder { get; set; }

    public ParticleSystemRenderer() => RaycastTarget = false;

    private ParticleSystem? System => system != null && !system.IsDestroyed ? system : system = GetComponent<ParticleSystem>();

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        if (pass == null)
        {
            pass = EngineLoop.AddStage(FrameStage.Draw, DrawLoose, 100);
            EngineHooks.OnShutdown(() => { pass = null; live.Clear(); });
        }
    }

    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    public override void Populate(DrawContext ctx) =>
        Draw(ctx.List, new Mapping(ctx.Canvas.Offset, ctx.Canvas.Scale, ctx.Canvas.ReferenceSize.Y), ctx.Alpha);

    /// <summary>Canvas units (y up) to screen pixels (y down), as a canvas maps them.</summary>
    private readonly record struct Mapping(Vector2 Offset, float Scale, float Height)
    {
        public Vector2 ToScreen(Vector2 p) => new(Offset.X + p.X * Scale, Offset.Y + (Height - p.Y) * Scale);
    }

    private static readonly Vector2 Reference = new(720, 1280);

    private static readonly List<ParticleSystemRenderer> loose = new();

    private static void DrawLoose()
    {
        loose.Clear();
        foreach (var r in live)
            if (r.IsActiveAndEnabled && r.GameObject.GetComponentInParent<Canvas>() == null) loose.Add(r);
        if (loose.Count == 0) return;
        // a stable sort: equal orders keep the order the renderers were shown in
        for (int i = 1; i < loose.Count; i++)
            for (int j = i; j > 0 && loose[j - 1].SortingOrder > loose[j].SortingOrder; j--)
                (loose[j - 1], loose[j]) = (loose[j], loose[j - 1]);
        var be = EngineLoop.Backend;
        float scale = MathF.Min(be.ScreenWidth / Reference.X, be.ScreenHeight / Reference.Y);
        var offset = new Vector2((be.ScreenWidth - Reference.X * scale) / 2, (be.ScreenHeight - Reference.Y * scale) / 2);
        var map = new Mapping(offset, scale, Reference.Y);
        foreach (var r in loose) r.Draw(EngineLoop.DrawList, map, 1f);
        loose.Clear();
    }

    private void Draw(DrawList list, in Mapping map, float alpha)
    {
        var ps = System;
        if (ps == null || ps.ParticleCount == 0) return;
        var tex = Texture ?? ParticleSprites.Get("dot");
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var m = ps.Transform.LocalToWorld;
        float spaceScale = local ? MathF.Abs(ps.Transform.LossyScale.X) : 1f;
        foreach (ref readonly var p in ps.Live)
        {
            ps.Appearance(p, out var centre, out var size, out var rot, out var color);
            if (local)
            {
                var w = Vector3.Transform(new Vector3(centre, 0), m);
                centre = new Vector2(w.X, w.Y);
            }
            var c = map.ToScreen(centre);
            float h = size * spaceScale * map.Scale / 2;
            float a = -rot * MathF.PI / 180f; // screen y points down
            var ux = new Vector2(MathF.Cos(a), MathF.Sin(a)) * h;
            var uy = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * h;
            var tint = Color * color;
            list.Quad(c - ux - uy, c + ux - uy, c + ux + uy, c - ux + uy, tint with { A = tint.A * alpha }, tex);
        }
    }
}
