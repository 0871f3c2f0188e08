using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Services;
using Kuon.Frame.Startup;
using Kuon.Frame.Util;

namespace Kuon.Weather;

/// <summary>
/// The client of the weather-forecast service. It sends one GET per forecast kind and area with a 5-second
/// time-out, reads the answer into the forecast record and announces every answered request. It never
/// decides when to ask (that is <see cref="WeatherAccesser"/>) and never retries: a failure is asked again
/// at the next occasion.
/// </summary>
public sealed class WeatherConnect : SingletonMono<WeatherConnect>
{
    public enum ConnectType { Daily = 0, Hourly = 1, Weekly = 2 }

    public enum DayType { Today = 0, Tomorrow = 1 }

    public enum ResultEnum
    {
        Success = 0,
        Failed = 1,
        Failed_Timeout = 2,
        Failed_NoConnection = 3,
        Failed_System = 4,
        Failed_Maintainance = 5,
        Failed_Temp_Maintainance = 6,
        /// <summary>Nothing was asked: the stored data is current.</summary>
        Not_Connected = 7,
    }

    /// <summary>One request.</summary>
    public sealed class Result
    {
        /// <summary>The request is under way.</summary>
        public bool IsConnect { get; set; }
        /// <summary>Finished, successfully or not.</summary>
        public bool IsDone { get; set; }
        public ResultEnum ResultEnum { get; set; }
        public MultiResult? Parent { get; set; }
        /// <summary>The address asked, with the account part masked.</summary>
        public string RequestedUrl { get; set; } = "";

        public bool IsDoneMulti() => Parent?.IsDone() ?? IsDone;
    }

    /// <summary>The results of one update (two for a daily update: today and tomorrow).</summary>
    public sealed class MultiResult
    {
        public readonly List<Result> resultList = new();

        public void RegisterResult(Result res)
        {
            res.Parent = this;
            resultList.Add(res);
        }

        public bool IsConnect() => resultList.Any(r => r.IsConnect);
        public bool IsDone() => resultList.All(r => r.IsDone);

        public ResultEnum GetResultEnum() =>
            resultList.FirstOrDefault(r => r.ResultEnum != ResultEnum.Success)?.ResultEnum ?? ResultEnum.Success;

        public List<Result> GetResult() => resultList;
    }

    /// <summary>What the connect event tells about one answered request.</summary>
    public sealed class ConnectEventData
    {
        public ConnectType ConnType { get; init; }
        /// <summary>Today for 3-hourly and weekly forecasts.</summary>
        public DayType DayCode { get; init; }
        public WeatherData.LocationSetting LocParam { get; init; } = new();
        public Result Result { get; init; } = new();
    }

    /// <summary>Raised on the main thread for every answered request.</summary>
    public sealed class ConnectEvent
    {
        private readonly UIEvent<ConnectEventData> listeners = new();
        public int ListenerCount => listeners.ListenerCount;
        public void AddListener(Action<ConnectEventData> a) => listeners.AddListener(a);
        public void RemoveListener(Action<ConnectEventData> a) => listeners.RemoveListener(a);
        public void Invoke(ConnectEventData data) => listeners.Invoke(data);
    }

    public static readonly IReadOnlyList<int> AppUpdateTime_D = [10, 500, 1100, 1700];
    public static readonly IReadOnlyList<int> AppUpdateTime_H = [10, 500, 1100, 1700];
    public static readonly IReadOnlyList<int> AppUpdateTime_W = [10, 500, 1100, 1700];
    public static readonly IReadOnlyList<int> ServerUpdateTime_D = [500, 1100, 1700];
    public static readonly IReadOnlyList<int> ServerUpdateTime_H = [500, 1100, 1700];
    public static readonly IReadOnlyList<int> ServerUpdateTime_W = [500, 1100, 1700];

    public const int ConnectTimeout_s = 5;
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    // listeners outlive a reloaded systems object: the event belongs to the process
    private static ConnectEvent weatherConnectEvent = new();

    private readonly List<Result> resultList = new();
    private readonly Dictionary<Result, CancellationTokenSource> pending = new();

    static WeatherConnect() => EngineHooks.OnShutdown(() =>
    {
        weatherConnectEvent = new ConnectEvent();
        NetworkCheck = DefaultNetworkCheck;
        TimeoutOverride = null;
        TimeSource = TimeProvider.System;
    });

    /// <summary>When true the front asks even when the stored data is current.</summary>
    public bool ForceConnect { get; set; }

