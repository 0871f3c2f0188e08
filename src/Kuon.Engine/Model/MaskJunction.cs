using System.Numerics;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Model;

/// <summary>
/// A masked drawable and the drawables it is clipped to: it shows only where they cover (their pictures'
/// alpha times their opacity, united). A mask may belong to another model (a garment clipped to its
/// wearer's face). With no masks the drawable is drawn whole.
/// </summary>
public sealed class MaskJunction
{
    private readonly List<TriangleMesh> projected = new();
    internal readonly MeshMask Mask = new();

    internal MaskJunction(ModelDrawable masked) => Masked = masked;

    public ModelDrawable Masked { get; }
    /// <summary>The drawables it is clipped to; change it freely (in the same frame it is drawn as it is then).</summary>
    public List<ModelDrawable> Masks { get; } = new();

    /// <summary>Fills the coverage in screen pixels; <paramref name="toScreen"/> places a drawable of any model.</summary>
    internal MeshMask Project(Func<LayeredModel, Matrix3x2?> toScreen)
    {
        Mask.Clear();
        for (int i = 0; i < Masks.Count; i++)
        {
            var m = Masks[i];
            if (projected.Count <= i) projected.Add(new TriangleMesh());
            if (!m.Enabled || m.Model.IsDestroyed || toScreen(m.Model) is not { } place) continue;
            var mesh = projected[i];
            m.ProjectInto(mesh, place);
            Mask.Add(mesh, m.Texture, m.Opacity * m.Color.A);
        }
        return Mask;
    }
}
