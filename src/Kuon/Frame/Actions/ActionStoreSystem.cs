using Kuon.Frame.Services;

namespace Kuon.Frame.Actions;

/// <summary>Actions handed from one screen to the next under a text key, taken once by the target screen.</summary>
public sealed class ActionStoreSystem : Singleton<ActionStoreSystem>
{
    private readonly Dictionary<string, Action?> actionDictionary = new(StringComparer.Ordinal);

    public int Count => actionDictionary.Count;

    /// <summary>Stores the action; a key already present keeps its first action.</summary>
    public void PushAction(string keyString, Action? action) => actionDictionary.TryAdd(keyString, action);

    /// <summary>The action under the key, removed; null when absent. A stored empty action stays in the store.</summary>
    public Action? PopAction(string keyString)
    {
        if (!actionDictionary.TryGetValue(keyString, out var action)) return null;
        if (action != null) actionDictionary.Remove(keyString);
        return action;
    }
}
