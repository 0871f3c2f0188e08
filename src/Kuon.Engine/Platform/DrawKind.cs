/*
 * Tells which fields of a DrawCommand count, as DrawList fills them.
 */
using System.Numerics;

namespace Kuon.Engine.Platform;

public enum DrawKind { Quad, Glyph, PushClip, PopClip, Mesh }
