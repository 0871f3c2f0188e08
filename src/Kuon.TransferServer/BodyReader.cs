/*
 * Turns a request body into either a parsed document or a status and error text that the caller
 * can send on. ReadObjectAsync gathers the bytes under the cap, parses them and insists on an
 * object at the root; TryText then takes single strings out of it. A caller checks Document for
 * null first and disposes it when done.
 */
using System.Text.Json;

namespace Kuon.TransferServer;

/// <summary>Reads a request body as one JSON object within a size and a nesting cap.</summary>
public static class BodyReader
{
    public sealed record Outcome(JsonDocument? Document, int Status, string Error);

    public static async Task<Outcome> ReadObjectAsync(HttpContext ctx, long maxBytes, int maxDepth)
    {
        var request = ctx.Request;
        // Refuses early by the declared length. A chunked request declares none, so the loop below
        // counts as well.
        if (request.ContentLength is { } declared && declared > maxBytes) return new(null, 413, "body too large");
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int n = await request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false);
                if (n == 0) break;
                // Checked before the write, so the buffer never holds more than maxBytes; a body
                // of exactly maxBytes passes.
                if (buffer.Length + n > maxBytes) return new(null, 413, "body too large");
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413)
        {
            // The web server's own body limit can strike first, and gets the same answer.
            return new(null, 413, "body too large");
        }
        try
        {
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = maxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                return new(null, 400, "body must be a JSON object");
            }
            return new(doc, 200, "");
        }
        catch (JsonException)
        {
            return new(null, 400, "body is not JSON within the allowed depth");
        }
    }

    /// <summary>A text property; false when it is present with another type or longer than the cap.</summary>
    public static bool TryText(JsonElement obj, string name, bool required, int maxLength, out string value)
    {
        value = "";
        // Missing and null are treated alike: fine for an optional text, which stays empty, and a
        // failure for a required one.
        if (!obj.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null) return !required;
        if (p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString() ?? "";
        return value.Length <= maxLength && !value.Contains('\0');
    }
}
