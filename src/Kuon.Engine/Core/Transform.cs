/*
 * Keeps the object tree as two-way links, a parent reference and the parent's ordered child list,
 * which have to change together. World matrix, position and scale are not cached but worked out by
 * climbing the parents on each read, so a moved parent needs no notice to its children. Sibling
 * order of parentless objects lives in their scene's root list, so those calls go on to World.
 * SetParent also tells World, which keeps the scene membership in step with the links.
 */
using System.Numerics;

namespace Kuon.Engine.Core;

/// <summary>Place of an object in the tree: parent, children in sibling order, local position, rotation and scale.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public virtual Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>Rotation in degrees about each axis; 2D content uses z only.</summary>
    public Vector3 LocalEulerAngles { get => localEuler; set => localEuler = value; }
    public Quaternion LocalRotation
    {
        get => Quaternion.CreateFromYawPitchRoll(localEuler.Y * MathF.PI / 180f, localEuler.X * MathF.PI / 180f, localEuler.Z * MathF.PI / 180f);
        set => localEuler = ToEuler(value);
    }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>
    /// Takes over the old transform's slot among its siblings, its children and its local values,
    /// then marks the old one destroyed. Used in place of SetParent, it keeps the sibling order and
    /// raises no reparenting steps.
    /// </summary>
    internal void CopyTreeFrom(Transform old)
    {
        parent = old.parent;
        if (parent != null)
        {
            int i = parent.children.IndexOf(old);
            if (i >= 0) parent.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in children) c.parent = this;
        old.children.Clear();
        localPosition = old.localPosition;
        localEuler = old.localEuler;
        localScale = old.localScale;
        old.IsDestroyed = true;
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, rotation, translation,
            // then the parent's. A child at x = 1 under a parent at x = 10 with scale 2 lands at 1
            // * 2 + 10 = 12. LocalPosition is read through the virtual property so that an
            // override counts.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return parent == null ? local : local * parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // The inverse of the parent's matrix turns the world point into a local one: under a
            // parent at x = 10 with scale 2, world x = 16 gives local (16 - 10) / 2 = 3.
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>
    /// Multiplies the scales axis by axis up the tree and leaves rotation out.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        // Climbs from the new parent to its root before any link changes, so a refused call leaves
        // the tree as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant");
        // Position and scene must be read while the old links stand: the scene is kept on the
        // root, and an object that becomes a root itself returns to it.
        var world = Position;
        var oldScene = Root.GameObject.scene;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        EngineLoop.World.OnReparented(GameObject, oldScene);
        if (worldPositionStays) Position = world;
        GameObject.RefreshActive();
        OnParentChanged();
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => parent == null ? EngineLoop.World.RootIndex(GameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { EngineLoop.World.SetRootIndex(GameObject, index); return; }
        parent.children.Remove(this);
        // The index counts places after the removal: moving a to 1 in a, b, c gives b, a, c.
        // Clamping lets int.MaxValue mean the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Puts the given children first, in the given order, the others after them in their present order: one pass,
    /// where moving each to the end in turn costs a search per child. Objects not among the children are skipped.
    /// </summary>
    public void ReorderChildren(IEnumerable<Transform> first)
    {
        // The set drops repeats: children a, b, c, d with first = c, a, c become c, a, b, d. The
        // new order is complete before the list is cleared, so first may itself be read from the
        // children.
        var placed = new HashSet<Transform>();
        var order = new List<Transform>(children.Count);
        foreach (var t in first)
            if (t.parent == this && placed.Add(t)) order.Add(t);
        foreach (var t in children)
            if (!placed.Contains(t)) order.Add(t);
        children.Clear();
        children.AddRange(order);
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by names separated by '/'; inactive objects are found too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        // Takes the first live match at each level and does not go back: if two children are named
        // A and only the second holds B, "A/B" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // roll (z) is all 2D content needs; the other two are kept for completeness
        float sinr = 2 * (q.W * q.X + q.Y * q.Z), cosr = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        float x = MathF.Atan2(sinr, cosr);
        float sinp = 2 * (q.W * q.Y - q.Z * q.X);
        // Rounding can push sinp just past 1, where Asin returns NaN; such values become 90
        // degrees with the sign of sinp.
        float y = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        // A quarter turn about z has Z = W = 0.707, so siny is 1 and cosy is 0, which Atan2 turns
        // into 90 degrees.
        float siny = 2 * (q.W * q.Z + q.X * q.Y), cosy = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
        float z = MathF.Atan2(siny, cosy);
        const float d = 180f / MathF.PI;
        return new Vector3(x * d, y * d, z * d);
    }
}
