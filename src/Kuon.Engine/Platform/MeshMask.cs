using Kuon.Engine.Content;

namespace Kuon.Engine.Platform;

/// <summary>
/// The coverage a masked mesh is clipped to: the union of these meshes' pictures (their alpha, textured
/// or plain). Its owner refills it each frame; a draw list only points at it, and draws that share one
/// mask share its coverage.
/// </summary>
public sealed class MeshMask
{
    private readonly List<TriangleMesh> meshes = new();
    private readonly List<Texture2D?> textures = new();
    private readonly List<float> alphas = new();

    public int Count => meshes.Count;
    public TriangleMesh Mesh(int i) => meshes[i];
    public Texture2D? Texture(int i) => textures[i];
    /// <summary>How much the shape covers, 0..1 (the mask drawable's opacity).</summary>
    public float Alpha(int i) => alphas[i];

    public void Clear() { meshes.Clear(); textures.Clear(); alphas.Clear(); }

    public void Add(TriangleMesh mesh, Texture2D? texture, float alpha = 1)
    {
        meshes.Add(mesh); textures.Add(texture); alphas.Add(Math.Clamp(alpha, 0, 1));
    }
}
