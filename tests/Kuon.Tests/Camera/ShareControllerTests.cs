/*
 * Follows a share from the tap to its last dialog, using the ShareController on the small screen
 * that ShareRig builds. Most tests tap, step until the screenshot dialog is up and answer it by
 * button index, where 0 saves and 1 does not. They then check what the share leaves behind: the
 * scratch file, the preview texture, isBusy, the objects switched for the picture and the ticket
 * count. Failure cases are set up by replacing the file writer, blocking the gallery folder,
 * scripting the permission answer or changing the scene.
 */
using Kuon.Camera;
using Kuon.Data.Save;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Share;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Category = Kuon.Share.ShareRewardUtil.Category;
using TextCategory = Kuon.Camera.ShareController.ShareTextCategory;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Camera;

public class ShareControllerTests
{
    [Fact]
    public void The_capture_leaves_out_the_hidden_controls_and_the_header_shows_the_chosen_ones_and_puts_everything_back()
    {
        using var rig = new ShareRig();
        rig.Session.Step(2);
        rig.TapShare();
        // The captured frame can be read right after the tap, before any dialog is up. The checks
        // that the objects are back come later, once the dialog shows.
        var captured = rig.CapturedText();
        Assert.DoesNotContain("かくす", captured);
        Assert.Contains("みせる", captured);
        Assert.DoesNotContain("12:00", captured); // the status header's clock
        Assert.True(rig.Session.StepUntil(() => rig.DialogShowing, 120));
        Assert.True(rig.Hidden.ActiveSelf);
        Assert.False(rig.Shown.ActiveSelf);
        Assert.False(Kuon.Frame.Header.HeaderSystem.Instance!.hider!.ActiveSelf);

        // the scratch file holds the JPEG while the dialog is up, and goes with it
        var scratch = File.ReadAllBytes(ShareController.ScratchPath);
        // FF D8 is the marker that opens a JPEG, so two bytes are enough to tell that an encoded
        // picture was written, without decoding it.
        Assert.Equal([0xFF, 0xD8], scratch[..2]);
        Assert.NotNull(rig.Dialogs.ScreenShotPreviewTexture);
        rig.Answer(1);
        Assert.False(File.Exists(ShareController.ScratchPath));
        Assert.Null(rig.Dialogs.ScreenShotPreviewTexture);
        Assert.False(rig.Share.isBusy);
    }

    [Fact]
    public void While_an_outfit_state_runs_the_talk_choices_are_left_out_of_the_capture()
    {
        using var rig = new ShareRig();
        rig.Share.SetIsHideChoice = true;
        bool? shownInCapture = null;
        // The rig's renderer is kept and called from the wrapper, so the capture still gets real
        // pixels while the state of the choices is noted.
        var render = rig.Session.Backend.FrameRenderer!;
        rig.Session.Backend.FrameRenderer = (c, w, h) => { shownInCapture = rig.Share.talkChoice!.GameObject.ActiveInHierarchy; return render(c, w, h); };
        rig.Share.talkChoice!.GameObject.SetActive(true); // shown this frame, as a talk asking
        // Calls the handler directly instead of tapping, so no step of the session lies between
        // switching the choices on and starting the share.
        rig.Share.OnTapShareButton();
        rig.Session.Step();
        Assert.False(shownInCapture);
        Assert.False(rig.Share.acticeChoice); // none of its choices was animating
        Assert.True(rig.Session.StepUntil(() => rig.DialogShowing, 120));
        rig.Answer(1);
    }

    [Fact]
    public void A_tap_while_a_capture_or_its_dialogs_run_does_nothing()
    {
        using var rig = new ShareRig();
        rig.TapShare();
        Assert.True(rig.Share.isBusy);
        // Second tap while the first capture is still running; the one further down comes while
        // the dialog is open.
        rig.Share.OnTapShareButton();
        Assert.True(rig.Session.StepUntil(() => rig.DialogShowing, 120));
        rig.Session.Step(20);
        rig.Share.OnTapShareButton();
        rig.Session.Step(5);
        Assert.Equal(ShareController.ShareTitle[0], rig.Dialog().Text);
        rig.Answer(1);
        // One answer must leave no dialog. Had either extra tap started a share of its own,
        // another dialog could still be waiting here.
        Assert.False(rig.DialogShowing);
    }

