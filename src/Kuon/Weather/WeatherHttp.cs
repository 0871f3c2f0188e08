using System.Net;
using System.Text;

namespace Kuon.Weather;

/// <summary>
/// The forecast service's transport: one GET with a time-out, following at most a few redirects on the same
/// host, classified the way the client reports it.
/// Runs off the main thread; the client polls the task from a timed routine.
/// </summary>
internal static class WeatherHttp
{
    /// <summary>The most of an answer that is read; a forecast is a few kilobytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>The most redirects followed in one request, each to the same scheme, host and port only.</summary>
    public const int MaxRedirects = 3;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // followed here, where the target can be checked: another host could be one the settings would refuse
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
    })
    {
        // each request carries its own time-out token, so a time-out is told apart from other failures by its cause
        Timeout = Timeout.InfiniteTimeSpan,
    };

    internal sealed record Answer(WeatherConnect.ResultEnum Result, int Status, string? Body, string Error);

    public static async Task<Answer> GetAsync(string url, TimeSpan timeout, TimeProvider clock, CancellationToken abort)
    {
        using var timer = new CancellationTokenSource(timeout, clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort);
        try
        {
            var target = new Uri(url);
            for (int hop = 0; ; hop++)
            {
                using var response = await client.GetAsync(target, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is not (301 or 302 or 303 or 307 or 308)) return await Classify(response, linked.Token).ConfigureAwait(false);
                if (response.Headers.Location is not { } location)
                    return new(WeatherConnect.ResultEnum.Failed, code, null, "HTTP " + code + " without a target");
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (next.Scheme != target.Scheme || !string.Equals(next.Host, target.Host, StringComparison.OrdinalIgnoreCase) || next.Port != target.Port)
                    return new(WeatherConnect.ResultEnum.Failed, code, null, "redirected to another host (" + next.Scheme + "://" + next.Authority + "), not followed");
                if (hop == MaxRedirects)
                    return new(WeatherConnect.ResultEnum.Failed, code, null, "more than " + MaxRedirects + " redirects");
                target = next;
            }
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

    /// <summary>A final answer (no redirect) as the client reports it.</summary>
    private static async Task<Answer> Classify(HttpResponseMessage response, CancellationToken token)
    {
        int status = (int)response.StatusCode;
        string? body = await ReadBody(response.Content, token).ConfigureAwait(false);
        if (body == null) return new(WeatherConnect.ResultEnum.Failed, status, null, "the answer is larger than " + MaxBodyBytes + " bytes");
        var result = response.IsSuccessStatusCode ? WeatherConnect.ResultEnum.Success
            : status == 500 ? WeatherConnect.ResultEnum.Failed_Maintainance
            : status == 404 ? WeatherConnect.ResultEnum.Failed_Temp_Maintainance
            : WeatherConnect.ResultEnum.Failed;
        return new(result, status, body, response.IsSuccessStatusCode ? "" : "HTTP " + status);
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
