using Kuon.Engine.Core;

namespace Kuon.Engine.Content;

/// <summary>A template object: a builder that makes a fresh copy under a parent each time it is instantiated.</summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a copy; the copy's creation steps run after the whole tree has been built.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try
        {
            var go = build(parent);
            if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent);
            return go;
        }
        finally { world.EndBatch(); }
    }
}
