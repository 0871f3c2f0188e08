/*
 * Builds the widget trees for both ends of a transfer and connects them to the components that
 * drive them. BuildLaunch makes the new device's code and password entry; BuildConfig, through
 * BuildSrcInfo, makes the old device's pending and password panels. Both add a busy shade and link
 * dialogs. Objects are made first, and the component that drives them is added afterwards with an
 * initialiser that fills its references. Only constants and colours are kept here, so each call
 * makes a new set of objects.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Launch;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Transfer;

/// <summary>Makes the transfer's panels: the new device's entry in the launch, the old device's panel and its dialogs.</summary>
public static class TransferScreens
{
    public const string EntryTitle = "データの引き継ぎ";
    public const string EntryNote = "元の端末に表示された引き継ぎコードと\nパスワードを入力してください。";
    /// <summary>
    /// The lengths in these texts are only wording: typing is limited through
    /// TransferSetting.EditLimit and the new device's format check is in HandoverUtil, so a changed
    /// limit must be changed here as well.
    /// </summary>
    public const string CodeCaption = "引き継ぎコード（数字8けた）";
    public const string PasswordCaption = "パスワード（半角英数字4〜8文字）";
    public const string EntryWarning = "引き継ぎコードは数字8けた、パスワードは\n半角英数字4〜8文字で入力してください。";
    public const string DecideText = "決定";
    public const string BusyText = "通信中…";
    public const string SourceTitle = "パスワードの設定";
    public const string SourceNote = "新しい端末で入力するパスワードを決めてください。\n（半角英数字4〜8文字）";
    public const string PasswordConfirmCaption = "パスワード（確認）";
    public const string WarningText = "パスワードは半角英数字4〜8文字で入力してください。";
    public const string WarningNoinputText = "パスワードを2回入力してください。";
    public const string WarningDiffrentText = "2つのパスワードが一致しません。";
    public const string PendingTitle = "お引越し中";
    /// <summary>
    /// Quotes the caption in CheckText word for word, so the two must be changed together.
    /// </summary>
    public const string PendingNote = "新しい端末で、このコードとパスワードを\n入力してください。入力が終わったら\n「完了を確認」を押してください。";
    public const string CopyText = "コピー";
    public const string CheckText = "完了を確認";

    public static readonly Color Field = new(1f, 1f, 1f);
    public static readonly Color WarningColor = new(0.85f, 0.2f, 0.25f);
    private static readonly Color BusyShade = new(0.1f, 0.06f, 0.08f, 0.35f);

    /// <summary>The label of a dialog's link button.</summary>
    public static void SetLinkLabel(CustomDialogUI dialog, string? label)
    {
        // BuildUrlDialog leaves the link object inactive, so the search passes true to reach a
        // text below an inactive object. Without a link button nothing happens, and an empty label
        // falls back to the default caption.
        var text = dialog.linkButton?.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = string.IsNullOrEmpty(label) ? "くわしく" : label;
    }

    /// <summary>A dialog panel with title and content and a link button between the texts and the buttons.</summary>
    public static CustomDialogUI BuildUrlDialog(Transform parent, string name) =>
        DialogPanels.BuildPanel<CustomDialogUI>(parent, name, [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content], d =>
        {
            // The window is reached through the parent of the first text, so this relies on the
            // panel having its title slot; a null there would throw.
            var window = d.textsUi[0]!.Transform.Parent!;
            // A new child goes to the end of the window, after the button row, and is moved up one
            // place below: with title, content and buttons at 0 to 2, the link starts at 3 and
            // ends at 2.
            var go = GameObject.CreateUI("Link", window);
            go.AddComponent<LayoutElement>(l => l.MinHeight = 64);
            go.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0));
            go.AddComponent<Button>();
            var label = GameObject.CreateUI("Text", go.Transform);
            label.RectTransform!.Stretch();
            label.AddComponent<Text>(t => { t.Value = ""; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = DialogPanels.TitleColor; });
            // before the button row
            go.Transform.SetSiblingIndex(go.Transform.GetSiblingIndex() - 1);
            d.linkButton = go.AddComponent<LinkButton>();
            // Hidden until there is a link to offer; SetLinkLabel changes only the text and does
            // not show it.
            go.SetActive(false);
        });

    /// <summary>
    /// Starts hidden and is switched as one object. Callers create it after the panel it covers,
    /// because later siblings are drawn on top.
    /// </summary>
    private static GameObject Busy(Transform parent)
    {
        var busy = Box(parent, "Processing", BusyShade);
        Label(busy.Transform, "Text", BusyText, 36, new Vector2(400, 80), Vector2.Zero, Color.White);
        busy.SetActive(false);
        return busy;
    }

    /// <summary>
    /// The caption sits 70 above the box centre: for the code entry at y 150 the box reaches up to
    /// 192 and the caption, centred at 220, starts at 198, a gap of 6. It is handed out because
    /// TransferSetting makes it transparent while its field has the focus.
    /// </summary>
    private static InputField Entry(Transform parent, string name, string caption, Vector2 pos, out Text captionText)
    {
        captionText = Label(parent, name + "Caption", caption, 26, new Vector2(560, 44), pos + new Vector2(0, 70));
        var go = Box(parent, name, Field, new Vector2(460, 84), pos);
        var entry = Label(go.Transform, "Entry", "", 38, new Vector2(440, 76), Vector2.Zero);
        return go.AddComponent<InputField>(f => { f.TextComponent = entry; f.CharacterLimit = TransferSetting.EditLimit; });
    }

    private static GameObject Warning(Transform parent, string name, string text, Vector2 pos)
    {
        // Returned as a GameObject because TransferSetting only switches it on and off and never
        // changes its text.
        var w = Label(parent, name, text, 24, new Vector2(620, 70), pos, WarningColor).GameObject;
        w.SetActive(false);
        return w;
    }

    // ---- new device ----------------------------------------------------------------------------------------------

    /// <summary>The launch's transfer: the entry panel, its busy indicator and its two dialogs.</summary>
    public static TransferLaunch BuildLaunch(Transform parent)
    {
        var host = GameObject.CreateUI("TransferLaunch", parent);
        host.RectTransform!.Stretch();
        var root = GameObject.CreateUI("TransferSettingRoot", host.Transform);
        root.RectTransform!.Stretch();
        var panel = Box(root.Transform, "TransferSetting", LaunchSceneBuilder.Backdrop);
        Label(panel.Transform, "Title", EntryTitle, 44, new Vector2(660, 80), new Vector2(0, 430), DialogPanels.TitleColor);
        Label(panel.Transform, "Note", EntryNote, 28, new Vector2(660, 110), new Vector2(0, 320));
        var code = Entry(panel.Transform, "InputCode", CodeCaption, new Vector2(0, 150), out var codeCaption);
        var password = Entry(panel.Transform, "InputPassword", PasswordCaption, new Vector2(0, -40), out var passwordCaption);
        var warning = Warning(panel.Transform, "Warning", EntryWarning, new Vector2(0, -160));
        var decide = Button(panel.Transform, "Decide", DecideText, new Vector2(300, 96), new Vector2(0, -300));
        // The references are filled in the initialiser because TransferSetting.Awake hooks the
        // decide button and the fields' edit events through them, and silently skips one that is
        // null.
        var setting = panel.AddComponent<TransferSetting>(s =>
        {
            s.root = panel;
            s.inputCode = code;
            s.inputPassword = password;
            s.codeText = codeCaption;
            s.passwordText = passwordCaption;
            s.warning = warning;
            s.DecideButton = decide;
        });
        // IsShowing reads this flag, so the closed panel reports IsOff and ignores a decide press
        // until Show(true).
        panel.SetActive(false);
        var busy = Busy(root.Transform);
        // A separate canvas, ten above DialogPanels.SortingOrder, keeps the error dialogs in front
        // of the entry panel and the busy shade.
        var dialogs = DialogPanels.BuildCanvas(host.Transform, "TransferDialogs", DialogPanels.SortingOrder + 10);
        dialogs.RectTransform!.Stretch();
        var dialog = DialogPanels.BuildDialog(dialogs.Transform, "ErrorDialog");
        var url = BuildUrlDialog(dialogs.Transform, "ErrorDialogUrl");
        return host.AddComponent<TransferLaunch>(t =>
        {
            t.TransferSettingRoot = root;
            t.transferSetting = setting;
            t.processingAnime = busy;
            t.errorDialog = dialog;
            t.errorDialogUrl = url;
        });
    }

    // ---- old device ----------------------------------------------------------------------------------------------

    /// <summary>The old device's transfer under <paramref name="parent"/>: the panel, the busy indicator, the terms and the link dialog.</summary>
    public static TransferConfig BuildConfig(Transform parent)
    {
        var host = GameObject.CreateUI("TransferConfig", parent);
        host.RectTransform!.Stretch();
        var info = BuildSrcInfo(host.Transform);
        var busy = Busy(host.Transform);
        var dialogs = DialogPanels.BuildCanvas(host.Transform, "TransferDialogs", DialogPanels.SortingOrder + 5);
        dialogs.RectTransform!.Stretch();
        var terms = BuildUrlDialog(dialogs.Transform, "LicenseDialog");
        var url = BuildUrlDialog(dialogs.Transform, "DialogUrl");
        var finishedRoot = Box(host.Transform, "TransferFinishedDialog", LaunchSceneBuilder.Backdrop);
        var finishedText = Label(finishedRoot.Transform, "Text", "", 32, new Vector2(620, 200), Vector2.Zero);
        finishedRoot.SetActive(false);
        // The component sits on the host, not on the root it controls, so deactivating that root
        // leaves the component active.
        var finished = host.AddComponent<TransferFinishedDialog>(f => { f.root = finishedRoot; f.text = finishedText; });
        return host.AddComponent<TransferConfig>(c =>
        {
            c.transferSrcInfo = info;
            c.transferAnime = busy;
            c.licenseDialog = terms;
            c.dialogUrl = url;
            c.transferFinishedDialog = finished;
        });
    }

    private static TransferSrcInfo BuildSrcInfo(Transform parent)
    {
        var root = Box(parent, "TransferSrcInfo", LaunchSceneBuilder.Backdrop);
        // Spans y -340 to 420 (760 high around 40), which takes in the pending title, up to 400,
        // and the buttons, down to -335. It is a sibling of LastInfo, so switching LastInfo does
        // not hide it.
        var bg = Box(root.Transform, "LastBG", new Color(0.98f, 0.9f, 0.88f), new Vector2(660, 760), new Vector2(0, 40));

        var last = GameObject.CreateUI("LastInfo", root.Transform);
        last.RectTransform!.Stretch();
        Label(last.Transform, "Title", PendingTitle, 44, new Vector2(660, 80), new Vector2(0, 360), DialogPanels.TitleColor);
        Label(last.Transform, "CodeCaption", "引き継ぎコード", 28, new Vector2(560, 44), new Vector2(0, 250));
        var code = Label(last.Transform, "Code", "", 56, new Vector2(560, 80), new Vector2(0, 190));
        Label(last.Transform, "PasswordCaption", "パスワード", 28, new Vector2(560, 44), new Vector2(0, 110));
        var password = Label(last.Transform, "Password", "", 44, new Vector2(560, 70), new Vector2(0, 55));
        Label(last.Transform, "LimitCaption", "有効期限", 28, new Vector2(560, 44), new Vector2(0, -20));
        var limit = Label(last.Transform, "Limit", "", 36, new Vector2(560, 60), new Vector2(0, -70));
        Label(last.Transform, "Note", PendingNote, 24, new Vector2(640, 90), new Vector2(0, -160));
        var copy = Button(last.Transform, "Copy", CopyText, new Vector2(260, 90), new Vector2(-150, -290), LaunchSceneBuilder.RefuseColor);
        var check = Button(last.Transform, "InitTry", CheckText, new Vector2(260, 90), new Vector2(150, -290));

        // Shares the area of LastInfo: its first entry at y 150 overlaps the code label at 190.
        // The two are separate objects so that they can be switched apart; neither is deactivated
        // here.
        var pass = GameObject.CreateUI("PassWord", root.Transform);
        pass.RectTransform!.Stretch();
        Label(pass.Transform, "Title", SourceTitle, 44, new Vector2(660, 80), new Vector2(0, 400), DialogPanels.TitleColor);
        Label(pass.Transform, "Note", SourceNote, 26, new Vector2(660, 90), new Vector2(0, 300));
        // The captions are discarded, so unlike on the new device the component gets no reference
        // to fade them during focus.
        var p = Entry(pass.Transform, "InputPassword", "パスワード", new Vector2(0, 150), out _);
        var q = Entry(pass.Transform, "InputPasswordConfirm", PasswordConfirmCaption, new Vector2(0, -30), out _);
        // Three objects at their own heights, 40 apart, so each condition can be switched on its
        // own.
        var warning = Warning(pass.Transform, "Warning", WarningText, new Vector2(0, -120));
        var noinput = Warning(pass.Transform, "WarningNoinput", WarningNoinputText, new Vector2(0, -160));
        var diff = Warning(pass.Transform, "WarningDiffrent", WarningDiffrentText, new Vector2(0, -200));
        var cancel = Button(pass.Transform, "Cancel", "キャンセル", new Vector2(250, 90), new Vector2(-140, -310), LaunchSceneBuilder.RefuseColor);
        var ok = Button(pass.Transform, "Ok", "OK", new Vector2(250, 90), new Vector2(140, -310));
        return root.AddComponent<TransferSrcInfo>(s =>
        {
            s.root = root;
            s.LastInfo = last;
            s.LastBG = bg;
            s.PassWord = pass;
            s.Code = code;
            s.Password = password;
            s.Limit = limit;
            s.InputPassword = p;
            s.InputPasswordConfirm = q;
            s.warning = warning;
            s.warningNoinput = noinput;
            s.warningDiffrent = diff;
            s.CopyButton = copy;
            s.InitTryButton = check;
            s.OkButton = ok;
            s.CancelButton = cancel;
        });
    }
}
