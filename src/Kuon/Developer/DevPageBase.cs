/*
 * Gives the developer pages a settings block, a view of recent tagged log messages and a one-time
 * start. Awake hooks the engine's log event and OnDestroy unhooks it; in between, OnLogProduced
 * passes matching lines to LogCallback, which formats them into the handoverLog queue that LogText
 * joins for the dialog. Lines produced on other threads go through UIThreadDispatcher first,
 * because the queue and the string builder are shared and have no lock. A page builds its widgets
 * first; OnChangePage then runs StartPage on the first showing and refreshes the connection
 * display on every showing.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Transfer;
using Debug = Kuon.Engine.Core.Debug;

namespace Kuon.Developer;

/// <summary>
/// Base of the developer pages: the environment switch with the server's address, the log view of the transfer
/// log, and the page's dialog.
/// </summary>
public abstract class DevPageBase : Component
{
    public const string LogTag = "[Handover]";
    /// <summary>
    /// Adding the 101st entry drops the oldest, so the view holds the latest 100.
    /// </summary>
    public const int LogMax = 100;

    public Toggle? productToggle;
    public InputField? dburl;
    public Toggle? showLogToggle;
    public DebugDialog? debugDialog;
    protected readonly Queue<string> handoverLog = new();
    protected readonly StringBuilder workStrBuilder = new();
    private bool pageStarted;
    private bool subscribed;

    /// <summary>
    /// A live view that changes as messages arrive, unlike LogText, which is a fixed copy.
    /// </summary>
    public IReadOnlyCollection<string> HandoverLogEntries => handoverLog;

    /// <summary>The log view's text: the queued entries in order.</summary>
    public string LogText => string.Concat(handoverLog);

    protected internal override void Awake()
    {
        // A second subscription would queue one log line twice.
        if (subscribed) return;
        subscribed = true;
        Debug.Produced += OnLogProduced;
    }

    protected internal override void OnDestroy()
    {
        // Debug.Produced is static, so a handler left on it would keep a destroyed page reachable
        // and still logging.
        if (subscribed) Debug.Produced -= OnLogProduced;
        subscribed = false;
    }

    public virtual Type? NextPage() => null;

    public virtual string GetTitle() => "";

    public virtual void OnChangePage()
    {
        if (!pageStarted)
        {
            pageStarted = true;
            debugDialog?.Disable();
            StartPage();
        }
        // Repeated on later showings because the environment lives in the shared
        // CloudDatabase.Instance, where another page's toggle may have changed it.
        UpdateConnectEnvInfo();
    }

    /// <summary>The page's own start, run when it first becomes the shown one.</summary>
    protected virtual void StartPage() { }

    /// <summary>The settings block: environment toggle, the server's address and the log toggle.</summary>
    public void InitializeSetting(Transform parent, Vector2 pos)
    {
        var block = GameObject.CreateUI("Settings", parent);
        DevWidgets.Place(block, new Vector2(700, 70), pos);
        productToggle = DevWidgets.Toggle(block.Transform, "ProductToggle", "本番", new Vector2(130, 60), new Vector2(-280, 0));
        dburl = DevWidgets.Field(block.Transform, "DatabaseURL", "", new Vector2(380, 60), new Vector2(-15, 0));
        dburl.ReadOnly = true;
        showLogToggle = DevWidgets.Toggle(block.Transform, "ShowLogToggle", "ログ", new Vector2(130, 60), new Vector2(280, 0));
        productToggle.OnValueChanged.AddListener(OnToggleProduct);
        showLogToggle.OnValueChanged.AddListener(ToggleShowLog);
    }

    public void UpdateConnectEnvInfo()
    {
        var db = CloudDatabase.Instance;
        // Set without notifying, since a raised change would run OnToggleProduct and initialize
        // the database again just for a display refresh.
        productToggle?.SetIsOnWithoutNotify(db.GetConnectEnv() == CloudDatabase.ConnectEnv.Product);
        dburl?.SetTextWithoutNotify(db.GetDatabaseUrl());
    }

    public void OnToggleProduct(bool isOn)
    {
        // the live records are the operator's only: without the credential the page stays on the test server
        if (isOn && TransferServiceSettings.OperatorCredential.Length == 0)
        {
            Debug.WithLogOn(() => Debug.LogWarning(LogTag + " " + DeveloperSettings.NoCredentialText));
            productToggle?.SetIsOnWithoutNotify(false);
            return;
        }
        var db = CloudDatabase.Instance;
        db.SetConnectEnv(isOn ? CloudDatabase.ConnectEnv.Product : CloudDatabase.ConnectEnv.Develop);
        // The environment is set before initializing, and the address is read back once that
        // succeeds; on failure the field keeps its previous text.
        db.Initialize(ok =>
        {
            if (ok) UIThreadDispatcher.Instance?.AddAction(() => dburl?.SetTextWithoutNotify(db.GetDatabaseUrl()));
        });
    }

    public void ToggleShowLog(bool isOn)
    {
        if (debugDialog == null) return;
        if (!isOn)
        {
            debugDialog.Disable();
            return;
        }
        // The text is a snapshot taken on opening; later messages show up when the log is opened
        // again. OK clears the toggle without notifying, so this method is not entered a second
        // time.
        debugDialog.ShowDialog(LogText, ["OK"], _ =>
        {
            debugDialog.Disable();
            showLogToggle?.SetIsOnWithoutNotify(false);
        });
    }

    /// <summary>One message of the engine's log: only the transfer log's enter the view, without their tag.</summary>
    public void LogCallback(string condition, string stackTrace, LogLevel type)
    {
        if (!condition.StartsWith(LogTag, StringComparison.Ordinal)) return;
        // Cuts the tag and at most one space: "[Handover] saved" at Info level is queued as
        // "[i]saved" plus a line break.
        var message = condition[LogTag.Length..];
        if (message.StartsWith(' ')) message = message[1..];
        (string? color, string prefix, bool stack) = type switch
        {
            LogLevel.Error => ("#ff0000ff", "[e]", true),
            LogLevel.Warning => ("#ffff00ff", "[w]", true),
            LogLevel.Info => (null, "[i]", false),
            LogLevel.Exception => ("#ff00ffff", "[ex]", true),
            _ => ((string?)null, "", false),
        };
        // The builder is reused between messages, so it must be cleared here and this method must
        // run on the main thread.
        workStrBuilder.Clear();
        if (color != null) workStrBuilder.Append("<color=").Append(color).Append('>');
        workStrBuilder.Append(prefix).Append(message).Append('\n');
        if (stack) workStrBuilder.Append(stackTrace);
        if (color != null) workStrBuilder.Append("</color>");
        handoverLog.Enqueue(workStrBuilder.ToString());
        while (handoverLog.Count > LogMax) handoverLog.Dequeue();
    }

    private void OnLogProduced(LogLevel level, string line)
    {
        if (!line.StartsWith(LogTag, StringComparison.Ordinal)) return;
        // Taken here and not in the queued action, which would run on the dispatcher's stack. Info
        // skips it because LogCallback shows no stack for that level.
        string stack = level == LogLevel.Info ? "" : new StackTrace(2, false).ToString();
        if (MainThread.IsMainThread) LogCallback(line, stack, level);
        else UIThreadDispatcher.Instance?.AddAction(() => { if (!IsDestroyed) LogCallback(line, stack, level); });
    }
}
