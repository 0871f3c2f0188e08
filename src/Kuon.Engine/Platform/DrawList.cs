using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Platform;

/// <summary>The frame's drawing, built by the draw passes and rendered by the backend.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];
    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    private ref DrawCommand Next()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = default;
        return ref items[Count++];
    }

    public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color color, Texture2D? texture = null, Rect source = default)
    {
        if (color.A <= 0) return;
        ref var c = ref Next();
        c.Kind = DrawKind.Quad; c.P0 = tl; c.P1 = tr; c.P2 = br; c.P3 = bl; c.Color = color; c.Texture = texture; c.Source = source;
    }

    public void FillRect(float x, float y, float w, float h, Color color) =>
        Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), color);

    /// <summary>A glyph whose top-left corner is at <paramref name="topLeft"/>, <paramref name="size"/> pixels high.</summary>
    public void Glyph(Font font, int codepoint, Vector2 topLeft, float size, Color color)
    {
        if (color.A <= 0) return;
        ref var c = ref Next();
        c.Kind = DrawKind.Glyph; c.Font = font; c.Codepoint = codepoint; c.P0 = topLeft; c.Size = size; c.Color = color;
    }

    /// <summary>Textured triangles (a plain colour without a texture); the mesh is read when the frame is presented.</summary>
    public void Mesh(TriangleMesh mesh, Color color, Texture2D? texture = null, BlendMode blend = BlendMode.Normal, MeshMask? mask = null)
    {
        if (color.A <= 0 || mesh.IndexCount < 3) return;
        ref var c = ref Next();
        c.Kind = DrawKind.Mesh; c.Mesh = mesh; c.Color = color; c.Texture = texture; c.Blend = blend; c.Mask = mask;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PushClip; c.P0 = new(x, y); c.P1 = new(x + w, y + h);
    }

    public void PopClip()
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PopClip;
    }
}
