/*
 * Sends one JSON request and folds what can happen to it into a single Answer: a status with an
 * optional JSON object, or status 0 with a short reason. The body is read through a size cap,
 * parsed, and searched for the server's clock. Callers therefore test the status instead of
 * catching network errors; only their own cancellation comes through as an exception. ToValueMap
 * then turns an answer's object into the plain map that the typed metadata reads expect.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kuon.Transfer;

/// <summary>One request to the transfer server and its answer, read as far as it can be trusted.</summary>
internal static class TransferHttp
{
    public const string ServerTimeHeader = "X-Server-Time";
    /// <summary>The most of an answer that is read: the file download of a full transfer with its JSON quoting.</summary>
    public const int MaxAnswerBytes = 80 << 20;

    /// <summary>Status 0 with <see cref="Transport"/> set: no answer. <see cref="Root"/> is null when the body is not a JSON object.</summary>
    internal sealed record Answer(int Status, JsonElement? Root, long ServerTime, string Transport)
    {
        /// <summary>
        /// Says nothing about the body: a 200 whose body is no JSON object is a success with a null
        /// Root.
        /// </summary>
        public bool IsSuccess => Status is >= 200 and < 300;
    }

    /// <summary>
    /// A null body sends no content at all, and a null bearer sends no authorization header.
    /// </summary>
    public static async Task<Answer> SendAsync(HttpClient client, HttpMethod method, string path, object? body, string? bearer, CancellationToken token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null)
            request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        try
        {
            // Returns once the headers are in. Buffering the whole body here would defeat the cap
            // in ReadCapped.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var bytes = await ReadCapped(response.Content, token).ConfigureAwait(false);
            // Status 0 although the server did answer, so an oversized answer is handled like a
            // lost connection.
            if (bytes == null) return new(0, null, 0, "the answer is larger than " + MaxAnswerBytes + " bytes");
            JsonElement? root = null;
            long serverTime = 0;
            if (bytes.Length > 0)
            {
                try
                {
                    using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
                    // The clone is needed because the document is disposed at the end of this
                    // block. Arrays and bare values leave root null, as do broken JSON and nesting
                    // deeper than 16.
                    if (doc.RootElement.ValueKind == JsonValueKind.Object) root = doc.RootElement.Clone();
                }
                catch (JsonException) { }
            }
            // ServerTime has three outcomes: the positive number sent, -1 when the field is there
            // but unusable (a text, 0 or a fraction), and 0 when no clock was sent.
            if (root is { } r && r.TryGetProperty("serverTime", out var st))
                serverTime = st.ValueKind == JsonValueKind.Number && st.TryGetInt64(out long v) && v > 0 ? v : -1;
            // an answer without a body (204) carries the clock in its header
            else if (bytes.Length == 0 && response.Headers.TryGetValues(ServerTimeHeader, out var values)
                     && long.TryParse(values.FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out long h) && h > 0)
                serverTime = h;
            return new(status, root, serverTime, "");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The caller gave up, so the exception goes on to it. A cancellation without the
            // caller's token, such as the client's timeout, falls to the next handler and becomes
            // status 0.
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return new(0, null, 0, e.GetType().Name);
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken token)
    {
        // Refuses early when the length is announced. Without an announced length the comparison
        // is false and the loop does the counting.
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            // Tested before writing, so the buffer never exceeds the cap of 83,886,080 bytes; an
            // answer of exactly that size still passes.
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON object as a value map: texts, 64-bit integers, booleans and maps; other values are dropped.</summary>
    public static Dictionary<string, object?> ToValueMap(JsonElement obj)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // Whole numbers are boxed as long, which type tests on the map's values rely on.
            // Fractions, arrays and JSON nulls become null and are left out below.
            object? v = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when p.Value.TryGetInt64(out long n) => n,
                JsonValueKind.Object => ToValueMap(p.Value),
                _ => null,
            };
            // A repeated name overwrites the earlier value, unless the later one is of a dropped
            // kind.
            if (v != null) map[p.Name] = v;
        }
        return map;
    }

    internal static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);
}
