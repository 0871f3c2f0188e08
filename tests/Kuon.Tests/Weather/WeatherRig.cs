using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;
using Kuon.Weather;

namespace Kuon.Tests.Weather;

/// <summary>
/// The real systems object (save engine with the app's records, the weather client) on a headless engine with a
/// fixed clock and a temporary data folder, and a forecast service of the test's own on 127.0.0.1.
/// </summary>
public sealed class WeatherRig : IDisposable
{
    public const string Account = "0123456789abcdef0123456789abcdef01234567";

    private readonly TempDataFolder folder = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<LoopbackHttpServer.Reply>> replies = new(StringComparer.Ordinal);
    public HeadlessSession Session { get; }
    public LoopbackHttpServer Server { get; }
    public LogCapture Log { get; } = new();
    public List<WeatherConnect.ConnectEventData> Events { get; } = new();

    public WeatherRig(DateTime now)
    {
        Session = new HeadlessSession(now);
        Session.Clock.FollowFrames = false;
        SystemObject.Register();
        Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        Server = new LoopbackHttpServer(Answer);
        WeatherServiceSettings.Use(Server.BaseUrl, Account);
        WeatherConnect.NetworkCheck = () => true;
        WeatherConnect.WeatherConnectEvent.AddListener(Events.Add);
    }

    public string DataRoot => folder.DataRoot;
    public WeatherConnect Client => WeatherConnect.Instance!;
    public WeatherData Record => SaveSystem.Instance!.WeatherData!;
    public WeatherOption Option => SaveSystem.Instance!.SaveData!.OptionData.WeatherOption;
    public WeatherLocation Area1 => Record.GetLocationData(WeatherData.LocationEnum.Area1)!;

    public DateTime Now
    {
        get => Session.Clock.Now;
        set => Session.Clock.Now = value;
    }

    /// <summary>What the service answers for a kind ("daily", "hour3", "weekly") and, for daily, the day ("today", "tomorrow").</summary>
    public void Reply(string directory, LoopbackHttpServer.Reply reply, string? day = null) => replies[Key(directory, day)] = () => reply;

    public void Reply(string directory, string json, string? day = null) => Reply(directory, LoopbackHttpServer.Reply.Json(json), day);

    private static string Key(string directory, string? day) => directory + "|" + (day ?? "");

    private LoopbackHttpServer.Reply Answer(string target)
    {
        // "/{account}/daily/?p1=6200&p2=today&type=json"
        var parts = target.Split('/', StringSplitOptions.RemoveEmptyEntries);
        string dir = parts.Length >= 2 ? parts[1] : "";
        string? day = target.Contains("p2=tomorrow") ? "tomorrow" : target.Contains("p2=today") ? "today" : null;
        if (replies.TryGetValue(Key(dir, day), out var r) || replies.TryGetValue(Key(dir, null), out r)) return r();
        return new LoopbackHttpServer.Reply(404, "");
    }

    /// <summary>Steps frames until the condition holds, giving the loopback answers time to arrive.</summary>
    public void WaitUntil(Func<bool> condition, int seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting");
            Session.Step();
            Thread.Sleep(2);
        }
    }

    public void WaitIdle() => WaitUntil(() => !Client.IsConnecting());

    /// <summary>The record as its saved JSON, for comparisons.</summary>
    public string RecordJson() => FieldJson.Serialize(Record);

    public void Dispose()
    {
        Log.Dispose();
        Server.Dispose();
        Session.Dispose();
        folder.Dispose();
        WeatherServiceSettings.Reset();
    }
}
