/*
 * Fetches a small text over HTTP and hands back an Answer, with the text or with a reason.
 * GetAsync turns time-outs, HTTP errors and broken reads into such reasons, and passes a complete
 * body to Decode.
 */
using System.Text;

namespace Kuon.Home.Interface;

/// <summary>The notice file's transport: one GET with a time-out and a size cap, decoded as UTF-8. Runs off the main thread.</summary>
public static class NoticeHttp
{
    public const int MaxBodyBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The client's own limit is off, so the token in GetAsync sets the time, and it covers
        // reading the body too.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The text of the file, or null with the reason.</summary>
    public sealed record Answer(string? Text, string Error);

    public static async Task<Answer> GetAsync(string url, TimeSpan timeout)
    {
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new(null, "HTTP " + (int)response.StatusCode);
            // Without a declared length this comparison is false, so the loop below counts the
            // bytes as well.
            if (response.Content.Headers.ContentLength > MaxBodyBytes) return new(null, "the file is larger than " + MaxBodyBytes + " bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(chunk, timer.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the buffer never exceeds the cap: exactly 65536 bytes
                // pass, one more fails.
                if (buffer.Length + n > MaxBodyBytes) return new(null, "the file is larger than " + MaxBodyBytes + " bytes");
                buffer.Write(chunk, 0, n);
            }
            return new(Decode(buffer.ToArray()), "");
        }
        catch (OperationCanceledException) { return new(null, "no answer within " + timeout.TotalSeconds + " s"); }
        catch (HttpRequestException e) { return new(null, e.Message); }
        catch (IOException e) { return new(null, e.Message); }
    }

    /// <summary>UTF-8 without its byte-order mark, line ends as line feeds.</summary>
    public static string Decode(byte[] bytes)
    {
        // Malformed bytes become replacement characters and do not throw. GetString keeps a
        // byte-order mark, hence the cut below.
        var text = new UTF8Encoding(false, false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Replace("\r\n", "\n");
    }
}
