using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Launch;
using Kuon.TestSupport;
using Kuon.Tests.Launch;
using Kuon.Transfer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kuon.Tests.Transfer;

/// <summary>
/// The transfer server on 127.0.0.1 (fake clock, fault switch in front of its routes) and the whole app started
/// as the program does, headless, on a data folder of its own: one run for the old device, one for the new.
/// </summary>
public sealed class TransferFlowRig : IDisposable
{
    private volatile Func<HttpContext, Task<bool>>? fault;
    private readonly List<TempDataFolder> folders = new();

    public TransferServerHost Server { get; private set; }
    public LaunchRig? App { get; private set; }
    public TempDataFolder OldFolder { get; }
    public TempDataFolder NewFolder { get; }

    public FaultyTransferStore? Faulty { get; private set; }

    public TransferFlowRig(bool faulty = false)
    {
        OldFolder = Folder();
        NewFolder = Folder();
        Server = Host(faulty);
    }

    /// <summary>Changes a stored record as the operator or time would.</summary>
    public void Edit(string code, Action<Kuon.TransferServer.TransferRecord> edit)
    {
        var r = Server.Store.GetAsync(code).GetAwaiter().GetResult()!;
        var files = Server.Store.GetFilesAsync(code).GetAwaiter().GetResult();
        edit(r);
        Server.Store.PutAsync(r, files).GetAwaiter().GetResult();
    }

    public Kuon.TransferServer.TransferRecord? Record(string code) => Server.Store.GetAsync(code).GetAwaiter().GetResult();

    /// <summary>The check button, then the outcome's dialog.</summary>
    public string Check()
    {
        Tap(Src.InitTryButton!);
        return DialogText();
    }

    public IReadOnlyList<Kuon.TransferServer.StoredFile> Files(string code) => Server.Store.GetFilesAsync(code).GetAwaiter().GetResult();

    public bool Remove(string code) => Server.Store.RemoveAsync(code).GetAwaiter().GetResult();

    public int RecordCount() => Server.Store.ListAsync().GetAwaiter().GetResult().Count;

    public TempDataFolder Folder()
    {
        var f = new TempDataFolder();
        folders.Add(f);
        return f;
    }

    private TransferServerHost Host(bool faulty) =>
        new(null, store: faulty ? h => Faulty = new FaultyTransferStore(Kuon.TransferServer.SqlTransferStore.Sqlite(h.DatabasePath)) : null, beforeRoutes: app => app.Use(async (ctx, next) =>
        {
            if (fault is { } f && await f(ctx)) return;
            await next(ctx);
        }));

    /// <summary>The server goes down and comes back on the same database and clock.</summary>
    public void RestartServer()
    {
        Server = Server.Restart();
        TransferServiceSettings.Use(Server.BaseUrl, credential: TransferServerHost.OperatorCredential);
    }

    public Func<HttpContext, Task<bool>>? Fault { set => fault = value; }

    /// <summary>Answers requests whose path ends with <paramref name="suffix"/> with this status and body.</summary>
    public void Answer(string suffix, int status, string body) => Fault = async ctx =>
    {
        if (!(ctx.Request.Path.Value ?? "").EndsWith(suffix, StringComparison.Ordinal)) return false;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(body);
        return true;
    };

    // ---- app runs ----------------------------------------------------------------------------------------------

