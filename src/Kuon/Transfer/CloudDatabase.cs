/*
 * Prepares the HTTP client through which Handover sends its transfer requests, with one client
 * slot per environment. Initialize runs InitializeCloud on a worker thread; that reads the chosen
 * environment, looks up its base address, and creates a client or keeps the one already there.
 * Handover takes CloudApp at the start of each request and refuses with its Initialize error while
 * the client is null or IsInitialized is false. After SetConnectEnv, Initialize has to run again
 * before an environment without a client can be used. The path and key constants name the entries
 * of upload maps and records, and LogException writes out a failure with its causes.
 */
using System.Net;
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>
/// The app's side of the transfer server: which environment is used, its base address (a setting per
/// environment) and the HTTP client for it. Keeps the path names the transfer's records are known by.
/// </summary>
public class CloudDatabase : Singleton<CloudDatabase>
{
    public enum ConnectEnv { Develop = 0, Product = 1 }

    /// <summary>Whether the set-up could run.</summary>
    public enum DependencyStatus { Available = 0, UnavailableOther = 1 }

    public const string UserdatasRootPath = "Develop/Handover/UserDatas";
    /// <summary>
    /// Handover.BuildUploadBody builds the prefixes "/UserData/code/" and "/MetaData/code/" from
    /// this and MetadataPath to sort an upload map's entries, so the map's keys must be built with
    /// the same names.
    /// </summary>
    public const string UserdataPath = "UserData";
    public const string MetadataPath = "MetaData";
    public const string ServerTimePath = "ServerTime";

    public const string Key_Password = "Password";
    /// <summary>
    /// Handover counts a record's expiry and discard days from this field.
    /// </summary>
    public const string Key_UpdateTime = "UpdateTime";
    public const string Key_UpdateLocalTime = "UpdateLocalTime";
    public const string Key_AppVersion = "AppVersion";
    public const string Key_IsComplete = "IsComplete";
    public const string Key_ReUpload = "ReUpload";
    public const string Key_IsLock = "IsLock";
    public const string Key_UserName = "UserName";
    public const string Key_Guid = "Guid";
    public const string Key_DeviceInfo = "DeviceInfo";
    public const string Key_Memo = "Memo";

    private ConnectEnv connectEnv = ConnectEnv.Product;
    private HttpClient? cloudApp_develop;
    private HttpClient? cloudApp_product;
    /// <summary>
    /// One flag for both environments, volatile because it is read and written outside the gate.
    /// </summary>
    private volatile bool isInitialized;
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Guards connectEnv and both client fields, which worker threads and callers share.
    /// </summary>
    private readonly object gate = new();

    public bool IsInitialized => isInitialized;
    public DependencyStatus Status => dependencyStatus;

    /// <summary>The client of the current environment; null before a successful set-up.</summary>
    public HttpClient? CloudApp
    {
        // The choice is made anew on each read, so a caller that needs one client throughout must
        // keep it in a local, as Handover.Request does.
        get { lock (gate) return connectEnv == ConnectEnv.Develop ? cloudApp_develop : cloudApp_product; }
    }

    /// <summary>Checks the setting and creates the client on a worker thread, then calls the completion there.</summary>
    public void Initialize(Action<bool>? completion)
    {
        Task.Run(() =>
        {
            bool result;
            dependencyStatus = DependencyStatus.Available;
            try { result = InitializeCloud(); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                HandoverLog.LogError("引継ぎサーバーの準備に失敗: " + e.GetType().Name);
                result = false;
            }
            // Comes last, so the callback already sees the final IsInitialized and can start a
            // request on success.
            completion?.Invoke(result);
        });
    }

