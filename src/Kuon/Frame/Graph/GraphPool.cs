using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Graph;

/// <summary>
/// Objects of one kind made from a template under one parent: made when more are needed, never destroyed while
/// in use; the first n are shown and the rest hidden, so paging or scrolling a chart makes nothing new.
/// </summary>
public sealed class GraphPool<T> where T : Component
{
    public Prefab? template;
    public RectTransform? parent;
    public readonly List<T> Items = new();

    public int Count => Items.Count;
    public T this[int index] => Items[index];

    /// <summary>Makes up to <paramref name="count"/> objects (each handed to <paramref name="made"/> once), shows the first count.</summary>
    public void Reserve(int count, Action<T, int>? made = null)
    {
        while (Items.Count < count && template != null && parent != null)
        {
            var item = template.Instantiate(parent).GetComponent<T>();
            if (item == null) break;
            Items.Add(item);
            made?.Invoke(item, Items.Count - 1);
        }
        for (int i = 0; i < Items.Count; i++)
        {
            bool show = i < count;
            if (Items[i].GameObject.ActiveSelf != show) Items[i].GameObject.SetActive(show);
        }
    }

    /// <summary>Destroys every object (a page that rebuilds its chart on each visit).</summary>
    public void Destroy()
    {
        foreach (var item in Items) if (item != null && !item.GameObject.IsDestroyed) EngineObject.Destroy(item.GameObject);
        Items.Clear();
    }
}
