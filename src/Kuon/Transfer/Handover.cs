using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>
/// The transfer service: reserves a code, uploads the user's data, reads the server's clock, claims a record
/// with its password, downloads its files, marks it complete, and asks on the old device how its upload stands.
/// Every request is an open request with a 10-second time-out on the frame clock and reports exactly once:
/// from a worker thread when its answer arrives, on the main thread when the time-out strikes, or at once when
/// it is refused before it starts.
/// </summary>
public sealed class Handover : SingletonMono<Handover>
{
    public enum ConnectType
    {
        IssueHandoverIdInternal = 0, UploadUserdata = 1, RemoveUserdata = 2, GetCurrentServerTime = 3,
        DownloadUserdata = 4, DownloadUserMetadata = 5, DownloadMetadataList = 6, UpdateCompleteFlag = 7,
        DownloadUploadStatus = 8,
    }

    public enum ErrorCode
    {
        None = 0,
        Initialize = 1000,
        General = 2000,
        NoConnection = 3000,
        TaskException = 3010,
        TaskNotCompleted = 3020,
        Timeout = 3030,
        Permission = 4000,
        GenerateHandoverIdFailed = 5000,
        HandoverKeyNotFound = 5010,
        AlreadyExistsUserData = 5020,
        LocalUserdataNotExists = 6000,
        IllegalUserId = 6110,
        IllegalUserdata = 7000,
        PasswordNotFound = 7010,
        UserdataNotFound = 7020,
        IllegalPassword = 7030,
        IllegalMetadata = 7040,
        CantGetServerTime = 7050,
        /// <summary>The server refuses for a while: too many wrong passwords for the code, or too many requests from here.</summary>
        TooManyAttempts = 7060,
    }

    /// <summary>How a claim ended when the server answered it.</summary>
    public enum ClaimState { None = 0, Claimed = 1, WrongPassword = 2, AlreadyComplete = 3, Expired = 4 }

    /// <summary>How the old device's upload stands.</summary>
    public enum UploadState { None = 0, Waiting = 1, Complete = 2, ReUpload = 3, Expired = 4 }

    public class ConnDat
    {
        public bool Success { get; set; }
        public ErrorCode ErrorCode { get; set; } = ErrorCode.None;
    }

    public sealed class ConnData_Str : ConnDat { public string? Value { get; set; } }

    public sealed class ConnData_Long : ConnDat { public long Value { get; set; } }

    public class ConnData_Dict : ConnDat { public Dictionary<string, object?>? Value { get; set; } }

    /// <summary>
    /// A claim's result. A refused claim (unknown code or wrong password: the server gives one answer for both)
    /// is a failure with <see cref="ClaimState.WrongPassword"/>; a completed or expired record is a success
    /// with the record and that state, so the flow tells the user which.
    /// </summary>
    public sealed class ConnData_Claim : ConnData_Dict { public ClaimState State { get; set; } }

    /// <summary>The old device's question: how its upload stands, and until when it is valid (milliseconds, UTC).</summary>
    public sealed class ConnData_Status : ConnDat
    {
        public UploadState Value { get; set; }
        public long Limit { get; set; }
    }

    /// <summary>The earlier upload that a new one replaces (the old device's re-upload).</summary>
    public sealed record Replaces(string Code, string Guid);

    /// <summary>One open request.</summary>
    public sealed class ConnectHandler
    {
        private int isTimeout;
        private int isCompleted;
        private int reported;

        public double BeginTime { get; init; }
        public float TimeoutDuration { get; init; }
        public CancellationTokenSource CancelSource { get; } = new();
        public bool IsTimeout { get => Volatile.Read(ref isTimeout) != 0; set => Volatile.Write(ref isTimeout, value ? 1 : 0); }
        public bool IsCompleted { get => Volatile.Read(ref isCompleted) != 0; set => Volatile.Write(ref isCompleted, value ? 1 : 0); }
        public Action<ConnDat>? OnComplete { get; init; }
        internal Func<ErrorCode, ConnDat> Failure { get; init; } = c => new ConnDat { ErrorCode = c };
        public int ConnectId { get; init; }
        public ConnectType ConnectType { get; init; }

