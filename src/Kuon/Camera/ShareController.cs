/*
 * Runs one share at a time as a chain that starts at OnTapShareButton. The Capture routine hides
 * controls, takes the frame the engine backend read, puts the screen back, writes the JPEG and
 * shows the preview dialog. The dialog's answer is queued in nextFrame and carried out by the next
 * Update, which calls Answer to store the photo and show the second dialog. isBusy is held from
 * the tap until End, so every branch that stops must reach End or the button stays dead.
 */
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Share;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Camera;

/// <summary>
/// The share button of a screen: a screenshot of the whole window with chosen controls hidden (and others shown),
/// written as the scratch file, then offered to be saved to the gallery and shared with the screen's text and
/// hashtags. The day's first completed share of its category earns 2 tickets.
/// </summary>
public sealed class ShareController : Component
{
    /// <summary>
    /// The number picks the entry in DietShareText and DietHashTags, so both tables need one entry
    /// per value, in this order.
    /// </summary>
    public enum ShareTextCategory { Photo = 0, Diet = 1, DietGraph = 2, KitchenTimer = 3, Sleep = 4 }

    public const string WriteStoragePermissionFailTitle = PhotoIOSystem.WriteStoragePermissionFailTitle;
    public const string WriteStoragePermissionFail = PhotoIOSystem.WriteStoragePermissionFail;
    public const string CaptureFailed = "スクリーンショットの撮影に失敗しました。";
    public const string SaveFailed = "スクリーンショットの\n保存に失敗しました";
    public const string ShareSNSTitle = "スクリーンショットを<br>保存しました";
    public static readonly string[] SaveButtons = ["保存する", "保存しない"];
    /// <summary>Longest wait for the scratch file to go or to appear.</summary>
    public const double FileWaitSeconds = 5;
    public const int RewardTickets = 2;

    /// <summary>
    /// Indexed by the reward category, as are SharePresent and ShareSNSTips; it has four entries
    /// where the tables by text category have five.
    /// </summary>
    public static readonly string[] ShareTitle =
        ["私のクオンをシェアしよう！", "成果をシェアしよう！", "今日のメニューをシェアしよう！", "私の秘密の睡眠時間…zzz"];

    /// <summary>
    /// {0} takes the colour tag from PresentText, twice per line: for the ticket sprite and for the
    /// number.
    /// </summary>
    public static readonly string[] SharePresent =
    [
        "１日１回シェアで<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪",
        "１日１回ダイエットモードシェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪",
        "１日１回キッチンタイマーモードシェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪",
        "１日１回睡眠記録シェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪",
    ];

    public static readonly string[] ShareSNSTips = ["私のクオンを自慢する", "頑張りを自慢する", "今日の献立を披露する", "睡眠時間をシェアしよう！"];

    /// <summary>Captions by text category; each ends with the address of the app's page.</summary>
    public static string[] DietShareText =>
    [
        "私を起こすのは、彼だけの特権…♪\n" + AppPageSettings.Url,
        "私の綺麗は、彼が応援してくれる♪\n\n" + AppPageSettings.Url,
        "私とクオンのダイエット記録♪\n\n" + AppPageSettings.Url,
        "クオン、今日の献立は？\n" + AppPageSettings.Url,
        "私の秘密の睡眠時間…zzz\n" + AppPageSettings.Url,
    ];

    /// <summary>Hashtag lists by text category.</summary>
    public static readonly string[][] DietHashTags =
    [
        ["#私のクオン"],
        ["#私のクオン", "#ダイエット"],
        ["#私のクオン", "#ダイエット"],
        ["#私のクオン", "#今日のメニュー"],
        ["#私のクオン", "#眠活"],
    ];

    /// <summary>
    /// Capture records each object's active state before changing it and Restore puts that state
    /// back, so a control that was already hidden stays hidden.
    /// </summary>
    public readonly List<GameObject> hideObjects = new();
    public readonly List<GameObject> showObjects = new();
    public ShareRewardDialog? shareRewardDialog;
    public ShareRewardUtil.Category category;
    public ShareTextCategory shareTextCategory;
    public bool isBusy;
    public TalkChoice? talkChoice;
    public bool isHideChoice;
    /// <summary>
    /// What CheckItemsAnim answered when the choices were hidden; Restore calls OnItemsAnim again
    /// just when it was true.
    /// </summary>
    public bool acticeChoice;
    private Action? nextFrame;
    /// <summary>
    /// The encoded picture waits here between the capture and the user's answer; End drops it.
    /// </summary>
    private byte[]? jpeg;

