using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Shows notifications through the desktop's notification service (notify-send) when a session bus and
/// the service are there, else writes them to the log. Every tool runs on a worker, one at a time and with
/// a time limit, so the frame loop never waits for it.
/// </summary>
public sealed class FreedesktopNotifier
{
    private const string ServiceName = "org.freedesktop.Notifications";

    private readonly DesktopEnvironment env;
    private readonly object gate = new();
    private readonly List<uint> delivered = new();
    private Task queue = Task.CompletedTask;
    private bool? available;

    public FreedesktopNotifier(DesktopEnvironment env) => this.env = env;

    /// <summary>Whether the service answered; null until the first notification has been tried.</summary>
    public bool? IsAvailable { get { lock (gate) return available; } }

    public void Show(string title, string text) => Enqueue(() => Send(title, text));

    /// <summary>Closes the notifications shown so far.</summary>
    public void CloseDelivered() => Enqueue(CloseAll);

    /// <summary>Waits until everything queued has run; false when that took longer than the limit.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task last;
        lock (gate) last = queue;
        try { return last.Wait(limit); }
        catch (AggregateException) { return true; }
    }

    private void Enqueue(Action work)
    {
        lock (gate)
        {
            queue = queue.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { Debug.LogException(e); }
            }, TaskScheduler.Default);
        }
    }

    private Dictionary<string, string?> ToolEnvironment() => new() { ["DBUS_SESSION_BUS_ADDRESS"] = env.SessionBusAddress };

    private void Send(string title, string text)
    {
        if (!Probe(out var why))
        {
            Fallback(title, text, why);
            return;
        }
        var args = new List<string> { "--app-name=Kuon", "--print-id", "--", title, text };
        var r = ExternalCommand.Run(env.NotifySend!, args, env.ToolTimeout, ToolEnvironment());
        if (r.Started && !r.TimedOut && r.ExitCode != 0 && r.Error.Contains("print-id", StringComparison.Ordinal))
        {
            // an older notify-send without ids: show it all the same
            args.Remove("--print-id");
            r = ExternalCommand.Run(env.NotifySend!, args, env.ToolTimeout, ToolEnvironment());
        }
        if (r.TimedOut)
        {
            lock (gate) available = false;
            Fallback(title, text, "the notification service did not answer in time");
            return;
        }
        if (!r.Succeeded)
        {
            Fallback(title, text, "notify-send failed: " + r.Error.Trim());
            return;
        }
        if (uint.TryParse(r.Output.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            lock (gate) delivered.Add(id);
    }

    private static void Fallback(string title, string text, string why) =>
        Debug.Log($"notification ({why}): {title}: {text}");

    // once per notifier: notify-send, a session bus, and the service running or startable on it
    private bool Probe(out string why)
    {
        why = "";
        lock (gate)
        {
            if (available == false) { why = "no notification service"; return false; }
            if (available == true) return true;
        }
        bool ok;
        if (env.NotifySend == null) { ok = false; why = "notify-send is not installed"; }
        else if (env.SessionBusAddress == null) { ok = false; why = "no session bus"; }
        else if (env.Gdbus == null) ok = true;
        else
        {
            ok = AskBus("NameHasOwner", ServiceName).Contains("true", StringComparison.Ordinal)
                 || AskBus("ListActivatableNames").Contains("'" + ServiceName + "'", StringComparison.Ordinal);
            if (!ok) why = "no notification service on the session bus";
        }
        lock (gate) available = ok;
        return ok;
    }

    private string AskBus(string method, params string[] args)
    {
        var all = new List<string>
        {
            "call", "--session", "--timeout", Seconds(), "--dest", "org.freedesktop.DBus",
            "--object-path", "/org/freedesktop/DBus", "--method", "org.freedesktop.DBus." + method,
        };
        all.AddRange(args);
        var r = ExternalCommand.Run(env.Gdbus!, all, env.ToolTimeout, ToolEnvironment());
        return r.Succeeded ? r.Output : "";
    }

    private void CloseAll()
    {
        uint[] ids;
        lock (gate)
        {
            ids = delivered.ToArray();
            delivered.Clear();
        }
        if (env.Gdbus == null || ids.Length == 0 || IsAvailable != true) return;
        foreach (var id in ids)
        {
            ExternalCommand.Run(env.Gdbus, new[]
            {
                "call", "--session", "--timeout", Seconds(), "--dest", ServiceName,
                "--object-path", "/org/freedesktop/Notifications", "--method", ServiceName + ".CloseNotification",
                id.ToString(CultureInfo.InvariantCulture),
            }, env.ToolTimeout, ToolEnvironment());
        }
    }

    private string Seconds() => Math.Max(1, (int)Math.Ceiling(env.ToolTimeout.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}