        /// <summary>True for the first report only.</summary>
        internal bool TakeReport() => Interlocked.Exchange(ref reported, 1) == 0;
    }

    public const float TimeoutDuration = 10.0f;
    public const string Key_UploadServerTime = "ServerTimePathTemp";
    /// <summary>In an upload's result: the last millisecond (UTC) the server keeps the record valid.</summary>
    public const string Key_UploadLimit = "LimitPathTemp";
    public const int SETTING_EXPIRE_DAY = 10;
    public const int SETTING_DISCARD_DAY = 30;

    public static readonly IReadOnlyList<string> DebugIds = ["00000000", "00000001", "00000002", "00000003", "00000004", "00000005"];

    public static readonly IReadOnlyDictionary<string, string> DebugIdMemos = new Dictionary<string, string>
    {
        ["00000000"] = "デバッグ用の固定データ",
        ["00000001"] = "デバッグ用のパスワードキーがないデータ",
        ["00000002"] = "デバッグ用のパスワードフォーマットがおかしいデータ",
        ["00000003"] = "デバッグ用のユーザーデータがおかしいデータ",
        ["00000004"] = "デバッグ用のメタデータがおかしいデータ",
        ["00000005"] = "デバッグ用のアプリバージョンが古いデータ",
    };

    // the clock every time-out is measured on; written by the main thread, read by workers
    private static long currentTimeBits;
    private const int MaxRemembered = 16;

    private HandoverCodeGenerator generator = new();
    private readonly List<ConnectHandler> connectList = new();
    private readonly Dictionary<string, string> reservations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> claimTokens = new(StringComparer.Ordinal);
    private int setting_ExpireDay = SETTING_EXPIRE_DAY;
    private int setting_DiscardDay = SETTING_DISCARD_DAY;

    static Handover() => EngineHooks.OnShutdown(() => CurrentTime = 0);

    public static double CurrentTime
    {
        get => BitConverter.Int64BitsToDouble(Volatile.Read(ref currentTimeBits));
        private set => Volatile.Write(ref currentTimeBits, BitConverter.DoubleToInt64Bits(value));
    }

    public static double DiffTime_S(double begin) => CurrentTime - begin;

    public HandoverCodeGenerator Generator => generator;
    public int SettingExpireDay => setting_ExpireDay;
    public int SettingDiscardDay => setting_DiscardDay;

    /// <summary>The open requests (a copy).</summary>
    public IReadOnlyList<ConnectHandler> OpenRequests
    {
        get { lock (connectList) return connectList.ToArray(); }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        generator = new HandoverCodeGenerator();
    }

    protected internal override void Update()
    {
        CurrentTime = Time.UnscaledTimeAsDouble;
        ConnectHandler[] open;
        lock (connectList) open = connectList.ToArray();
        foreach (var h in open)
        {
            if (h.IsCompleted || h.IsTimeout) continue;
            if (CurrentTime - h.BeginTime < h.TimeoutDuration) continue;
            h.IsTimeout = true;
            h.CancelSource.Cancel();
            if (h.OnComplete == null) continue;
            HandoverLog.Log("通信タイムアウト:" + h.ConnectId + " " + h.TimeoutDuration + "秒");
            Report(h, h.Failure(ErrorCode.Timeout));
        }
        lock (connectList)
        {
            for (int i = connectList.Count - 1; i >= 0; i--)
            {
                var h = connectList[i];
                if (!h.IsTimeout && !h.IsCompleted) continue;
                connectList.RemoveAt(i);
                // a timed-out request's worker may still hold the token; its source is left to the collector
                if (h.IsCompleted) h.CancelSource.Dispose();
            }
        }
    }

    protected internal override void OnDestroy()
    {
        lock (connectList)
        {
            foreach (var h in connectList)
            {
                try { h.CancelSource.Cancel(); }
                catch (ObjectDisposedException) { }
            }
        }
        base.OnDestroy();
    }

    public bool IsConnecting()
    {
        lock (connectList) return connectList.Any(h => !h.IsCompleted && !h.IsTimeout);
    }

    // ---- set-up -------------------------------------------------------------------------------------------------

