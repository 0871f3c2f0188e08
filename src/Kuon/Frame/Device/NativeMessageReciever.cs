using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

/// <summary>Receives text messages from the plug-ins and runs the callback waiting for each.</summary>
public sealed class NativeMessageReciever : SingletonMono<NativeMessageReciever>
{
    /// <summary>The scene object that carries the receiver (the resident systems object); plug-ins address it by name.</summary>
    public const string ObjectName = "System";
    public const string MethodName = nameof(RecieveMessage);

    private readonly Dictionary<string, Action?> waitMessageDict = new();

    /// <summary>Waits for the exact text; the first registration for a text stands.</summary>
    public void WaitMessage(string message, Action? callback) => waitMessageDict.TryAdd(message, callback);

    public void RecieveMessage(string message)
    {
        Debug.Log("ネイティブメッセージ受信:" + message);
        if (!waitMessageDict.Remove(message, out var callback)) return;
        callback?.Invoke();
    }
}
