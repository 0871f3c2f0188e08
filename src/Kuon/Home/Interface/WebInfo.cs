/*
 * Fetches, stores and shows the operators' notice. DownLoadCheck starts the Check coroutine if the
 * saved next date has come; Check downloads the file, lets Store parse it into UserData, saves and
 * calls back. Show later reads only the saved data, clears the new-mark and starts a short
 * sequence that Update carries out frame by frame. Closing ends in DialogEndCallback, so the
 * opener must set that before calling Show.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Util;

namespace Kuon.Home.Interface;

/// <summary>
/// The operators' notice: a small text file on the product's site, fetched at most once per check interval when
/// the menu opens, stored in the saved data with a new-mark when its date changes, shown in a panel with a link.
/// </summary>
public sealed class WebInfo : Component
{
    public const string NoticeMode = "お知らせ表示";
    /// <summary>
    /// The last two digits are read as seconds but carry the check interval in days, which limits
    /// them to 00 to 59.
    /// </summary>
    public const string DateFormat = "yyyyMMddss";

    public static string urlRelease => NoticeSettings.NoticeUrl;

    /// <summary>How long the notice may take to arrive; tests shorten it.</summary>
    public static TimeSpan RequestTimeout = NoticeHttp.Timeout;

    static WebInfo() => EngineHooks.OnShutdown(() => RequestTimeout = NoticeHttp.Timeout);

    public GameObject? UiObject;
    public Button? LinkButton;
    public DialogButton? DialogButtonYes;
    public Text? info;
    public Transform? Box;
    public Action? DialogEndCallback;
    private Action? downloadEndCallback;
    private bool downloadInfoNow;
    /// <summary>
    /// The step of the opening sequence, 0 to 3 while it runs; a negative value means idle.
    /// </summary>
    private int refresh = -1;

    /// <summary>How many requests this view has sent (one at a time).</summary>
    public int RequestCount { get; private set; }
    public bool IsChecking => downloadInfoNow;
    public bool IsShowing => UiObject != null && UiObject.ActiveSelf;

    private static UserData? User => RecordServices.CurrentSaveData()?.UserData;

    protected internal override void Start()
    {
        // the close button plays its select effect itself, then reports here
        if (DialogButtonYes != null) DialogButtonYes.buttonCallback = _ => Close();
        LinkButton?.OnClick.AddListener(OnClickLinkCallback);
    }

    public void DownLoadCheck(Action? callback)
    {
        // Replaced even while a check is running, so the latest caller is the one called back. The
        // call comes only after a notice file was stored, not when no check is due or the fetch
        // fails.
        downloadEndCallback = callback;
        if (downloadInfoNow || User is not { } user) return;
        // Compared by whole days: the check is due from the saved day itself onwards.
        if (DateTimeEx.Today < user.WebInfoNextCheckDateTime) return;
        // Blocks a second request; the finally block in Check clears it on success, failure or
        // exception.
        downloadInfoNow = true;
        StartCoroutine(Check());
    }

    private IEnumerator<object?> Check()
    {
        RequestCount++;
        // Polled once a frame so the game keeps running; Result is read only after completion and
        // therefore does not block.
        var task = NoticeHttp.GetAsync(urlRelease, RequestTimeout);
        while (!task.IsCompleted) yield return null;
        try
        {
            var answer = task.Result;
            if (answer.Text == null)
            {
                Console.Error.WriteLine("The notice could not be fetched: " + answer.Error);
                yield break;
            }
            // The user data is read again, since it may have been replaced during the download. A
            // failure leaves the next check date alone, so the next opening of the menu tries
            // again.
            if (User is not { } user || !Store(user, answer.Text, DateTimeEx.Today))
            {
                Console.Error.WriteLine("The notice file is malformed; nothing is stored");
                yield break;
            }
            SaveSystem.Instance?.Save();
            var cb = downloadEndCallback;
            cb?.Invoke();
        }
        finally { downloadInfoNow = false; }
    }

    /// <summary>Takes a notice file into the saved data; false (and nothing changed) when the file is malformed.</summary>
    public static bool Store(UserData user, string text, DateTime today)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length < 2) return false;
        if (!DateTime.TryParseExact(lines[1], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return false;
        // A byte order mark at the start of the file would make the comparison fail, so it is
        // removed first.
        bool notice = lines[0].TrimStart('\uFEFF') == NoticeMode;
        // The last check before the first write to user; a new check belongs above this point, or
        // a malformed file could leave the data half changed.
        if (notice && lines.Length < 3) return false;
        // Final digits 07 give 7 days; 00 is raised to 1, so the same day is not checked twice.
        int days = Math.Max(parsed.Second, 1);
        user.WebInfoNextCheckDateTime = today.Date.AddDays(days);
        var date = parsed.Date;
        // Cleared for every valid file, so one without a notice also takes the old text away.
        user.WebInfoText = null;
        if (notice)
        {
            var body = new System.Text.StringBuilder();
            for (int i = 3; i < lines.Length; i++) body.Append(lines[i]).Append('\n');
            user.WebInfoText = body.ToString();
            // Must be compared before the new date is stored below; fetching a notice of the same
            // date again does not bring the mark back.
            if (user.WebInfoDownloadDateTime != date) user.WebInfoBadge = true;
            user.WebInfoUrl = lines[2];
            user.WebInfoDownloadDateTime = date;
        }
        else user.WebInfoBadge = false; // nothing else could ever clear the knob's mark
        return true;
    }

    public void Show(bool show)
    {
        if (!show)
        {
            UiObject?.SetActive(false);
            return;
        }
        if (User is { } user && user.WebInfoBadge)
        {
            user.WebInfoBadge = false;
            SaveSystem.Instance?.Save();
        }
        var text = User?.WebInfoText;
        // With nothing to show the panel stays closed, and the callback tells the opener at once
        // that the dialog is over.
        if (string.IsNullOrEmpty(text))
        {
            DialogEndCallback?.Invoke();
            return;
        }
        if (info != null)
        {
            // Shows the downloaded text literally, so that markup in it is not interpreted.
            info.RichText = false;
            info.Value = text;
        }
        refresh = 0;
    }

    protected internal override void Update()
    {
        if (refresh < 0) return;
        // One step a frame: the text goes off, the panel opens with its box at zero size, the text
        // comes back, and only then does the box get full size. The layout thus settles unseen.
        // The last step sets -2, which the increment turns into the idle -1.
        switch (refresh)
        {
            case 0: info?.GameObject.SetActive(false); break;
            case 1: if (Box != null) Box.LocalScale = Vector3.Zero; UiObject?.SetActive(true); break;
            case 2: info?.GameObject.SetActive(true); break;
            case 3: if (Box != null) Box.LocalScale = Vector3.One; break;
            default: refresh = -2; break;
        }
        refresh++;
    }

    public void OnClickYesCallback()
    {
        // The button reaches Close through the callback set in Start; calling Close here as well
        // would run DialogEndCallback twice.
        if (DialogButtonYes != null) DialogButtonYes.OnSelect();
        else Close();
    }

    private void Close()
    {
        Show(false);
        DialogEndCallback?.Invoke();
    }

    public void OnClickLinkCallback()
    {
        var url = User?.WebInfoUrl;
        // Store keeps the link just as it stood in the file, so it is tested here before it is
        // opened.
        if (!UrlOpener.IsAllowed(url, out _))
        {
            Console.Error.WriteLine("The notice link is not an http or https address and is not opened");
            return;
        }
        UrlOpener.Open(url);
    }
}