    [Fact]
    public void Saving_puts_a_copy_in_the_gallery_only_and_the_share_dialog_follows()
    {
        using var rig = new ShareRig();
        // ToList takes a copy. Without it the later comparison could be of the list with itself
        // and would pass even if the save had added a path.
        var album = rig.Save.SavedImageFilePathList.ToList();
        rig.Capture();
        rig.Answer(0);
        Assert.True(rig.DialogShowing);
        var ui = rig.Dialogs.CurrentDialog!;
        // The layout is recognised by the dialog's position in the dialogs array, so that array
        // and the Layout enum must keep the same order. A dialog missing from the array gives -1,
        // which does not match ScreenShotSNS.
        Assert.Equal(DialogSystem.Layout.ScreenShotSNS, (DialogSystem.Layout)Array.IndexOf(rig.Dialogs.dialogs, ui));
        Assert.Equal("スクリーンショットを<br>保存しました", ui.textsUi[0]!.Value);
        Assert.Equal("私のクオンを自慢する", ui.textsUi[2]!.Value);
        Assert.Equal(ShareController.DietShareText[0], ((DialogUIScreenShot)ui).overriteShareText);
        Assert.Equal(["#私のクオン"], ((DialogUIScreenShot)ui).overriteHashTags!);
        var saved = rig.Dialogs.LastSavedScreenShotImagePath!;
        // a gallery-only save gives the gallery's file, never an album path
        Assert.StartsWith(DesktopGallery.Folder(DesktopEnvironment.Current), saved);
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(saved)[..2]);
        Assert.Equal(album, rig.Save.SavedImageFilePathList);
        // Answers the second dialog. The share ends here and not at the save, so the scratch file
        // and isBusy are checked after it.
        rig.Answer(0);
        Assert.False(File.Exists(ShareController.ScratchPath));
        Assert.False(rig.Share.isBusy);
    }

    [Fact]
    public void The_reward_line_is_the_present_text_in_the_new_colour_and_empty_once_the_day_is_taken()
    {
        using var rig = new ShareRig();
        var colour = SkinSystem.Instance.GetColor(ColorTag.New_main).ToTag();
        // The tag must be eight upper-case hex digits with no leading #, because the present text
        // puts the # in front of both places where the colour goes.
        Assert.Matches("^[0-9A-F]{8}$", colour);
        rig.Capture();
        Assert.Equal($"１日１回シェアで<sprite name=\"ticket\" color=#{colour}><color=#{colour}>2</color>プレゼント♪", rig.DialogContent());
        // shared from the dialog, then "保存しない": the tickets all the same
        int tickets = rig.Save.ItemData.GetItemCount(ItemId.Ticket);
        // Set by hand to stand for a completed share. It has to be set while the dialog is up and
        // before the answer, which is when the tickets are given.
        rig.Dialogs.WasShared = true;
        rig.Answer(1);
        Assert.Equal(tickets + 2, rig.Save.ItemData.GetItemCount(ItemId.Ticket));
        Assert.False(rig.Dialogs.WasShared);
        Assert.False(ShareRewardUtil.CheckReward(Category.Photo));
        // the reward notice
        var notice = rig.Share.shareRewardDialog!;
        Assert.True(notice.dialogObject!.ActiveInHierarchy);
        Assert.Equal("2", notice.rewardTicketCountText!.Value);
        // The notice is closed before the next capture, so that the second share starts from a
        // clear screen.
        rig.TapAndSettle(notice, "Button");
        rig.Session.Step(60);

        rig.Capture();
        var line = rig.Dialogs.CurrentDialog!.textsUi[1]!;
        Assert.True(!line.GameObject.ActiveSelf || line.Value == "", "the reward line still shows: " + line.Value);
        rig.Dialogs.WasShared = true;
        rig.Answer(1);
        // Still the count from the first share: starting from 10 tickets, the first share gives 12
        // and the second leaves 12, not 14.
        Assert.Equal(tickets + 2, rig.Save.ItemData.GetItemCount(ItemId.Ticket));
    }

    [Fact]
    public void Closing_without_a_completed_share_earns_nothing()
    {
        using var rig = new ShareRig();
        int tickets = rig.Save.ItemData.GetItemCount(ItemId.Ticket);
        rig.Capture();
        rig.Answer(1);
        Assert.Equal(tickets, rig.Save.ItemData.GetItemCount(ItemId.Ticket));
        // The day's reward must still be open, so closing without sharing does not use it up.
        Assert.True(ShareRewardUtil.CheckReward(Category.Photo));
    }

    /// <summary>
    /// The category picks the title and the line of the second dialog, and the text category picks
    /// the shared text and hashtags. That is why Diet has two rows with the same titles.
    /// </summary>
    public static TheoryData<Category, TextCategory, string, string> Texts => new()
    {
        { Category.Photo, TextCategory.Photo, "私のクオンをシェアしよう！", "私のクオンを自慢する" },
        { Category.Diet, TextCategory.Diet, "成果をシェアしよう！", "頑張りを自慢する" },
        { Category.Diet, TextCategory.DietGraph, "成果をシェアしよう！", "頑張りを自慢する" },
        { Category.KitchenTimer, TextCategory.KitchenTimer, "今日のメニューをシェアしよう！", "今日の献立を披露する" },
        { Category.Sleep, TextCategory.Sleep, "私の秘密の睡眠時間…zzz", "睡眠時間をシェアしよう！" },
    };

    [Theory, MemberData(nameof(Texts))]
    public void Each_screen_shows_its_own_titles_and_shares_its_own_text_and_hashtags(Category category, TextCategory text, string title, string tips)
    {
        using var rig = new ShareRig(category, text);
        rig.Capture();
        var ui = (DialogUIScreenShot)rig.Dialogs.CurrentDialog!;
        Assert.Equal(title, ui.textsUi[0]!.Value);
        Assert.Equal(ShareController.DietShareText[(int)text], ui.overriteShareText);
        Assert.Equal(ShareController.DietHashTags[(int)text], ui.overriteHashTags);
        Assert.Equal(["保存する", "保存しない"], rig.Dialog().Buttons);
        // Saving opens the second dialog, whose third text is the line expected in tips.
        rig.Answer(0);
        Assert.Equal(tips, rig.Dialogs.CurrentDialog!.textsUi[2]!.Value);
        rig.Answer(0);
    }

    /// <summary>
    /// The line breaks at the end of each start belong to the expected text, as the page address is
    /// added straight after them: two for the diet texts, one for the others.
    /// </summary>
    public static TheoryData<TextCategory, string, string[]> ShareTexts => new()
    {
        { TextCategory.Photo, "私を起こすのは、彼だけの特権…♪\n", ["#私のクオン"] },
        { TextCategory.Diet, "私の綺麗は、彼が応援してくれる♪\n\n", ["#私のクオン", "#ダイエット"] },
        { TextCategory.DietGraph, "私とクオンのダイエット記録♪\n\n", ["#私のクオン", "#ダイエット"] },
        { TextCategory.KitchenTimer, "クオン、今日の献立は？\n", ["#私のクオン", "#今日のメニュー"] },
        { TextCategory.Sleep, "私の秘密の睡眠時間…zzz\n", ["#私のクオン", "#眠活"] },
    };

    [Theory, MemberData(nameof(ShareTexts))]
    public void The_share_texts_end_with_the_app_page_and_carry_their_hashtags(TextCategory text, string start, string[] tags)
    {
        // Both arrays are indexed by the text category's number, so a new or moved enum member
        // needs its entry at the same place in each. Despite their names they serve every row
        // here, not just the diet's.
        Assert.Equal(start + AppPageSettings.Url, ShareController.DietShareText[(int)text]);
        Assert.Equal(tags, ShareController.DietHashTags[(int)text]);
    }

    [Fact]
    public void A_full_disk_for_the_scratch_file_says_the_capture_failed_and_leaves_no_file()
    {
        using var rig = new ShareRig();
        // WriteFile is static and outlives this rig, so the old writer is kept and put back in the
        // finally block even when an assertion fails. Otherwise later tests would get the full
        // disk too.
        var write = PhotoIOSystem.WriteFile;
        PhotoIOSystem.WriteFile = (path, bytes) => throw new IOException("No space left on device");
        try
        {
            rig.TapShare();
            Assert.True(rig.Session.StepUntil(() => rig.DialogShowing, 120));
            Assert.Equal("スクリーンショットの撮影に失敗しました。", rig.Dialog().Text);
            Assert.Equal(["OK"], rig.Dialog().Buttons);
            Assert.False(File.Exists(ShareController.ScratchPath));
            // Checked with the failure dialog still open: the controller is already free before OK
            // is tapped.
            Assert.False(rig.Share.isBusy);
            Assert.True(rig.Hidden.ActiveSelf);
            Assert.False(rig.Shown.ActiveSelf);
            Assert.Null(rig.Dialogs.ScreenShotPreviewTexture);
        }
        finally { PhotoIOSystem.WriteFile = write; }
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_says_the_save_failed_once_and_cleans_up()
    {
        using var rig = new ShareRig();
        rig.Capture();
        // the pictures folder's place taken by a file
        var gallery = DesktopGallery.Folder(DesktopEnvironment.Current);
        // A file cannot be written where a directory stands, so an existing gallery goes first.
        // Its parent is created in case no picture has been saved yet.
        if (Directory.Exists(gallery)) Directory.Delete(gallery, true);
        Directory.CreateDirectory(Path.GetDirectoryName(gallery)!);
        File.WriteAllText(gallery, "");
        rig.Answer(0);
        Assert.Equal("スクリーンショットの\n保存に失敗しました", rig.Dialog().Text);
        // The dialog is the one report of the failure; a toast as well would tell the user twice.
        Assert.Empty(rig.Toasts);
        rig.Answer(0);
        Assert.False(File.Exists(ShareController.ScratchPath));
        Assert.False(rig.Share.isBusy);
        Assert.Null(rig.Dialogs.ScreenShotPreviewTexture);
    }

    [Fact]
    public void A_refused_storage_permission_says_so_and_offers_nothing()
    {
        using var rig = new ShareRig();
        // Denies the storage permission and grants any other asked for, so the refusal under test
        // is the one that stops the share. It must be in place before the tap.
        rig.Host.Answer("GetPermissionState", a => Convert.ToInt32(a[0]) == (int)PermissionType.WriteExternalStorage ? (int)PermissionState.Denied : (int)PermissionState.Granted);
        rig.TapShare();
        // Waits for the controller to become free, since no dialog is expected that could mark the
        // end.
        Assert.True(rig.Session.StepUntil(() => !rig.Share.isBusy, 120));
        Assert.Equal(("ストレージへのアクセスが\n許可されていません", ShareController.WriteStoragePermissionFail), Assert.Single(rig.Toasts));
        Assert.False(rig.DialogShowing);
        Assert.False(File.Exists(ShareController.ScratchPath));
    }

    [Fact]
    public void A_capture_cut_short_by_leaving_the_screen_clears_everything()
    {
        using var rig = new ShareRig();
        // Kept in a variable because rig.Share searches the world at each read, and the scene that
        // holds this controller is about to be replaced.
        var share = rig.Share;
        rig.TapShare();
        // Loaded right after the tap and before waiting for a dialog, so the share is still under
        // way when its screen goes.
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Screens.AppHarness.Game);
        rig.StepUntilIdle();
        Assert.Equal(Screens.AppHarness.Game, rig.MainScene);
        Assert.False(share.isBusy);
        Assert.False(File.Exists(ShareController.ScratchPath));
        Assert.Null(rig.Dialogs.ScreenShotPreviewTexture);
        Assert.False(rig.DialogShowing);
    }
}
