/*
 * Objects handed to the sensor are switched on and off with it through its enable and disable
 * callbacks.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Widgets;

/// <summary>A group of objects whose visibility follows the sensor's own.</summary>
public sealed class DietGraphSSSensor : Component
{
    public readonly List<GameObject> objects = new();

    public void AddObject(GameObject obj)
    {
        // Matched at once, since the next enable or disable may be far off.
        obj.SetActive(GameObject.ActiveInHierarchy);
        if (!objects.Contains(obj)) objects.Add(obj);
    }

    /// <summary>
    /// The object keeps the visibility it has now.
    /// </summary>
    public void RemoveObject(GameObject obj) => objects.Remove(obj);

    protected internal override void OnEnable() => SetAll(true);

    protected internal override void OnDisable() => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveSelf != active) o.SetActive(active);
    }
}