    public void Initialize(Action<bool>? completion)
    {
        CloudDatabase.Instance.Initialize(completion);
        ApplySetting(setting_ExpireDay, setting_DiscardDay);
        HandoverLog.Log("セーブデータ引用元:" + HandoverUserdata.Instance.GetUserdataFromPath());
    }

    public void ApplySetting(int expireDays, int discardDays)
    {
        setting_ExpireDay = expireDays;
        setting_DiscardDay = discardDays;
        HandoverLog.Log("引継ぎ設定 - 期限切れ期間:" + expireDays + " 破棄期間:" + discardDays);
    }

    // ---- rules on records ---------------------------------------------------------------------------------------

    /// <summary>Expired when the server's local date lies more than the expiry days after the upload's local date.</summary>
    public bool IsExpiredData(DateTime serverTime, IDictionary<string, object?>? map)
    {
        var uploaded = HandoverUtil.GetServerTime(Metadata.GetValue_Long(map, CloudDatabase.Key_UpdateTime)).Date;
        return (serverTime.Date - uploaded).TotalDays > setting_ExpireDay;
    }

    /// <summary>Discarded from the discard days on, counted in whole days from the upload.</summary>
    public bool IsDiscardData(DateTime serverTime, IDictionary<string, object?>? map)
    {
        var uploaded = HandoverUtil.GetServerTime(Metadata.GetValue_Long(map, CloudDatabase.Key_UpdateTime));
        return (int)Math.Floor((serverTime - uploaded).TotalDays) >= setting_DiscardDay;
    }

    public bool IsCompleted(IDictionary<string, object?>? map) => Metadata.GetValue_Bool(map, CloudDatabase.Key_IsComplete);

    public bool IsReUpload(IDictionary<string, object?>? map) => Metadata.GetValue_Bool(map, CloudDatabase.Key_ReUpload);

    // ---- operations ---------------------------------------------------------------------------------------------

    /// <summary>Asks the server for a free code, reserved for this device for a while.</summary>
    public void IssueHandOverId(Action<ConnData_Str>? completion) => IssueHandOverIdInternal(0, completion);

