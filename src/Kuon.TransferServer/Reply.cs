using System.Text.Json;

namespace Kuon.TransferServer;

/// <summary>Every answer: a status and a JSON object that always carries the server's clock as <c>serverTime</c>.</summary>
public static class Reply
{
    public const string ServerTimeHeader = "X-Server-Time";

    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = null };

    public static IResult Json(TimeProvider time, int status, Dictionary<string, object?>? body = null)
    {
        body ??= new Dictionary<string, object?>();
        body["serverTime"] = time.GetUtcNow().ToUnixTimeMilliseconds();
        return Results.Json(body, Options, statusCode: status);
    }

    public static IResult Error(TimeProvider time, int status, string error) =>
        Json(time, status, new Dictionary<string, object?> { ["error"] = error });

    /// <summary>An answer without a body; its clock is in the <see cref="ServerTimeHeader"/> header as on every answer.</summary>
    public static IResult Empty(int status) => Results.StatusCode(status);
}
