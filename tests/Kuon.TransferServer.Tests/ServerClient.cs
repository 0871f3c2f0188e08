/*
 * Turns one HTTP exchange with the test server into an Answer holding status, JSON body and
 * headers. The route methods fill in method, path, body and bearer and hand over to Send, which
 * does not judge the status, so a refusal comes back like a success. An upload takes two calls in
 * order: Reserve yields a code and a reservation, and the PUT to that code must carry the
 * reservation in its body.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kuon.TestSupport;

namespace Kuon.TransferServer.Tests;

/// <summary>Plain HTTP calls to a test server, as a device or a hostile client would send them.</summary>
public sealed class ServerClient(TransferServerHost host)
{
    public const string Password = "abcd1234";

    /// <summary>
    /// Body is null when the response was empty or its JSON was not an object.
    /// </summary>
    public sealed record Answer(HttpStatusCode Status, JsonObject? Body, HttpResponseHeaders Headers)
    {
        public int Code => (int)Status;
        /// <summary>
        /// A missing body, a missing field and a JSON null all read as an empty string here and as
        /// 0 in Long, while a value of another type throws. A failed comparison may therefore mean
        /// that the field is absent.
        /// </summary>
        public string Text(string name) => Body?[name]?.GetValue<string>() ?? "";
        public long Long(string name) => Body?[name]?.GetValue<long>() ?? 0;
    }

    public HttpClient Http => host.Http;

    public async Task<Answer> Send(HttpMethod method, string path, string? json = null, string? bearer = null, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        // a large body waits for the server's go-ahead, so a refusal arrives instead of a broken pipe
        if (json is { Length: > 1 << 20 }) request.Headers.ExpectContinue = true;
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonObject? body = null;
        // Text that is not JSON throws here and ends the test.
        if (text.Length > 0) body = JsonNode.Parse(text) as JsonObject;
        return new Answer(response.StatusCode, body, response.Headers);
    }

    public Task<Answer> Reserve(string? forwardedFor = null) => Send(HttpMethod.Post, "v1/codes", "{}", forwardedFor: forwardedFor);

    /// <summary>
    /// The size sets the length of the filler in the first file; the other four keep their small
    /// fixed content.
    /// </summary>
    public static Dictionary<string, string> SampleFiles(int size = 100) => new()
    {
        ["Data/SaveData0"] = "{\"userData\":{\"name\":\"" + new string('x', size) + "\"}}",
        ["Data/InfoData0"] = "{}",
        ["Memo/0f8fad5b-d9cb-469f-a165-70867728950e__dot__memo"] = "@638000000000000000@買い物",
        ["Calendar/CalendarEventStoreData__dot__ces"] = "{\"events\":[]}",
        ["Diet/goal__dot__txt"] = "55.0",
    };

    /// <summary>
    /// The default offset of 540 minutes is +09:00. Without a replaced upload the field is still
    /// sent, as a JSON null.
    /// </summary>
    public static string UploadJson(string reservation, string password = Password, IDictionary<string, string>? files = null,
        int offsetMinutes = 540, object? replaces = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["reservation"] = reservation,
            ["password"] = password,
            ["userName"] = "山田\r花子",
            ["appVersion"] = "1.16.1",
            ["deviceInfo"] = "test@@Linux",
            ["updateLocalTime"] = "2026/03/01 12:00:00",
            ["utcOffsetMinutes"] = offsetMinutes,
            ["files"] = files ?? SampleFiles(),
            ["replaces"] = replaces,
        });

    /// <summary>Reserves a code and uploads to it; the code and the answer.</summary>
    public async Task<(string code, Answer answer)> Upload(string password = Password, IDictionary<string, string>? files = null, int offsetMinutes = 540)
    {
        // The reservation has to succeed, so it is checked here; the status of the upload is left
        // to the caller, which may expect a refusal.
        var r = await Reserve();
        Assert.Equal(200, r.Code);
        var code = r.Text("code");
        var a = await Send(HttpMethod.Put, "v1/transfers/" + code, UploadJson(r.Text("reservation"), password, files, offsetMinutes));
        return (code, a);
    }

    public Task<Answer> Claim(string code, string password = Password, string? forwardedFor = null) =>
        Send(HttpMethod.Post, $"v1/transfers/{code}/claim", JsonSerializer.Serialize(new { password }), forwardedFor: forwardedFor);

    /// <summary>
    /// A null token sends no Authorization header at all, which is a different case from a wrong
    /// token.
    /// </summary>
    public Task<Answer> Files(string code, string? token) => Send(HttpMethod.Get, $"v1/transfers/{code}/files", bearer: token);

    public Task<Answer> Complete(string code, string? token) => Send(HttpMethod.Post, $"v1/transfers/{code}/complete", bearer: token);

    public Task<Answer> Status(string code, string guid) => Send(HttpMethod.Post, $"v1/transfers/{code}/status", JsonSerializer.Serialize(new { guid }));

    public Task<Answer> Admin(HttpMethod method, string path, string? json = null, string? credential = TransferServerHost.OperatorCredential) =>
        Send(method, "v1/admin/" + path, json, bearer: credential);
}
