using Kuon.Engine.Core;

namespace Kuon.Closet;

/// <summary>The fixed-parts page of situation dressing; its close runs the opener's callback first.</summary>
public sealed class CommitmentSetting : Component
{
    private Action? closed;

    public bool IsOpen { get; private set; }

    public void Enable(Action? closeCallback)
    {
        closed = closeCallback;
        IsOpen = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        var cb = closed;
        closed = null;
        cb?.Invoke();
    }
}