    /// <summary>One reservation; the server draws the code. None free: 5010.</summary>
    public void IssueHandOverIdInternal(int retry, Action<ConnData_Str>? completion)
    {
        // the developer pages force a code; only the operator may reserve one by name
        if (generator.DebugHandoverId is { Length: > 0 } forced)
        {
            ReserveCode(forced, completion);
            return;
        }
        Request(ConnectType.IssueHandoverIdInternal, completion, c => new ConnData_Str { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ 引継ぎID発行: retry=" + retry + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/codes", new Dictionary<string, object?>(), null, token).ConfigureAwait(false);
            HandoverLog.Log("□ 引継ぎID発行完了 ConnId=" + h.ConnectId);
            if (a.Status == 503) return new ConnData_Str { ErrorCode = ErrorCode.HandoverKeyNotFound };
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Str { ErrorCode = e };
            var root = a.Root!.Value;
            if (!TryText(root, "code", out var code) || !HandoverUtil.ValidateUserId(code) || !TryText(root, "reservation", out var reservation))
                return new ConnData_Str { ErrorCode = ErrorCode.IllegalMetadata };
            Remember(reservations, code, reservation);
            HandoverLog.Log(Mask(code) + "に新規登録可能");
            return new ConnData_Str { Success = true, Value = code };
        });
    }

    /// <summary>Builds the upload from the save folder and sends it under the reserved code.</summary>
    public void UploadUserdata(string code, string password, Action<ConnData_Dict>? completion, Replaces? replaces = null)
    {
        if (!CheckCode(code, completion, c => new ConnData_Dict { ErrorCode = c })) return;
        var map = CreateUploadUserdata(code, password);
        if (map.Count == 0)
        {
            HandoverLog.LogWarning("アップロード失敗: ローカルにユーザーデータが存在しません " + HandoverUserdata.Instance.GetUserdataFromPath());
            ReportNow(completion, new ConnData_Dict { ErrorCode = ErrorCode.LocalUserdataNotExists });
            return;
        }
        UploadUserdata(code, map, completion, replaces);
    }

    /// <summary>Sends a given upload map (its user-data and metadata keys) under the reserved code.</summary>
    public void UploadUserdata(string code, IDictionary<string, object?>? map, Action<ConnData_Dict>? completion, Replaces? replaces = null)
    {
        if (!CheckCode(code, completion, c => new ConnData_Dict { ErrorCode = c })) return;
        if (!ValidateUpUserdata(map))
        {
            ReportNow(completion, new ConnData_Dict { ErrorCode = ErrorCode.IllegalUserdata });
            return;
        }
        var body = BuildUploadBody(code, map!, replaces);
        Request(ConnectType.UploadUserdata, completion, c => new ConnData_Dict { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ユーザーデータアップロード -  UserID:" + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Put, "v1/transfers/" + code, body, null, token).ConfigureAwait(false);
            HandoverLog.Log("□ユーザーデータアップロード完了: ConnId=" + h.ConnectId);
            if (a.Status == 409) return new ConnData_Dict { ErrorCode = ErrorCode.AlreadyExistsUserData };
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Dict { ErrorCode = e };
            if (!TryText(a.Root!.Value, "guid", out var guid) || !Guid.TryParseExact(guid, "D", out _))
                return new ConnData_Dict { ErrorCode = ErrorCode.IllegalMetadata };
            Forget(reservations, code);
            var result = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (k, v) in map!)
                if (k != HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_Password)) result[k] = v;
            result[HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_Guid)] = guid;
            long updateTime = a.Root.Value.TryGetProperty("updateTime", out var ut) && ut.TryGetInt64(out long u) ? u : a.ServerTime;
            result[HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_UpdateTime)] = updateTime;
            result[Key_UploadServerTime] = a.ServerTime;
            if (a.Root.Value.TryGetProperty("limit", out var lim) && lim.ValueKind == JsonValueKind.Number && lim.TryGetInt64(out long limit))
                result[Key_UploadLimit] = limit;
            return new ConnData_Dict { Success = true, Value = result };
        });
    }

    /// <summary>The server's clock in milliseconds since 1970 UTC.</summary>
    public void GetCurrentServerTime(string code, Action<ConnData_Long>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnData_Long { ErrorCode = c })) return;
        Request(ConnectType.GetCurrentServerTime, completion, c => new ConnData_Long { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■サーバー時間取得: " + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Get, "v1/time", null, null, token).ConfigureAwait(false);
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Long { ErrorCode = e };
            return new ConnData_Long { Success = true, Value = a.ServerTime };
        });
    }

    /// <summary>
    /// The new device's claim: the server checks the password and answers with the record (never its password)
    /// and a claim token for the files. Where the record used to be read and its password compared here, an
    /// unknown code and a wrong password now get one answer, so a code can no longer be probed.
    /// </summary>
    public void DownloadMetadata(string code, string password, Action<ConnData_Claim>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnData_Claim { ErrorCode = c })) return;
        Request(ConnectType.DownloadUserMetadata, completion, c => new ConnData_Claim { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ メタデータダウンロード開始 - UserId:" + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/transfers/" + code + "/claim",
                new Dictionary<string, object?> { ["password"] = password ?? "" }, null, token).ConfigureAwait(false);
            HandoverLog.Log("□ メタデータダウンロード完了 - UserId:" + Mask(code) + " ConnId=" + h.ConnectId);
            // the one refusal for an unknown code and a wrong password reaches the flow as a wrong password
            if (a.Status == 401) return new ConnData_Claim { State = ClaimState.WrongPassword };
            bool stateAnswer = a.Status is 409 or 410;
            if (!stateAnswer && Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Claim { ErrorCode = e };
            if (stateAnswer && (a.Root == null || a.ServerTime <= 0))
                return new ConnData_Claim { ErrorCode = a.Root == null ? ErrorCode.IllegalMetadata : ErrorCode.CantGetServerTime };
            var record = TransferHttp.ToValueMap(a.Root!.Value);
            record.Remove("serverTime");
            record.Remove("token");
            record.Remove("tokenExpires");
            if (!Metadata.ValidateMetadataFormat(code, record, false)) return new ConnData_Claim { ErrorCode = ErrorCode.IllegalMetadata };
            if (stateAnswer)
            {
                // a completed or expired record is told as its state, for the flow's own rows
                return new ConnData_Claim { Success = true, Value = record, State = a.Status == 409 ? ClaimState.AlreadyComplete : ClaimState.Expired };
            }
            if (!TryText(a.Root.Value, "token", out var claimToken)) return new ConnData_Claim { ErrorCode = ErrorCode.IllegalMetadata };
            Remember(claimTokens, code, claimToken);
            HandoverLog.Log("メタデータ取得成功:" + Mask(code));
            return new ConnData_Claim { Success = true, Value = record, State = ClaimState.Claimed };
        });
    }

    /// <summary>The claimed record's files as folders of texts (needs the claim of this run).</summary>
    public void DownloadUserdata(string code, Action<ConnData_Dict>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnData_Dict { ErrorCode = c })) return;
        var claimToken = Recall(claimTokens, code);
        if (claimToken == null)
        {
            HandoverLog.LogWarning("引継ぎコードの確認が済んでいません");
            ReportNow(completion, new ConnData_Dict { ErrorCode = ErrorCode.Permission });
            return;
        }
        Request(ConnectType.DownloadUserdata, completion, c => new ConnData_Dict { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ユーザーデータダウンロード: " + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Get, "v1/transfers/" + code + "/files", null, claimToken, token).ConfigureAwait(false);
            if (a.Status == 410) return new ConnData_Dict { ErrorCode = ErrorCode.UserdataNotFound };
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Dict { ErrorCode = e };
            if (!a.Root!.Value.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
                return new ConnData_Dict { ErrorCode = ErrorCode.IllegalUserdata };
            var tree = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var f in files.EnumerateObject())
            {
                if (f.Value.ValueKind != JsonValueKind.String || !TransferFileNames.IsAllowed(f.Name))
                {
                    HandoverLog.LogWarning("ユーザーデータフォーマットが違う");
                    return new ConnData_Dict { ErrorCode = ErrorCode.IllegalUserdata };
                }
                int slash = f.Name.IndexOf('/');
                var folder = f.Name[..slash];
                if (tree.GetValueOrDefault(folder) is not Dictionary<string, object?> inFolder)
                    tree[folder] = inFolder = new Dictionary<string, object?>(StringComparer.Ordinal);
                inFolder[f.Name[(slash + 1)..]] = f.Value.GetString();
            }
            if (tree.Count == 0)
            {
                HandoverLog.LogWarning("セーブデータが存在しない");
                return new ConnData_Dict { ErrorCode = ErrorCode.UserdataNotFound };
            }
            if (!HandoverUserdata.ValidateUserdataFormat(tree))
            {
                HandoverLog.LogWarning("ユーザーデータフォーマットが違う");
                return new ConnData_Dict { ErrorCode = ErrorCode.IllegalUserdata };
            }
            return new ConnData_Dict { Success = true, Value = tree };
        });
    }

    /// <summary>Marks the claimed record complete; the first claim to do so wins.</summary>
    public void UpdateCompleteFlag(string code, Action<ConnDat>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnDat { ErrorCode = c })) return;
        var claimToken = Recall(claimTokens, code);
        if (claimToken == null)
        {
            ReportNow(completion, new ConnDat { ErrorCode = ErrorCode.Permission });
            return;
        }
        Request(ConnectType.UpdateCompleteFlag, completion, c => new ConnDat { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ 引っ越し完了フラグ更新: " + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/transfers/" + code + "/complete", null, claimToken, token).ConfigureAwait(false);
            HandoverLog.Log("□ 引っ越し完了フラグ更新結果ConnId=" + h.ConnectId);
            // completed by another claim: told apart, as the data is on this device all the same
            if (a.Status == 409) return new ConnData_Claim { ErrorCode = ErrorCode.Permission, State = ClaimState.AlreadyComplete };
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnDat { ErrorCode = e };
            return new ConnDat { Success = true };
        });
    }

    /// <summary>The old device asks how its upload stands; the upload's GUID shows it is this device's.</summary>
    public void DownloadUploadStatus(string code, string guid, Action<ConnData_Status>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnData_Status { ErrorCode = c })) return;
        Request(ConnectType.DownloadUploadStatus, completion, c => new ConnData_Status { ErrorCode = c }, async (h, client, token) =>
        {
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/transfers/" + code + "/status",
                new Dictionary<string, object?> { ["guid"] = guid ?? "" }, null, token).ConfigureAwait(false);
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Status { ErrorCode = e };
            TryText(a.Root!.Value, "status", out var status);
            var state = status switch
            {
                "waiting" => UploadState.Waiting,
                "complete" => UploadState.Complete,
                "reUpload" => UploadState.ReUpload,
                "expired" => UploadState.Expired,
                _ => UploadState.None,
            };
            if (state == UploadState.None) return new ConnData_Status { ErrorCode = ErrorCode.IllegalMetadata };
            long limit = a.Root.Value.TryGetProperty("limit", out var l) && l.TryGetInt64(out long lv) ? lv : 0;
            return new ConnData_Status { Success = true, Value = state, Limit = limit };
        });
    }

    /// <summary>Operator: removes a record with its files.</summary>
    public void RemoveUserdata(string code, Action<ConnDat>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnDat { ErrorCode = c })) return;
        Request(ConnectType.RemoveUserdata, completion, c => new ConnDat { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ユーザデータ削除:" + Mask(code) + "ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Delete, "v1/admin/transfers/" + code, null, OperatorCredential(), token).ConfigureAwait(false);
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnDat { ErrorCode = e };
            return new ConnDat { Success = true };
        });
    }

    /// <summary>Operator: reserves exactly this code when it is free (taken: 5000).</summary>
    public void ReserveCode(string code, Action<ConnData_Str>? completion)
    {
        if (!CheckCode(code, completion, c => new ConnData_Str { ErrorCode = c })) return;
        Request(ConnectType.IssueHandoverIdInternal, completion, c => new ConnData_Str { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ 引継ぎID指定予約: " + Mask(code) + " ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/admin/codes/" + code, null, OperatorCredential(), token).ConfigureAwait(false);
            if (a.Status == 409) return new ConnData_Str { ErrorCode = ErrorCode.GenerateHandoverIdFailed };
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Str { ErrorCode = e };
            if (!TryText(a.Root!.Value, "reservation", out var reservation)) return new ConnData_Str { ErrorCode = ErrorCode.IllegalMetadata };
            Remember(reservations, code, reservation);
            return new ConnData_Str { Success = true, Value = code };
        });
    }

    /// <summary>Operator: writes the six fixed test records, each broken in the way its memo says, under the password.</summary>
    public void SeedDebugRecords(string password, Action<ConnDat>? completion)
    {
        Request(ConnectType.UploadUserdata, completion, c => new ConnDat { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■ デバッグデータ登録 ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Post, "v1/admin/debug-records",
                new Dictionary<string, object?> { ["password"] = password ?? "" }, OperatorCredential(), token).ConfigureAwait(false);
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnDat { ErrorCode = e };
            return new ConnDat { Success = true };
        });
    }

    /// <summary>Operator: every record by code (never a password or its hash).</summary>
    public void DownloadMetadataList(Action<ConnData_Dict>? completion)
    {
        Request(ConnectType.DownloadMetadataList, completion, c => new ConnData_Dict { ErrorCode = c }, async (h, client, token) =>
        {
            HandoverLog.Log("■全メタデータダウンロード開始ConnId=" + h.ConnectId);
            var a = await TransferHttp.SendAsync(client, HttpMethod.Get, "v1/admin/transfers", null, OperatorCredential(), token).ConfigureAwait(false);
            if (Screen(a, ErrorCode.Permission) is { } e) return new ConnData_Dict { ErrorCode = e };
            if (!a.Root!.Value.TryGetProperty("records", out var records) || records.ValueKind != JsonValueKind.Object)
                return new ConnData_Dict { ErrorCode = ErrorCode.IllegalMetadata };
            return new ConnData_Dict { Success = true, Value = TransferHttp.ToValueMap(records) };
        });
    }

    // ---- the upload's parts -------------------------------------------------------------------------------------

    /// <summary>The user data, then (when there is any) the metadata fields.</summary>
    public Dictionary<string, object?> CreateUploadUserdata(string code, string password)
    {
        var map = HandoverUserdata.Instance.CreateServerUserdata(code);
        if (map.Count == 0) return map;
        foreach (var (k, v) in CreateMetadata(code, password)) map[k] = v;
        return map;
    }

    /// <summary>The fields the device supplies; the server stamps the time and the GUID.</summary>
    public Dictionary<string, object?> CreateMetadata(string code, string password) => new(StringComparer.Ordinal)
    {
        [HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_Password)] = password,
        [HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_UpdateLocalTime)] = DateTimeEx.Now.ToString(System.Globalization.CultureInfo.CurrentCulture),
        [HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_AppVersion)] = HandoverUtil.GetAppVersion(),
        [HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_UserName)] = HandoverUtil.GetUserName(),
        [HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_DeviceInfo)] = HandoverUtil.GetDeviceInfo(),
    };

    /// <summary>A map with at least one value present.</summary>
    public static bool ValidateUpUserdata(IDictionary<string, object?>? map) => map != null && map.Values.Any(v => v != null);

    private Dictionary<string, object?> BuildUploadBody(string code, IDictionary<string, object?> map, Replaces? replaces)
    {
        var files = new Dictionary<string, object?>(StringComparer.Ordinal);
        string userPrefix = "/" + CloudDatabase.UserdataPath + "/" + code + "/";
        string metaPrefix = "/" + CloudDatabase.MetadataPath + "/" + code + "/";
        var meta = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in map)
        {
            if (v is not string text) continue;
            if (k.StartsWith(userPrefix, StringComparison.Ordinal)) files[k[userPrefix.Length..].TrimStart('/')] = text;
            else if (k.StartsWith(metaPrefix, StringComparison.Ordinal)) meta[k[metaPrefix.Length..]] = text;
        }
        var now = DateTimeEx.Now;
        var offset = TimeZoneInfo.Local.GetUtcOffset(now);
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["reservation"] = Recall(reservations, code) ?? "",
            ["password"] = meta.GetValueOrDefault(CloudDatabase.Key_Password, ""),
            ["userName"] = meta.GetValueOrDefault(CloudDatabase.Key_UserName, ""),
            ["appVersion"] = meta.GetValueOrDefault(CloudDatabase.Key_AppVersion, HandoverUtil.GetAppVersion()),
            ["deviceInfo"] = meta.GetValueOrDefault(CloudDatabase.Key_DeviceInfo, ""),
            ["updateLocalTime"] = meta.GetValueOrDefault(CloudDatabase.Key_UpdateLocalTime, ""),
            ["utcOffsetMinutes"] = (int)offset.TotalMinutes,
            ["files"] = files,
            ["replaces"] = replaces == null ? null : new Dictionary<string, object?> { ["code"] = replaces.Code, ["guid"] = replaces.Guid },
        };
    }

    // ---- requests -----------------------------------------------------------------------------------------------

    private delegate Task<T> Work<T>(ConnectHandler h, HttpClient client, CancellationToken token);

    /// <summary>Opens a request, runs it on a worker thread and reports its result once (unless the time-out did).</summary>
    private void Request<T>(ConnectType type, Action<T>? completion, Func<ErrorCode, T> failure, Work<T> work) where T : ConnDat
    {
        var client = CloudDatabase.Instance.CloudApp;
        if (client == null || !CloudDatabase.Instance.IsInitialized)
        {
            ReportNow(completion, failure(ErrorCode.Initialize));
            return;
        }
        var h = CreateHandler(type, completion == null ? null : d => completion((T)d), d => failure(d), TimeoutDuration);
        var token = h.CancelSource.Token;
        _ = Task.Run(async () =>
        {
            ConnDat result;
            try
            {
                result = await work(h, client, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                result = failure(ErrorCode.Timeout);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or KeyNotFoundException)
            {
                CloudDatabase.LogException(e);
                result = failure(ErrorCode.IllegalMetadata);
            }
            h.IsCompleted = true;
            if (h.IsTimeout)
            {
                HandoverLog.Log("既にタイムアウト:" + h.ConnectId);
                return;
            }
            if (!result.Success) HandoverLog.LogWarning("通信失敗: cid=" + h.ConnectId + " " + result.ErrorCode);
            Report(h, result);
        });
    }

    private ConnectHandler CreateHandler(ConnectType type, Action<ConnDat>? onComplete, Func<ErrorCode, ConnDat> failure, float timeout)
    {
        var h = new ConnectHandler
        {
            BeginTime = CurrentTime,
            TimeoutDuration = timeout,
            OnComplete = onComplete,
            Failure = failure,
            ConnectId = generator.GenerateId(),
            ConnectType = type,
        };
        int open;
        lock (connectList)
        {
            connectList.Add(h);
            open = connectList.Count;
        }
        HandoverLog.Log("通信開始(" + type + ") - ConnectId:" + h.ConnectId + "/" + open);
        return h;
    }

    private static void Report(ConnectHandler h, ConnDat result)
    {
        if (!h.TakeReport()) return;
        if (!result.Success && result.ErrorCode != ErrorCode.None)
        {
            // an expected failure: one plain line, even with the log off
            Debug.WithLogOn(() => HandoverLog.LogWarning("引継ぎ通信失敗(" + h.ConnectType + "): " + (int)result.ErrorCode + " " + result.ErrorCode));
        }
        try { h.OnComplete?.Invoke(result); }
        catch (Exception e) { AppUtil.SendException(e); }
    }

    private static void ReportNow<T>(Action<T>? completion, T result) where T : ConnDat
    {
        try { completion?.Invoke(result); }
        catch (Exception e) { AppUtil.SendException(e); }
    }

    private static bool CheckCode<T>(string code, Action<T>? completion, Func<ErrorCode, T> failure) where T : ConnDat
    {
        if (HandoverUtil.ValidateUserId(code)) return true;
        HandoverLog.LogWarning("ユーザIDが不正:" + Mask(code ?? ""));
        ReportNow(completion, failure(ErrorCode.IllegalUserId));
        return false;
    }

    /// <summary>
    /// The failure an answer stands for, or null for a usable answer (a success with a JSON object and the
    /// server's clock). <paramref name="refused"/> is what a 401 or 403 means for this request.
    /// </summary>
    private static ErrorCode? Screen(TransferHttp.Answer a, ErrorCode refused)
    {
        if (a.Transport.Length > 0) return ErrorCode.TaskException;
        if (!a.IsSuccess)
        {
            return a.Status switch
            {
                401 or 403 => refused,
                400 or 413 => ErrorCode.IllegalUserdata,
                404 => ErrorCode.UserdataNotFound,
                // the password's form is the server's to check now, so this code is raised after all
                422 => ErrorCode.IllegalPassword,
                429 => ErrorCode.TooManyAttempts,
                _ => ErrorCode.TaskException,
            };
        }
        if (a.ServerTime <= 0) return ErrorCode.CantGetServerTime;
        if (a.Root == null && a.Status != 204) return ErrorCode.IllegalMetadata;
        return null;
    }

    private static bool TryText(JsonElement obj, string name, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString() ?? "";
        return value.Length > 0;
    }

    private static string? OperatorCredential() => TransferServiceSettings.OperatorCredential is { Length: > 0 } c ? c : null;

    private static void Remember(Dictionary<string, string> map, string code, string secret)
    {
        lock (map)
        {
            if (map.Count >= MaxRemembered && !map.ContainsKey(code)) map.Clear();
            map[code] = secret;
        }
    }

    private static string? Recall(Dictionary<string, string> map, string code)
    {
        lock (map) return map.GetValueOrDefault(code);
    }

    private static void Forget(Dictionary<string, string> map, string code)
    {
        lock (map) map.Remove(code);
    }

    /// <summary>A code in the log shows only its last two digits.</summary>
    internal static string Mask(string code) => code.Length <= 2 ? "**" : new string('*', code.Length - 2) + code[^2..];
}
