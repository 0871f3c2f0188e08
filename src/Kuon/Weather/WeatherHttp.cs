using System.Net;
using System.Text;

namespace Kuon.Weather;

/// <summary>
/// The forecast service's transport: one GET with a time-out, classified the way the client reports it.
/// Runs off the main thread; the client polls the task from a timed routine.
/// </summary>
internal static class WeatherHttp
{
    /// <summary>The most of an answer that is read; a forecast is a few kilobytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    })
    {
        // each request carries its own time-out token, so a time-out is told apart from other failures by its cause
        Timeout = Timeout.InfiniteTimeSpan,
    };

    internal sealed record Answer(WeatherConnect.ResultEnum Result, int Status, string? Body, string Error);

    public static async Task<Answer> GetAsync(string url, TimeSpan timeout, CancellationToken abort)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string? body = await ReadBody(response.Content, linked.Token).ConfigureAwait(false);
            if (body == null) return new(WeatherConnect.ResultEnum.Failed, status, null, "the answer is larger than " + MaxBodyBytes + " bytes");
            var result = response.IsSuccessStatusCode ? WeatherConnect.ResultEnum.Success
                : status == 500 ? WeatherConnect.ResultEnum.Failed_Maintainance
                : status == 404 ? WeatherConnect.ResultEnum.Failed_Temp_Maintainance
                : WeatherConnect.ResultEnum.Failed;
            return new(result, status, body, response.IsSuccessStatusCode ? "" : "HTTP " + status);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !abort.IsCancellationRequested)
        {
            return new(WeatherConnect.ResultEnum.Failed_Timeout, 0, null, "no answer within " + timeout.TotalSeconds + " s");
        }
        catch (OperationCanceledException)
        {
            return new(WeatherConnect.ResultEnum.Failed_System, 0, null, "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new(WeatherConnect.ResultEnum.Failed_System, 0, null, e.GetType().Name + ": " + FirstLine(e.Message));
        }
    }

    /// <summary>The body as UTF-8 text; null when it is larger than the limit.</summary>
    private static async Task<string?> ReadBody(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string FirstLine(string text)
    {
        int i = text.IndexOfAny(['\r', '\n']);
        return i < 0 ? text : text[..i];
    }
}
