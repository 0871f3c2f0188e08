/*
 * Holds the parentless objects of one scene; World edits roots as objects are created, reparented
 * and destroyed, and SceneManager clears IsLoaded once it has destroyed them.
 */
namespace Kuon.Engine.Core;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsValid => IsLoaded;
    public int RootCount => roots.Count;

    internal Scene(string name) { Name = name; }

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.IsDestroyed).ToArray();

    public override string ToString() => $"Scene({Name})";
}
