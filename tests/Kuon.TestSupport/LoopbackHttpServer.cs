using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kuon.TestSupport;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for client tests: it answers each GET with what the test's handler returns,
/// notes every request target, can hold a request without answering, and stops by itself after its lifetime.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>One answer: status and body, or a stall that never answers (the connection is held until the server stops).</summary>
    public sealed record Reply(int Status, string Body, bool Stall = false, string? Location = null)
    {
        public static Reply Json(string body) => new(200, body);
        public static Reply Hold() => new(0, "", Stall: true);
        /// <summary>A redirect to the address given (absolute, or relative to the request).</summary>
        public static Reply Redirect(string location, int status = 302) => new(status, "", Location: location);
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop;
    private readonly Func<string, Reply> handler;
    private readonly ConcurrentQueue<string> targets = new();
    private readonly Task loop;
    private int served;

    /// <summary>The most requests served; later ones are refused.</summary>
    public int MaxRequests { get; init; } = 10_000;

    public LoopbackHttpServer(Func<string, Reply> handler, TimeSpan? lifetime = null)
    {
        this.handler = handler;
        stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromMinutes(2));
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The base address, ending with a slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Every request target (path and query) in order of arrival.</summary>
    public IReadOnlyList<string> Targets => targets.ToArray();

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                _ = Task.Run(() => Serve(socket));
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        finally { listener.Stop(); }
    }

    private async Task Serve(TcpClient socket)
    {
        using (socket)
        {
            try
            {
                var stream = socket.GetStream();
                using var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                readTimeout.CancelAfter(TimeSpan.FromSeconds(10));
                string? target = await ReadRequestTarget(stream, readTimeout.Token).ConfigureAwait(false);
                if (target == null) return;
                targets.Enqueue(target);
                if (Interlocked.Increment(ref served) > MaxRequests) return;
                var reply = handler(target);
                if (reply.Stall)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                    return;
                }
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                string head = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: application/json; charset=utf-8\r\n"
                    + (reply.Location != null ? $"Location: {reply.Location}\r\n" : "")
                    + $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>The target of the request line; the headers are read and dropped. Null for no request.</summary>
    private static async Task<string?> ReadRequestTarget(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (head.Length < 16 * 1024)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            var text = head.ToString();
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 301 => "Moved Permanently", 302 => "Found", 307 => "Temporary Redirect", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); } catch (SocketException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