    /// <summary>The connect event of the process; its listeners stay when the systems object is reloaded.</summary>
    public static ConnectEvent WeatherConnectEvent => weatherConnectEvent;

    /// <summary>Whether the device can reach the internet; the desktop asks the operating system.</summary>
    public static Func<bool> NetworkCheck { get; set; } = DefaultNetworkCheck;

    /// <summary>A shorter time-out for tests; null uses <see cref="ConnectTimeout_s"/>.</summary>
    internal static TimeSpan? TimeoutOverride { get; set; }

    /// <summary>The clock of the request time-outs; tests move their own.</summary>
    internal static TimeProvider TimeSource { get; set; } = TimeProvider.System;

    private static TimeSpan Timeout => TimeoutOverride ?? TimeSpan.FromSeconds(ConnectTimeout_s);

    private static bool DefaultNetworkCheck()
    {
        // a service on this machine needs no network
        if (Uri.TryCreate(WeatherServiceSettings.ForecastAPI_BaseURL, UriKind.Absolute, out var u) && u.IsLoopback) return true;
        return AppSystem.IsNetworkConnect();
    }

    public static IReadOnlyList<int> GetAppUpdatetimeList(ConnectType connType) => connType switch
    {
        ConnectType.Hourly => AppUpdateTime_H,
        ConnectType.Weekly => AppUpdateTime_W,
        _ => AppUpdateTime_D,
    };

    public static IReadOnlyList<int> GetServerUpdatetimeList(ConnectType connType) => connType switch
    {
        ConnectType.Hourly => ServerUpdateTime_H,
        ConnectType.Weekly => ServerUpdateTime_W,
        _ => ServerUpdateTime_D,
    };

    public static string GetDirectoryName(ConnectType connType) => connType switch
    {
        ConnectType.Daily => "daily",
        ConnectType.Hourly => "hour3",
        ConnectType.Weekly => "weekly",
        _ => "",
    };

    public static string BuildQueryString(string areaCode, ConnectType connType, DayType dayCode)
    {
        // the area code is the user's setting: it can only ever be one query value
        string query = "p1=" + Uri.EscapeDataString(areaCode ?? "");
        if (connType == ConnectType.Daily) query += "&p2=" + (dayCode == DayType.Tomorrow ? "tomorrow" : "today");
        return query + "&type=" + "json";
    }

    public static string BuildRequestURL(string directory, string query) =>
        string.Format("{0}{1}/?{2}", WeatherServiceSettings.ForecastAPI_BaseURL, directory, query);

    public static string CreateConnectUrl(string areaCode, ConnectType connType, DayType dayCode) =>
        BuildRequestURL(GetDirectoryName(connType), BuildQueryString(areaCode, connType, dayCode));

    public bool IsConnecting() => resultList.Any(r => r.IsConnect);
    public int GetConnectCount() => resultList.Count;

    public Result ConnectForecastAPI_Daily(WeatherData.LocationSetting location, DayType dayCode)
    {
        WeatherLog.Log("■天気通信(Daily)");
        return Connect(location, ConnectType.Daily, dayCode);
    }

    public Result ConnectForecastAPI_Hourly(WeatherData.LocationSetting location)
    {
        WeatherLog.Log("■天気通信(Hourly)");
        return Connect(location, ConnectType.Hourly, DayType.Today);
    }

    public Result ConnectForecastAPI_Weekly(WeatherData.LocationSetting location)
    {
        WeatherLog.Log("■天気通信(Weekly)");
        return Connect(location, ConnectType.Weekly, DayType.Today);
    }

    private Result Connect(WeatherData.LocationSetting location, ConnectType kind, DayType day)
    {
        var result = new Result { ResultEnum = ResultEnum.Success, IsConnect = true, IsDone = false };
        // the request's own copy: the caller may change its setting while the answer is on its way
        var param = new WeatherData.LocationSetting(location?.Location ?? WeatherData.LocationEnum.Area1, location?.AreaCode ?? "");
        if (!WeatherServiceSettings.IsConfigured)
        {
            WeatherServiceSettings.ReportNotConfigured();
            return Finish(result, ResultEnum.Failed_NoConnection);
        }
        if (!NetworkCheck())
        {
            WeatherLog.LogWarning("ネットワークに接続されていません");
            return Finish(result, ResultEnum.Failed_NoConnection);
        }
        if (!IsActiveAndEnabled) return Finish(result, ResultEnum.Failed_System);

        string url = CreateConnectUrl(param.AreaCode, kind, day);
        result.RequestedUrl = WeatherServiceSettings.MaskUrl(url);
        resultList.Add(result);
        var abort = new CancellationTokenSource();
        pending[result] = abort;
        StartCoroutine(RequestRoutine(result, url, param, kind, day, abort.Token));
        return result;
    }

