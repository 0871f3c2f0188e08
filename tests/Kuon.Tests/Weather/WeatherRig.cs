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
    public const string Account = ForecastService.Account;

    private readonly TempDataFolder folder = new();
    private readonly ForecastService service;
    public HeadlessSession Session { get; }
    public LoopbackHttpServer Server => service.Server;
    public LogCapture Log { get; } = new();
    public List<WeatherConnect.ConnectEventData> Events { get; } = new();

    public WeatherRig(DateTime now)
    {
        Session = new HeadlessSession(now);
        Session.Clock.FollowFrames = false;
        SystemObject.Register();
        Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        service = new ForecastService();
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
    public void Reply(string directory, LoopbackHttpServer.Reply reply, string? day = null) => service.Reply(directory, reply, day);

    public void Reply(string directory, string json, string? day = null) => service.Reply(directory, json, day);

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
        service.Dispose();
        Session.Dispose();
        folder.Dispose();
    }
}
