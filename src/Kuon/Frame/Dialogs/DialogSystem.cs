/*
 * Runs modal dialogs one at a time over a set of panels built or adopted in Awake. The Show
 * overloads all lead to Request, which opens the panel at once, parks the request in a single
 * waiting slot while the current panel closes, or refuses it with -1. Panels report back in two
 * steps: OnSelect passes on the choice as closing starts, and OnPanelClosed frees the service once
 * the panel is gone and opens the waiting request.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// The one modal-dialog service: one panel per layout, at most one dialog on screen, a priority rule
/// for requests that arrive while one is up, and the user's choice reported once through a callback
/// (-1 when cancelled, refused or pushed out).
/// </summary>
public sealed class DialogSystem : SingletonMono<DialogSystem>
{
    /// <summary>
    /// The numbers are indices into dialogs, so a panel must sit in the slot of its layout.
    /// </summary>
    public enum Layout { Title = 0, TitleContent = 1, TitleContentTips = 2, SNS = 3, ScreenShot = 4, ScreenShotSNS = 5 }

    public delegate void SelectCallback(int no);
    public delegate void DisableCallback();
    public delegate void PreShow(DialogUI ui);

    public DialogUI?[] dialogs = new DialogUI?[6];
    private DialogUI? currentDialog;
    private SelectCallback? currentCallback;
    /// <summary>
    /// Read only while a dialog is up, so the value left after closing has no effect.
    /// </summary>
    private int currenctPriority = -1;
    /// <summary>
    /// Non-null means a request is waiting; it opens that request when invoked.
    /// </summary>
    private Action? nextDisalbeCallback;
    private SelectCallback? nextCallback;
    private int nextPriority = -1;

    public Texture2D? ScreenShotPreviewTexture;
    public string? LastSavedScreenShotImagePath;
    public bool WasShared;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        // Panels are built only if every slot is empty; a single assigned panel keeps the array as
        // it is.
        if (dialogs.All(d => d == null)) dialogs = DialogPanels.BuildServicePanels(Transform);
        foreach (var d in dialogs) d?.Initialize(OnSelect, OnPanelClosed);
        SceneSwitchHooks.CancelDialogs = Cancel;
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance && SceneSwitchHooks.CancelDialogs == Cancel) SceneSwitchHooks.CancelDialogs = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Stays true through the close animation, so a Show made from a select callback goes through
    /// the priority rule and waits.
    /// </summary>
    public bool IsShowing => currentDialog != null;
    /// <summary>The panel on screen, or null.</summary>
    public DialogUI? CurrentDialog => currentDialog;

    public void Show(string?[] texts, string?[] buttons, SelectCallback? callback = null, Layout layout = Layout.Title, int priority = 0, PreShow? preShowCallback = null) =>
        Request(texts, buttons, callback, layout, priority, preShowCallback);

    public void Show(string? text, string? button, SelectCallback? callback = null, Layout layout = Layout.Title, int priority = 0, PreShow? preShowCallback = null) =>
        Request([text], [button], callback, layout, priority, preShowCallback);

    public void Show(string? text, string?[] buttons, SelectCallback? callback = null, Layout layout = Layout.Title, int priority = 0, PreShow? preShowCallback = null) =>
        Request([text], buttons, callback, layout, priority, preShowCallback);

    public void Show(string?[] texts, string? button, SelectCallback? callback = null, Layout layout = Layout.Title, int priority = 0, PreShow? preShowCallback = null) =>
        Request(texts, [button], callback, layout, priority, preShowCallback);

    /// <summary>Every panel accepts -1; panels that are not open ignore it.</summary>
    public void Cancel()
    {
        foreach (var d in dialogs) d?.OnSelectExecute(-1);
    }

    private void Request(string?[] texts, string?[] buttons, SelectCallback? callback, Layout layout, int priority, PreShow? pre)
    {
        texts ??= [];
        buttons ??= [];
        void ShowIt() => ShowExecute(texts, buttons, callback, layout, priority, pre);
        if (!IsShowing) { ShowIt(); return; }
        if (priority >= currenctPriority)
        {
            if (nextDisalbeCallback == null)
            {
                // The waiting slot is filled before the panel is told to close, because a panel
                // without an animator runs OnPanelClosed inside that call.
                nextDisalbeCallback = ShowIt;
                nextCallback = callback;
                nextPriority = priority;
                currentDialog!.OnSelectExecute(-1);
                return;
            }
            // With 0 on screen and 2 waiting, a request of 1 passes the first test but fails here
            // and gets -1, while another 2 replaces the waiting one.
            if (priority >= nextPriority)
            {
                var replaced = nextCallback;
                nextDisalbeCallback = ShowIt;
                nextCallback = callback;
                nextPriority = priority;
                Answer(replaced, -1);
                return;
            }
        }
        Answer(callback, -1);
    }

    private void ShowExecute(string?[] texts, string?[] buttons, SelectCallback? callback, Layout layout, int priority, PreShow? pre)
    {
        int index = (int)layout;
        var ui = index >= 0 && index < dialogs.Length ? dialogs[index] : null;
        if (ui == null)
        {
            Debug.LogError($"No dialog panel for the layout {layout}");
            Answer(callback, -1);
            return;
        }
        // Reset comes before the caller's hook, otherwise it would wipe share overrides the hook
        // has set.
        ui.Reset();
        if (pre != null)
        {
            try { pre(ui); } catch (Exception e) { Debug.LogException(e); }
        }
        if (layout is Layout.ScreenShot or Layout.ScreenShotSNS && ui is IScreenShotPreview preview) preview.ReloadScreenShot();
        currentDialog = ui;
        currentCallback = callback;
        currenctPriority = priority;
        ui.Show(texts, buttons);
        if (Debug.Enabled) Debug.Log($"[Dialog] {layout} {(texts.Length > 0 ? texts[0] : "")?.Replace("\n", "\\n")}");
    }

    private void OnSelect(int no)
    {
        var cb = currentCallback;
        // Cleared before the call, so one request cannot be answered twice.
        currentCallback = null;
        Answer(cb, no);
    }

    private void OnPanelClosed()
    {
        currentDialog = null;
        nextPriority = -1;
        nextCallback = null;
        var next = nextDisalbeCallback;
        // The slot is emptied before the invoke, which goes straight to ShowExecute; if that finds
        // no panel, the service is left idle.
        nextDisalbeCallback = null;
        next?.Invoke();
    }

    // a failing caller must not leave the service half-way through a change
    private static void Answer(SelectCallback? cb, int no)
    {
        if (cb == null) return;
        try { cb(no); } catch (Exception e) { Debug.LogException(e); }
    }
}