    /// <summary>The old device: a user who has begun, at <paramref name="level"/>, opened on the option scene.</summary>
    public LaunchRig StartOld(int level = 11, Action<SaveData>? edit = null, bool openOption = true)
    {
        App?.Stop();
        Use(OldFolder);
        App = new LaunchRig(OldFolder);
        if (!File.Exists(Path.Combine(App.SaveDir, "SaveData0")))
        {
            App.WriteSaveData(d =>
            {
                d.IsAgreeUsage = true;
                d.TutorialState = 21;
                d.UserData.FamilyName = "山田";
                d.UserData.Name = "花子";
                d.CharacterData.NowRelationLevel = level;
                edit?.Invoke(d);
            });
        }
        App.Start(Configure);
        Assert.True(App.StepUntil(() => App.MainScene is { } m && m != LaunchScene.SceneName && LoadSystem.Instance is { IsLoadingUI: false }, 1500),
            "the old device did not get past the launch");
        if (openOption && App.MainScene != TransferConfig.OptionSceneName)
        {
            SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, TransferConfig.OptionSceneName);
            Assert.True(App.StepUntil(() => App.Loaded(TransferConfig.OptionSceneName), 600));
        }
        App.Step(3);
        return App;
    }

    /// <summary>The new device: a first start, up to the entry panel of the transfer.</summary>
    public LaunchRig StartNew(TempDataFolder? folder = null)
    {
        App?.Stop();
        folder ??= NewFolder;
        Use(folder);
        App = new LaunchRig(folder);
        App.Start(Configure);
        Assert.True(App.StepUntil(() => App.Custom.IsShowing, 1500));
        App.Answer(App.Custom, 1);
        App.TapTerms(t => t.DialogButtonYes);
        Assert.True(App.StepUntil(() => Launch.transferSetting!.IsShowing, 60));
        App.Step(3);
        return App;
    }

    /// <summary>The same folder started again, as the user would after closing the app.</summary>
    public LaunchRig Relaunch(TempDataFolder folder)
    {
        App?.Stop();
        Use(folder);
        App = new LaunchRig(folder);
        App.Start(Configure);
        Assert.True(App.StepUntil(() => App.MainScene is { } m && m != LaunchScene.SceneName && LoadSystem.Instance is { IsLoadingUI: false }, 1500));
        return App;
    }

    private static void Use(TempDataFolder folder) => AppOptions.Current = AppOptions.Parse(["--data", folder.DataRoot], out _)!;

    private void Configure() => TransferServiceSettings.Use(Server.BaseUrl, credential: TransferServerHost.OperatorCredential);

    public TransferConfig Config => EngineObject.FindObjectOfType<TransferConfig>()!;
    public TransferSrcInfo Src => Config.transferSrcInfo!;
    public TransferLaunch Launch => EngineObject.FindObjectOfType<TransferLaunch>()!;
    public TransferSetting Setting => Launch.transferSetting!;
    public DialogSystem Dialogs => DialogSystem.Instance!;

    // ---- fingers -----------------------------------------------------------------------------------------------

    public void Tap(Component c) => Tap(c.GameObject);

    /// <summary>The settings page's transfer button, scrolled into view.</summary>
    public GameObject TransferButton()
    {
        // the final stage's transfer tip opens with the scene: read through it first
        var tip = TutorialSystem.Instance?.TutorialDialog;
        for (int i = 0; i < 40 && tip is { IsPlay: true }; i++)
        {
            App!.Step(30);
            var next = tip.buttons.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy && b.Interactable
                && b.GetComponentInChildren<Text>()?.Value is TutorialDialog.TextNext or TutorialDialog.TextClose);
            if (next != null) App.Session.Tap(next.GameObject);
        }
        App!.Step(30);
        var scene = EngineObject.FindObjectOfType<Kuon.Option.OptionScene>();
        Assert.True(scene?.config != null, "no settings page; scene " + App.MainScene);
        var page = scene!.config!;
        var scroll = page.GetComponent<ScrollRect>();
        Assert.NotNull(scroll);
        scroll!.VerticalNormalizedPosition = 0;
        App.Step(2);
        Assert.NotNull(page.transferButton);
        return page.transferButton!.GameObject;
    }

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not on screen");
        // a closing dialog's shade still covers it for a few frames
        for (int i = 0; i < 120 && !Kuon.Frame.Inputs.InputSystem.RaycastTarget(go); i++) App!.Step();
        Assert.True(Kuon.Frame.Inputs.InputSystem.RaycastTarget(go), go.Name + " is covered; " + Describe());
        App!.Session.Tap(go);
        App.Step();
    }

    /// <summary>Taps the field, types the text, and taps beside it so the edit ends.</summary>
    public void Type(InputField field, string text)
    {
        Tap(field);
        Assert.True(field.IsFocused, field.GameObject.Name + " did not take the focus; " + Describe());
        // empties it first, as a user would with the backspace key
        while (field.Text.Length > 0) App!.Session.PressKey(Kuon.Engine.Platform.Key.Backspace);
        App!.Session.Backend.Type(text);
        App.Step();
        App.Session.Tap(new System.Numerics.Vector2(5, 5));
        App.Step();
        Assert.False(field.IsFocused);
    }

    /// <summary>Steps short frames with real time between them until the condition holds (loopback answers).</summary>
    public void WaitUntil(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting; " + Describe());
            App!.Session.Step(1, 0.002f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The open dialog of the dialog service, once it has finished opening.</summary>
    public DialogUI OpenDialog()
    {
        WaitUntil(() => Dialogs.CurrentDialog is { IsShowing: true } d && d.animator!.GetCurrentAnimatorStateInfo(0).Name == "On");
        return Dialogs.CurrentDialog!;
    }

    public string DialogText() => string.Join("|", OpenDialog().textsUi.Where(t => t != null && t.GameObject.ActiveSelf).Select(t => t!.Value));

    public void AnswerDialog(int no = 0)
    {
        var d = OpenDialog();
        Tap(d.Buttons[no].GameObject);
        App!.Step(2);
    }

    public void AnswerPanel(DialogUI panel, int no = 0)
    {
        WaitUntil(() => panel.IsShowing && panel.animator!.GetCurrentAnimatorStateInfo(0).Name == "On");
        Tap(panel.Buttons[no].GameObject);
        App!.Step(2);
    }

    public void AnswerDialog(Dialog dialog, int no = 0)
    {
        WaitUntil(() => dialog.IsShowing && dialog.animator!.GetCurrentAnimatorStateInfo(0).Name == "On");
        Tap(dialog.Buttons[no].GameObject);
        App!.Step(2);
    }

    /// <summary>The transfer button, the start question, the terms, the explanation and the name check: the password panel.</summary>
    public void OpenPasswordEntry()
    {
        Tap(TransferButton());
        Assert.Contains("データの引き継ぎをはじめます", DialogText());
        AnswerDialog(0);
        AnswerPanel(Config.licenseDialog!, 0);
        var tip = TutorialSystem.Instance!.TutorialDialog!;
        for (int i = 0; i < 20 && !(Dialogs.CurrentDialog?.IsShowing ?? false); i++)
        {
            App!.Step(30);
            var next = tip.buttons.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy && b.Interactable
                && b.GetComponentInChildren<Text>()?.Value is TutorialDialog.TextNext or TutorialDialog.TextClose);
            if (next != null) App.Session.Tap(next.GameObject);
        }
        Assert.Contains("山田花子さんのデータを引き継ぎます", DialogText());
        AnswerDialog(0);
        WaitUntil(() => !Dialogs.IsShowing);
        Assert.True(Src.IsShowing && Src.Mode == TransferSrcInfo.Info.PASSWORD);
    }

    /// <summary>From the password panel to the pending panel: the upload and its dialog.</summary>
    public void Upload(string password = "abcd1234")
    {
        Type(Src.InputPassword!, password);
        Type(Src.InputPasswordConfirm!, password);
        Tap(Src.OkButton!);
        Assert.Contains("引き継ぎコードを発行しました", DialogText());
        AnswerDialog(0);
        WaitUntil(() => Src.IsShowing && Src.Mode == TransferSrcInfo.Info.LASTINFO && Config.State == TransferConfig.TransferState.ShowTransferInfo);
    }

    /// <summary>Where the flows stand, for a failure message.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (EngineObject.FindObjectOfType<TransferConfig>() is { } c)
            parts.Add($"config {c.State}/{c.NextState} src {(c.transferSrcInfo!.IsShowing ? c.transferSrcInfo.Mode.ToString() : "hidden")} "
                + $"warn {c.transferSrcInfo.WarningShown}{c.transferSrcInfo.WarningNoinputShown}{c.transferSrcInfo.WarningDiffrentShown} "
                + $"p='{c.transferSrcInfo.InputPassword!.Text}' q='{c.transferSrcInfo.InputPasswordConfirm!.Text}'");
        if (EngineObject.FindObjectOfType<TransferLaunch>() is { } l)
            parts.Add($"launch {l.State}/{l.NextState} entry {l.transferSetting!.IsShowing} warn {l.transferSetting.WarningShown}");
        if (DialogSystem.Instance?.CurrentDialog is { } d)
            parts.Add("dialog " + string.Join("|", d.textsUi.Where(t => t != null && t.GameObject.ActiveSelf).Select(t => t!.Value)));
        parts.Add("scene " + App?.MainScene);
        return string.Join("; ", parts);
    }

    public string[] PendingLines() => File.ReadAllLines(Path.Combine(OldFolder.DataRoot, PendingTransferFile.FileName));

    public void Dispose()
    {
        Fault = null;
        App?.Dispose();
        Server.Dispose();
        for (int i = folders.Count - 1; i >= 0; i--) folders[i].Dispose();
        TransferServiceSettings.Reset();
    }
}
