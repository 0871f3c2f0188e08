using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>A list of listeners a control raises (a click, a change). A failing listener is logged; the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
