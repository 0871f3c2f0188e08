using Kuon.TestSupport;
using Kuon.Weather;

namespace Kuon.Tests.Weather;

/// <summary>A forecast service of the test's own on 127.0.0.1: answers by kind and day, 404 for what it was not given.</summary>
public sealed class ForecastService : IDisposable
{
    public const string Account = "0123456789abcdef0123456789abcdef01234567";

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<LoopbackHttpServer.Reply>> replies = new(StringComparer.Ordinal);
    private int held;
    public LoopbackHttpServer Server { get; }

    /// <summary>Asked first with each request target; a null answer leaves the request to the replies.</summary>
    public Func<string, LoopbackHttpServer.Reply?>? Custom { get; set; }

    /// <summary>The requests answered with a stall so far.</summary>
    public int Held => Volatile.Read(ref held);

    public ForecastService()
    {
        Server = new LoopbackHttpServer(Answer);
        WeatherServiceSettings.Use(Server.BaseUrl, Account);
        WeatherConnect.NetworkCheck = () => true;
    }

    /// <summary>What the service answers for a kind ("daily", "hour3", "weekly") and, for daily, the day ("today", "tomorrow").</summary>
    public void Reply(string directory, LoopbackHttpServer.Reply reply, string? day = null) => replies[Key(directory, day)] = () => reply;

    public void Reply(string directory, string json, string? day = null) => Reply(directory, LoopbackHttpServer.Reply.Json(json), day);

    public void Forget(string directory, string? day = null) => replies.TryRemove(Key(directory, day), out _);

    /// <summary>The requests of a kind so far ("daily", "hour3", "weekly").</summary>
    public int Asked(string directory) => Server.Targets.Count(t => t.Split('/', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == directory);

    private static string Key(string directory, string? day) => directory + "|" + (day ?? "");

    private LoopbackHttpServer.Reply Answer(string target)
    {
        // "/{account}/daily/?p1=6200&p2=today&type=json"
        var parts = target.Split('/', StringSplitOptions.RemoveEmptyEntries);
        string dir = parts.Length >= 2 ? parts[1] : "";
        string? day = target.Contains("p2=tomorrow") ? "tomorrow" : target.Contains("p2=today") ? "today" : null;
        var reply = Custom?.Invoke(target) ?? (replies.TryGetValue(Key(dir, day), out var r) || replies.TryGetValue(Key(dir, null), out r) ? r() : new LoopbackHttpServer.Reply(404, ""));
        if (reply.Stall) Interlocked.Increment(ref held);
        return reply;
    }

    public void Dispose()
    {
        Server.Dispose();
        WeatherServiceSettings.Reset();
    }
}