    private static Result Finish(Result result, ResultEnum value)
    {
        result.ResultEnum = value;
        result.IsConnect = false;
        result.IsDone = true;
        return result;
    }

    private IEnumerator<object?> RequestRoutine(Result result, string url, WeatherData.LocationSetting location,
        ConnectType kind, DayType day, CancellationToken abort)
    {
        WeatherLog.Log("GET " + result.RequestedUrl);
        var task = WeatherHttp.GetAsync(url, Timeout, TimeSource, abort);
        // at least one frame passes, so the caller has registered the result with its update before it completes
        do yield return null; while (!task.IsCompleted);

        var answer = task.IsCompletedSuccessfully ? task.Result
            : new WeatherHttp.Answer(ResultEnum.Failed_System, 0, null, task.Exception?.GetBaseException().GetType().Name ?? "failed");
        Finish(result, answer.Result);
        try
        {
            ForecastApiCallbackCommon(answer.Body, location, kind, day, result);
        }
        catch (Exception e)
        {
            // the answer is outside input: whatever it holds, the app goes on with its stored forecasts
            if (result.ResultEnum == ResultEnum.Success) result.ResultEnum = ResultEnum.Failed;
            AppUtil.SendException(e);
        }
        finally
        {
            Release(result);
        }
        if (result.ResultEnum != ResultEnum.Success)
        {
            // an expected failure: one plain line, even with the log off
            string why = answer.Error.Length > 0 ? WeatherServiceSettings.MaskUrl(answer.Error) : "the answer could not be read";
            string line = $"{kind}({day}) {location.AreaCode}: {result.ResultEnum} - {why} ({result.RequestedUrl})";
            Debug.WithLogOn(() => WeatherLog.LogWarning(line));
        }
    }

    private void Release(Result result)
    {
        resultList.Remove(result);
        if (pending.Remove(result, out var abort)) abort.Dispose();
    }

    /// <summary>Handles one answer: stores what it brings, notes the fetch, raises the connect event.</summary>
    internal void ForecastApiCallbackCommon(string? body, WeatherData.LocationSetting location, ConnectType kind, DayType day, Result result)
    {
        var now = DateTimeEx.Now;
        var answer = ForecastAnswer.Read(body, kind);
        if (!answer.IsObject || !answer.HasHeader)
        {
            if (result.ResultEnum == ResultEnum.Success) result.ResultEnum = ResultEnum.Failed;
            return;
        }

        // an error answer is told to the listeners but changes nothing that is stored
        if (result.ResultEnum == ResultEnum.Success)
        {
            if (!answer.Readable)
            {
                result.ResultEnum = ResultEnum.Failed;
                return;
            }
            var record = WeatherData.GetWeatherData();
            var data = record?.GetLocationData(location.Location);
            if (data == null)
            {
                WeatherLog.LogWarning("天気データの保存先がありません: " + location);
                result.ResultEnum = ResultEnum.Failed;
                return;
            }
            data.LocationParam = new WeatherData.LocationSetting(location.Location, location.AreaCode);
            answer.ApplyTo(data, kind);
            // the kind counts as fetched only when every request of the update succeeded, so a failure is asked again
            bool allSucceeded = (result.Parent?.GetResultEnum() ?? result.ResultEnum) == ResultEnum.Success;
            if (result.IsDoneMulti() && allSucceeded)
            {
                var info = data.GetConnectInfo(kind)!;
                info.ConnectTime = WeatherDateText.ToText(now);
                info.UpdateTime = answer.UpdateText;
                info.AreaCode = answer.AreaCode;
            }
        }

        weatherConnectEvent.Invoke(new ConnectEventData { ConnType = kind, DayCode = day, LocParam = location, Result = result });
    }

    protected internal override void OnDestroy()
    {
        // requests still on their way end here: their callers must not wait for ever
        foreach (var r in resultList.ToArray())
        {
            if (!r.IsDone) Finish(r, ResultEnum.Failed_System);
            if (pending.TryGetValue(r, out var abort)) abort.Cancel();
            Release(r);
        }
        base.OnDestroy();
    }
}