    /// <summary>The outfit states hide the talk's choices from the screenshot while they run.</summary>
    public bool SetIsHideChoice { set => isHideChoice = value; }

    public static string ScratchPath => DialogUIScreenShot.ScreenShotPath;

    public void OnTapShareButton()
    {
        if (LoadSystem.Instance is { IsLoadingUI: true } || isBusy) return;
        isBusy = true;
        StartCoroutine(Capture());
    }

    protected internal override void Update()
    {
        // The field is cleared before the step runs, so a step that queues another one leaves it
        // for the following Update.
        var step = nextFrame;
        nextFrame = null;
        step?.Invoke();
    }

    private IEnumerator<object?> Capture()
    {
        var hidden = new List<(GameObject, bool)>();
        var shown = new List<(GameObject, bool)>();
        foreach (var go in hideObjects) { hidden.Add((go, go.ActiveSelf)); go.SetActive(false); }
        if (isHideChoice && talkChoice != null)
        {
            acticeChoice = talkChoice.CheckItemsAnim();
            talkChoice.GameObject.SetActive(false);
        }
        foreach (var go in showObjects) { shown.Add((go, go.ActiveSelf)); go.SetActive(true); }
        HeaderSystem.Instance?.Hide();
        // The read is requested after the controls have changed and before the frame ends, so the
        // picture taken below shows the altered screen.
        EngineLoop.Backend.ReadNextFrame();
        yield return new WaitForEndOfFrame();

        void Restore()
        {
            HeaderSystem.Instance?.Show();
            foreach (var (go, active) in hidden) go.SetActive(active);
            foreach (var (go, active) in shown) go.SetActive(active);
            if (isHideChoice && talkChoice != null)
            {
                talkChoice.GameObject.SetActive(true);
                if (acticeChoice) talkChoice.OnItemsAnim();
            }
            hidden.Clear();
            shown.Clear();
        }

        var path = ScratchPath;
        bool removed = true;
        // The previous scratch file must go first: otherwise the later wait for the new file would
        // end at once on the old one.
        try
        {
            SaveFileIO.EnsureFolder(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("スクリーンショットを書けません：" + e.Message);
            removed = false;
        }
        var start = DateTimeEx.Now;
        while (!removed || File.Exists(path))
        {
            // A failed delete gives up at once; a delete that went through is given up to
            // FileWaitSeconds for the file to vanish. The frame already requested is taken and
            // destroyed, since nobody will use it.
            if ((DateTimeEx.Now - start).TotalSeconds > FileWaitSeconds || !removed)
            {
                EngineLoop.Backend.TakeReadFrame()?.Destroy();
                Restore();
                Fail(CaptureFailed);
                yield break;
            }
            yield return null;
        }

        var frame = EngineLoop.Backend.TakeReadFrame();
        var texture = Opaque(frame);
        yield return new WaitForEndOfFrame();
        Restore();

        try
        {
            jpeg = texture.EncodeToJpg(ImageCodec.DefaultJpegQuality);
            PhotoIOSystem.WriteFile(path, jpeg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("スクリーンショットを書けません：" + e.Message);
            texture.Destroy();
            Fail(CaptureFailed);
            yield break;
        }
        start = DateTimeEx.Now;
        while (!File.Exists(path))
        {
            if ((DateTimeEx.Now - start).TotalSeconds > FileWaitSeconds)
            {
                texture.Destroy();
                Fail(CaptureFailed);
                yield break;
            }
            yield return null;
        }

        var dialogs = DialogSystem.Instance;
        if (dialogs == null) { texture.Destroy(); End(); yield break; }
        // From here End destroys the texture through the dialog system; the exits above have to
        // destroy it themselves.
        dialogs.ScreenShotPreviewTexture = texture;
        // Three lines for the dialog: title, reward notice, and a tip that Answer fills in later.
        // The notice stays empty when CheckReward says no.
        var texts = new[] { ShareTitle[(int)category], "", "" };
        if (ShareRewardUtil.CheckReward(category)) texts[1] = PresentText(category);

        // the overlay came up meanwhile (the screen is being left): nothing is offered
        if (LoadSystem.Instance is { IsLoadingUI: true }) { End(); yield break; }

        var ask = PermissionCheckSystem.Instance.RequestPermission(PermissionType.WriteExternalStorage);
        while (ask.MoveNext()) yield return ask.Current;
        // Only an outright denial stops the share; any other state goes on to the dialog.
        if (PermissionCheckSystem.Instance.GetPermissionState(PermissionType.WriteExternalStorage) == PermissionState.Denied)
        {
            PopupMessageSystem.Instance.PopupMessage(WriteStoragePermissionFailTitle, WriteStoragePermissionFail);
            End();
            yield break;
        }
        dialogs.Show(texts, SaveButtons, no => nextFrame = () => Answer(no, texts), DialogSystem.Layout.ScreenShot, preShowCallback: SetShareInfo);
    }

    /// <summary>The reward line: the category's notice with its colour the skin's "new" colour as RRGGBBAA.</summary>
    public static string PresentText(ShareRewardUtil.Category category) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SharePresent[(int)category], SkinSystem.Instance.GetColor(ColorTag.New_main).ToTag());

    private void SetShareInfo(DialogUI ui)
    {
        if (ui is DialogUIScreenShot shot) shot.SetOverrideInfo(DietShareText[(int)shareTextCategory], DietHashTags[(int)shareTextCategory]);
    }

    private void Answer(int no, string[] texts)
    {
        // Button 0 is 保存する. With any other answer nothing goes to the gallery, but a share flagged
        // meanwhile can still earn its reward.
        if (no != 0)
        {
            CheckRewardTicket();
            End();
            return;
        }
        var dialogs = DialogSystem.Instance;
        // SavePhoto is told not to report failure, because a null result brings up this method's
        // own message below. With no dialog system there is no OK button to call End, so it is
        // called directly.
        var saved = jpeg != null ? PhotoIOSystem.Instance.SavePhoto(jpeg, false, null, sayFailure: false) : null;
        if (saved == null || dialogs == null)
        {
            dialogs?.Show(SaveFailed, "OK", _ => End(), DialogSystem.Layout.Title);
            if (dialogs == null) End();
            return;
        }
        dialogs.LastSavedScreenShotImagePath = saved;
        // The array from the first dialog is reused: title and tip are replaced, the reward line
        // in the middle stays.
        texts[0] = ShareSNSTitle;
        texts[2] = ShareSNSTips[(int)category];
        dialogs.Show(texts, "OK", _ => { CheckRewardTicket(); End(); }, DialogSystem.Layout.ScreenShotSNS, preShowCallback: SetShareInfo);
    }

    /// <summary>A completed share earns the day's tickets of the category once.</summary>
    public void CheckRewardTicket()
    {
        var dialogs = DialogSystem.Instance;
        if (dialogs == null || !dialogs.WasShared) return;
        // The flag is cleared before the reward is checked, so one share is not counted again by a
        // later dialog, even when it earned nothing.
        dialogs.WasShared = false;
        if (!ShareRewardUtil.CheckReward(category) || SaveSystem.Instance?.SaveData is not { } save) return;
        save.ItemData.AddItem(ItemId.Ticket, RewardTickets);
        ShareRewardUtil.GetReward(category);
        SaveSystem.Instance.Save();
        shareRewardDialog?.Open(RewardTickets);
    }

    private void Fail(string message)
    {
        DialogSystem.Instance?.Show(message, "OK", null, DialogSystem.Layout.Title);
        // End runs at once instead of waiting for OK, so the button is free again while the
        // message is still up.
        End();
    }

    /// <summary>Every way out: the scratch file goes, the preview is destroyed and a new tap is taken again.</summary>
    private void End()
    {
        SaveFileIO.TryDelete(ScratchPath);
        if (DialogSystem.Instance is { } dialogs && dialogs.ScreenShotPreviewTexture is { } preview)
        {
            preview.Destroy();
            dialogs.ScreenShotPreviewTexture = null;
        }
        jpeg = null;
        isBusy = false;
    }

    /// <summary>The frame as a picture without transparency (the window's alpha means nothing in a JPEG).</summary>
    private static Texture2D Opaque(Texture2D? frame)
    {
        // Without a frame the share goes on with a black picture of the window's size, at least 1
        // by 1.
        if (frame == null)
        {
            var blank = new Texture2D(Math.Max(1, EngineLoop.Backend.ScreenWidth), Math.Max(1, EngineLoop.Backend.ScreenHeight)) { Name = "ScreenShot" };
            blank.Fill(new Color32(0, 0, 0, 255));
            return blank;
        }
        var px = frame.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] = px[i] with { A = 255 };
        frame.Name = "ScreenShot";
        frame.Apply();
        return frame;
    }

    protected internal override void OnDestroy()
    {
        // Leaving the screen in mid-share still removes the scratch file and the preview; an idle
        // controller touches neither.
        if (isBusy) End();
    }
}
