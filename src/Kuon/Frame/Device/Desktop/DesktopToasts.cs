using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// The messages that the phone would show in a native popup; the app draws them itself, one at a time.
/// </summary>
public static class DesktopToasts
{
    /// <summary>The most toasts kept waiting; older ones give way when nothing draws them.</summary>
    public const int MaxPending = 16;

    private static readonly Queue<DesktopToast> pending = new();

    /// <summary>Raised for every new toast, on the main thread.</summary>
    public static event Action<DesktopToast>? Shown;

    static DesktopToasts() => EngineHooks.OnShutdown(() =>
    {
        pending.Clear();
        Shown = null;
    });

    /// <summary>Toasts waiting to be drawn, oldest first.</summary>
    public static IReadOnlyCollection<DesktopToast> Pending => pending;

    public static void Show(string title, string message)
    {
        var toast = new DesktopToast(title ?? "", message ?? "");
        Debug.Log($"toast: {toast.Title} {toast.Message}");
        while (pending.Count >= MaxPending) pending.Dequeue();
        pending.Enqueue(toast);
        Shown?.Invoke(toast);
    }

    /// <summary>Takes the oldest waiting toast.</summary>
    public static bool TryTake(out DesktopToast toast) => pending.TryDequeue(out toast!);
}