    /// <summary>Creates the client of the current environment from its base address; false when none is set.</summary>
    public virtual bool InitializeCloud()
    {
        // Read once, so a SetConnectEnv during the set-up can't mix one environment's address with
        // the other's client slot.
        var env = GetConnectEnv();
        var address = TransferServiceSettings.BaseAddress(env);
        if (address.Length == 0)
        {
            Debug.WithLogOn(() => HandoverLog.LogWarning("No transfer server is set for " + env + ": set " +
                (env == ConnectEnv.Develop ? TransferServiceSettings.DevelopVariable : TransferServiceSettings.ProductVariable) +
                " (or " + (env == ConnectEnv.Develop ? TransferServiceSettings.DevelopKey : TransferServiceSettings.ProductKey) +
                " in " + TransferServiceSettings.SettingsFileName + ") to an https:// address"));
            // A client from an earlier set-up stays in its slot; clearing the flag is what makes
            // Handover refuse requests.
            isInitialized = false;
            return false;
        }
        lock (gate)
        {
            var current = env == ConnectEnv.Develop ? cloudApp_develop : cloudApp_product;
            // Running the set-up again with an unchanged address keeps the client and its pooled
            // connections.
            if (current == null || current.BaseAddress?.ToString() != address)
            {
                current?.Dispose();
                // The client lives long, so pooled connections are renewed after five minutes to
                // pick up DNS changes. With redirects off, a 3xx comes back as the answer itself
                // and is not followed.
                current = new HttpClient(new SocketsHttpHandler
                {
                    PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                    AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
                    AllowAutoRedirect = false,
                })
                {
                    BaseAddress = new Uri(address),
                    // each request has its own time-out, measured by the service on the frame clock
                    Timeout = Timeout.InfiniteTimeSpan,
                };
                if (env == ConnectEnv.Develop) cloudApp_develop = current;
                else cloudApp_product = current;
            }
        }
        // Set only after the client is stored, so a reader that sees true finds the client in
        // place.
        isInitialized = true;
        return true;
    }

    public void SetConnectEnv(ConnectEnv env)
    {
        lock (gate) connectEnv = env;
    }

    public ConnectEnv GetConnectEnv()
    {
        lock (gate) return connectEnv;
    }

    /// <summary>The base address of the current environment; empty before the set-up.</summary>
    public string GetDatabaseUrl() => CloudApp?.BaseAddress?.ToString() ?? "";

    /// <summary>
    /// For code "12345678" this gives "Develop/Handover/UserDatas/UserData/12345678".
    /// </summary>
    public static string GetUserdataPath(string code) => string.Format("{0}/{1}/{2}", UserdatasRootPath, UserdataPath, code);
    public static string GetMetadataPath(string code) => string.Format("{0}/{1}/{2}", UserdatasRootPath, MetadataPath, code);
    public static string GetUserdataListPath() => string.Format("{0}", UserdatasRootPath);
    public static string GetMetadataListPath() => string.Format("{0}/{1}", UserdatasRootPath, MetadataPath);
    public static string GetServerTimePath() => string.Format("{0}/{1}", UserdatasRootPath, ServerTimePath);

    /// <summary>Logs what a finished request carries.</summary>
    public static void LogTaskError(Task? task)
    {
        if (task == null) { HandoverLog.Log("Task is null"); return; }
        if (!task.IsCompleted) { HandoverLog.Log("不明な結果"); return; }
        // Exception is null for a task that succeeded or was cancelled, so neither logs anything
        // here.
        if (task.Exception != null) LogException(task.Exception);
    }

    public static void LogException(Exception? error)
    {
        if (error == null) return;
        var lines = new System.Text.StringBuilder("例外発生:");
        lines.Append(error.GetType().Name).Append(": ").Append(error.Message);
        if (error.Source != null) lines.Append('\n').Append(error.Source);
        HandoverLog.LogWarning(lines.ToString());
        // An AggregateException's InnerException is merely the first of its InnerExceptions, so
        // the branches exclude each other to avoid logging it twice. An aggregate of two plain
        // failures gives three warnings: its own, then one for each.
        if (error is AggregateException agg)
            foreach (var inner in agg.InnerExceptions) LogException(inner);
        else if (error.InnerException != null) LogException(error.InnerException);
    }
}
