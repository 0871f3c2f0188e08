using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>A logger that writes its tag, a blank and the message.</summary>
public sealed class AppLogBase(string tag = "")
{
    public string Tag { get; } = tag;
    private string Line(object? message) => Tag + " " + (message?.ToString() ?? "");
    public void Log(object? message) => Debug.Log(Line(message));
    public void LogWarning(object? message) => Debug.LogWarning(Line(message));
    public void LogError(object? message) => Debug.LogError(Line(message));
}
