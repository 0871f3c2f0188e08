using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Alarm.Desktop;

/// <summary>
/// The channel by which an app started for an alarm hands that alarm to the app already running on the
/// same data folder: a Unix domain socket only its owner can open, taking one message, "alarm N".
/// The running app then takes the alarm as if it had been brought back to the front by it. A plain second
/// start on the folder sends "front" instead: the running app only comes to the front.
/// </summary>
public sealed class AlarmHandover : IDisposable
{
    public const int MaxMessageBytes = 32;
    /// <summary>What a plain second start hands over in place of an alarm: come to the front.</summary>
    public const int Front = -1;
    public static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(3);
    private const int PeerCredentialOption = 17; // SO_PEERCRED
    private const int SocketLevel = 1; // SOL_SOCKET
    // the longest path a Unix socket address holds, less its terminating zero
    private const int MaxSocketPath = 107;

    private readonly Socket listener;
    private readonly Action<int> onAlarm;
    private readonly Thread thread;
    private volatile bool closed;

    public string Path { get; }

    private AlarmHandover(string path, Socket listener, Action<int> onAlarm)
    {
        Path = path;
        this.listener = listener;
        this.onAlarm = onAlarm;
        thread = new Thread(AcceptLoop) { IsBackground = true, Name = "Kuon alarm handover" };
        thread.Start();
    }

    /// <summary>Where the channel of a data folder lives: the user's runtime folder when there is one, else the data folder.</summary>
    public static string SocketPath(DesktopEnvironment env)
    {
        var data = System.IO.Path.GetFullPath(env.DataDir);
        if (env.RuntimeDir != null && Directory.Exists(env.RuntimeDir))
        {
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(data)))[..16].ToLowerInvariant();
            return System.IO.Path.Combine(env.RuntimeDir, "kuon-" + hash + ".sock");
        }
        return System.IO.Path.Combine(data, "kuon.sock");
    }

    /// <summary>
    /// Hands the alarm (or <see cref="Front"/>) to a running app; false when none answers (then this process
    /// shows it itself).
    /// </summary>
    public static bool TryHandOver(string path, int alarmId)
    {
        if (!File.Exists(path)) return false;
        var message = alarmId == Front ? "front\n" : "alarm " + alarmId.ToString(CultureInfo.InvariantCulture) + "\n";
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)ClientTimeout.TotalMilliseconds;
            if (!socket.ConnectAsync(new UnixDomainSocketEndPoint(path)).Wait(ClientTimeout)) return false;
            socket.Send(Encoding.ASCII.GetBytes(message));
            var reply = new byte[8];
            int n = socket.Receive(reply);
            return Encoding.ASCII.GetString(reply, 0, n) == "ok\n";
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Listens on the path, calling <paramref name="onAlarm"/> on the channel's thread for each alarm handed over
    /// (and with <see cref="Front"/> for each plain second start).
    /// Null when another app already listens there or the socket cannot be made.
    /// </summary>
    public static AlarmHandover? Listen(string path, Action<int> onAlarm)
    {
        if (path.Length > MaxSocketPath)
        {
            Debug.LogWarning($"alarm handover: the socket path is too long: {path}");
            return null;
        }
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(path))
            {
                if (Answers(path))
                {
                    Debug.Log($"alarm handover: another app listens on {path}");
                    return null;
                }
                File.Delete(path); // left by an app that ended without closing it
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(path));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                socket.Listen(4);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            return new AlarmHandover(path, socket, onAlarm);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"alarm handover: cannot listen on {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>True when an app listens on the path.</summary>
    public static bool IsLive(string path) => File.Exists(path) && Answers(path);

    private static bool Answers(string path)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }

    private void AcceptLoop()
    {
        while (!closed)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (closed) return;
                continue;
            }
            using (client)
            {
                try { Serve(client); }
                catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException) { /* the other side went away */ }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    private void Serve(Socket client)
    {
        client.ReceiveTimeout = client.SendTimeout = (int)ClientTimeout.TotalMilliseconds;
        if (!SameUser(client)) return;
        var buffer = new byte[MaxMessageBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0) break;
            length += n;
            if (Array.IndexOf(buffer, (byte)'\n', 0, length) >= 0) break;
        }
        var id = ParseMessage(Encoding.ASCII.GetString(buffer, 0, length));
        client.Send(Encoding.ASCII.GetBytes(id != null ? "ok\n" : "no\n"));
        if (id == null) return;
        try { onAlarm(id.Value); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// The alarm of a message "alarm N" followed by a line end, N an identifier of the alarm space;
    /// <see cref="Front"/> for "front" and a line end; null for anything else.
    /// </summary>
    public static int? ParseMessage(string message)
    {
        if (message == "front\n") return Front;
        if (!message.StartsWith("alarm ", StringComparison.Ordinal) || !message.EndsWith('\n')) return null;
        var number = message.AsSpan(6, message.Length - 7);
        if (number.Length is 0 or > 3) return null;
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        return AlarmRegistrations.IsAlarmId(id) ? id : null;
    }

    // the socket file is the owner's only, and the peer is asked for its user as well
    private static bool SameUser(Socket client)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var cred = new byte[12];
        try
        {
            int n = client.GetRawSocketOption(SocketLevel, PeerCredentialOption, cred);
            if (n < 12) return false;
        }
        catch (SocketException) { return false; }
        uint uid = BitConverter.ToUInt32(cred, 4);
        return OwnUid is not { } own || uid == own;
    }

    private static readonly Lazy<uint?> ownUid = new(ReadOwnUid);
    private static uint? OwnUid => ownUid.Value;

    // this process's real user, from the kernel's own account of it; null where that cannot be read
    private static uint? ReadOwnUid()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("Uid:", StringComparison.Ordinal)) continue;
                var first = line[4..].Split('\t', ' ').FirstOrDefault(p => p.Length > 0);
                return uint.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var uid) ? uid : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try { listener.Dispose(); } catch (Exception) { /* closing anyway */ }
        try { File.Delete(Path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
