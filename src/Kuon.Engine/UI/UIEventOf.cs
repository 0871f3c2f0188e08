using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>A list of listeners that take the new value of a control.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
