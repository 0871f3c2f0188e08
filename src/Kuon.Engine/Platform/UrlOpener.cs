using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Engine.Core;

namespace Kuon.Engine.Platform;

/// <summary>
/// Opens a web address in the desktop's browser through the desktop's opener (xdg-open). Only absolute
/// http and https addresses are opened; anything else is refused with a log line. Without a window
/// (tests, tools) nothing is launched unless a launcher is set.
/// </summary>
public static class UrlOpener
{
    /// <summary>Replaces the desktop opener (tests record the address here); returns whether it opened.</summary>
    public static Func<string, bool>? Launcher { get; set; }

    static UrlOpener() => EngineHooks.OnShutdown(() => Launcher = null);

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>
    /// Opens a file of the content pack in the desktop's viewer for its kind. Only an existing regular file inside
    /// the pack opens; it goes to the opener as one file address argument.
    /// </summary>
    public static bool OpenPackFile(string path)
    {
        string full, root = System.IO.Path.GetFullPath(Kuon.Engine.Content.Assets.ContentRoot);
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or System.IO.PathTooLongException) { return false; }
        if (!full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal) || !File.Exists(full))
        {
            Debug.LogWarning($"Refused to open {path}: not a file of the content pack");
            return false;
        }
        var address = new Uri(full).AbsoluteUri;
        if (Launcher != null) return Launcher(address);
        return EngineLoop.Backend.HasWindow && Launch(address);
    }

    private static bool Launch(string address)
    {
        try
        {
            // the address is one argument, never read by a shell
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Could not open {address}: {e.Message}");
            return false;
        }
    }

    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Debug.LogWarning($"Refused to open a link that is not an http or https address: {url}");
            return false;
        }
        var address = uri!.AbsoluteUri;
        if (Launcher != null) return Launcher(address);
        if (!EngineLoop.Backend.HasWindow)
        {
            Debug.Log($"No window: not opening {address}");
            return false;
        }
        return Launch(address);
    }
}
