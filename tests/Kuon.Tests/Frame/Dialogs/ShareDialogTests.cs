/*
 * Follows the share and link panels from the tap to the arguments that reach the device. Rig
 * creates the systems object with a recording plugin host and URL launcher; Open shows a panel and
 * waits out its animation, TapShare presses the share button, and Shares and Opened hold what came
 * out. A share's first argument is the text and its second the picture's path, and the host's
 * answer decides whether WasShared turns true. The test of the exact frame size does without the
 * rig and builds a bare panel by hand.
 */
using System.Numerics;
using Kuon.Camera;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Dialogs;

public class ShareDialogTests
{
    /// <summary>
    /// The rig registers this as the app page, and the expected share texts are built from it.
    /// </summary>
    private const string Page = "https://kuon.example/app";

    /// <summary>The real systems object on a temporary data folder; the device share answers through a recording bridge.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the temporary folder is in place
        /// before the systems object starts its save system.
        /// </summary>
        private readonly TempDataFolder data = new();
        public readonly HeadlessSession S;
        public readonly RecordingPluginHost Host = new();
        public readonly List<string> Opened = new();

        /// <summary>
        /// The host, page and launcher are static settings, made before the systems object exists
        /// so that its components find them from their first frame. A null clock value leaves the
        /// choice of start time to the session.
        /// </summary>
        public Rig(DateTime? now = null)
        {
            S = new HeadlessSession(now);
            Plugins.Host = Host;
            Host.Answer("Share", true);
            AppPageSettings.Use(Page);
            UrlOpener.Launcher = url => { Opened.Add(url); return true; };
            SystemObject.Register();
            EngineObject.DontDestroyOnLoad(Assets.Load<Prefab>(SystemObject.Path)!.Instantiate());
            S.Step(2);
        }

        public DialogSystem Dialogs => DialogSystem.Instance!;
        /// <summary>
        /// The type has to match the layout's panel, or the cast throws.
        /// </summary>
        public T Panel<T>(DialogSystem.Layout layout) where T : DialogUI => (T)Dialogs.dialogs[(int)layout]!;

        /// <summary>
        /// Dialogs answer -1 or a button number, so -2 can only mean that no answer has come yet.
        /// </summary>
        public int Answer = -2;

        /// <summary>
        /// pre is handed to Show and runs before the panel is filled, which is where a test can set
        /// an override.
        /// </summary>
        public void Open(DialogSystem.Layout layout, DialogSystem.PreShow? pre = null)
        {
            Dialogs.Show(["タイトル", "本文", "メモ"], ["閉じる"], no => Answer = no, layout, 0, pre);
            S.Step(30);   // past the opening animation
        }

        /// <summary>
        /// The button is looked up by the name Share beneath the current panel's window, so
        /// renaming or moving it in the panel builder breaks these tests. A dialog has to be
        /// showing.
        /// </summary>
        public void TapShare() => Fingers.Tap(S, Dialogs.CurrentDialog!.layout!.Transform.Find("Share")!.GameObject);

        /// <summary>
        /// Rebuilt from the host's records on each read, so it includes calls made since the last
        /// look.
        /// </summary>
        public List<object?[]> Shares => Host.CallsTo("Share").Select(c => c.Args).ToList();

        /// <summary>
        /// The session ends before its data folder is removed. The page address is static and would
        /// carry over into the next test without the reset.
        /// </summary>
        public void Dispose()
        {
            S.Dispose();
            AppPageSettings.Reset();
            data.Dispose();
        }
    }

    /// <summary>
    /// The width is fixed and the height derived: the picture gets the frame width less the margin
    /// of 240, and the frame's height is that width times 1920 / 1080.
    /// </summary>
    [Theory]
    [InlineData(DialogSystem.Layout.ScreenShot)]
    [InlineData(DialogSystem.Layout.ScreenShotSNS)]
    public void The_screenshot_frame_keeps_its_width_and_takes_the_pictures_proportions_inside_the_margin(DialogSystem.Layout layout)
    {
        using var r = new Rig();
        // Set before Open, so that the texture is there when the panel sizes its frame.
        r.Dialogs.ScreenShotPreviewTexture = new Texture2D(1080, 1920);
        r.Open(layout);
        var panel = r.Panel<DialogUIScreenShot>(layout);
        var frame = panel.previewImageParent!;
        float w = frame.Rect.Width;
        // A frame no wider than the margin would leave no room for a picture, and the proportions
        // checked below would mean nothing.
        Assert.True(w > DialogUIScreenShot.PreviewMargin, $"frame width {w}");
        Assert.Equal(1920f / 1080f * (w - 240), frame.Rect.Height, 2);
        Assert.Same(r.Dialogs.ScreenShotPreviewTexture, panel.previewImage!.Texture);
        Assert.Equal(w - 240, panel.previewImage.RectTransform!.Rect.Width, 2);
    }

    /// <summary>
    /// Worked case: 840 less the margin of 240 leaves 600 for the picture, and 600 * 1920 / 1080
    /// gives a height of about 1066.67.
    /// </summary>
    [Fact]
    public void A_frame_eight_hundred_forty_wide_gives_the_height_of_six_hundred_units_of_picture()
    {
        using var s = new HeadlessSession();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var frame = GameObject.CreateUI("Frame", canvas.Transform).RectTransform!;
        frame.SizeDelta = new Vector2(840, 300);
        var picture = GameObject.CreateUI("Picture", frame.Transform).AddComponent<Image>();
        var systems = new GameObject("Systems");
        // Without the rig the service has to be added by hand, since the panel takes its texture
        // from it.
        var ds = systems.AddComponent<DialogSystem>();
        var panel = canvas.AddComponent<DialogUIScreenShot>(p => { p.previewImage = picture; p.previewImageParent = frame; });
        s.Step();

        panel.ReloadScreenShot();                 // no texture yet: nothing changes
        Assert.Equal(300, frame.Rect.Height, 3);
        ds.ScreenShotPreviewTexture = new Texture2D(1080, 1920);
        panel.ReloadScreenShot();
        Assert.Equal(840, frame.Rect.Width, 3);
        Assert.Equal(1920f / 1080f * 600f, frame.Rect.Height, 2);
        // Removing the texture keeps the last height of about 1066.67; the frame does not go back
        // to 300.
        ds.ScreenShotPreviewTexture = null;
        panel.ReloadScreenShot();
        Assert.Equal(1920f / 1080f * 600f, frame.Rect.Height, 2);
    }

    /// <summary>
    /// No override is set, so the text is built from the button's first caption, the page address
    /// and the tag, each on its own line.
    /// </summary>
    [Fact]
    public void The_screenshot_share_sends_the_buttons_first_caption_and_tag_with_the_scratch_file()
    {
        using var r = new Rig();
        r.Open(DialogSystem.Layout.ScreenShotSNS);
        r.TapShare();
        var share = Assert.Single(r.Shares);
        Assert.Equal("私を起こすのは、彼だけの特権…♪\n" + Page + "\n#私のクオン", share[0]);
        Assert.Equal(SaveSystem.SaveDataPath + "/Photo/ScreenShot.png", share[1]);
        Assert.True(r.Dialogs.WasShared);
        Assert.True(r.Dialogs.IsShowing);          // sharing leaves the dialog open
    }

    /// <summary>
    /// The override is set in the pre-show callback, so it has to survive the filling of the panel
    /// that follows, yet must be gone when the same panel is shown again. Several tags are written
    /// one to a line.
    /// </summary>
    [Fact]
    public void An_override_set_before_showing_is_shared_and_the_next_dialog_forgets_it()
    {
        using var r = new Rig();
        string[] tags = ["#私のクオン", "#ダイエット"];
        r.Open(DialogSystem.Layout.ScreenShot, ui => ((DialogUIScreenShot)ui).SetOverrideInfo(ShareController.DietShareText[1], tags));
        r.TapShare();
        Assert.Equal("私の綺麗は、彼が応援してくれる♪\n\n" + Page + "\n#私のクオン\n#ダイエット", r.Shares[0][0]);

        // Sharing left the first dialog open, so this request displaces it; the frames stepped in
        // Open cover both its close and the new opening.
        r.Open(DialogSystem.Layout.ScreenShot);
        r.TapShare();
        Assert.Equal("私を起こすのは、彼だけの特権…♪\n" + Page + "\n#私のクオン", r.Shares[1][0]);
    }

    /// <summary>
    /// A refused share still reaches the host, so Shares has one entry while WasShared stays false.
    /// The dialog is still open, and the second tap on it succeeds and sets the flag.
    /// </summary>
    [Fact]
    public void A_failed_or_cancelled_share_is_not_counted_as_shared()
    {
        using var r = new Rig();
        r.Host.Answer("Share", false);
        r.Open(DialogSystem.Layout.ScreenShotSNS);
        r.TapShare();
        Assert.Single(r.Shares);
        Assert.False(r.Dialogs.WasShared);

        r.Host.Answer("Share", true);
        r.TapShare();
        Assert.True(r.Dialogs.WasShared);
    }

    /// <summary>
    /// With no photo in the list the host is not called at all, rather than being sent a text
    /// without a picture.
    /// </summary>
    [Fact]
    public void The_photo_panel_with_an_empty_album_shares_nothing()
    {
        using var r = new Rig();
        r.Open(DialogSystem.Layout.SNS);
        r.TapShare();
        Assert.Empty(r.Shares);
        Assert.False(r.Dialogs.WasShared);
    }

    /// <summary>
    /// The later list entry, which also has the later date in its name, is chosen. Entries are
    /// stored relative to the save data folder, whose path is put in front before sharing.
    /// </summary>
    [Fact]
    public void The_photo_panel_shares_the_newest_album_photo_with_its_caption_and_tag()
    {
        using var r = new Rig();
        var list = SaveSystem.Instance!.SaveData!.SavedImageFilePathList;
        list.Add("/Photo/Velmo-2026-3-1-9-0-0-0.jpg");
        list.Add("/Photo/Velmo-2026-4-1-8-30-0-0.jpg");
        r.Open(DialogSystem.Layout.SNS);
        r.TapShare();
        var share = Assert.Single(r.Shares);
        Assert.Equal("クオンとデートなう*.+\n" + Page + " \n#私のクオン", share[0]);
        Assert.Equal(SaveSystem.SaveDataPath + "/Photo/Velmo-2026-4-1-8-30-0-0.jpg", share[1]);
        Assert.True(r.Dialogs.WasShared);
    }

    /// <summary>
    /// The entry begins with /Photo/ but its .. step leads out of that folder, so comparing the
    /// start of the string would not be enough.
    /// </summary>
    [Fact]
    public void An_album_entry_outside_the_photo_folder_is_not_shared()
    {
        using var r = new Rig();
        SaveSystem.Instance!.SaveData!.SavedImageFilePathList.Add("/Photo/../Data/SaveData0");
        r.Open(DialogSystem.Layout.SNS);
        r.TapShare();
        Assert.Empty(r.Shares);
    }

    /// <summary>
    /// The reward day turns at three in the morning: 23:00 and 2:59 of the next morning belong to
    /// the same day, and 3:00 begins a new one. The open panel follows the change within one frame,
    /// without another Show.
    /// </summary>
    [Fact]
    public void The_photo_panel_shows_the_bonus_until_todays_is_used_and_again_after_three_o_clock()
    {
        using var r = new Rig(new DateTime(2026, 4, 1, 23, 0, 0));
        var panel = r.Panel<DialogUISNS>(DialogSystem.Layout.SNS);
        r.Open(DialogSystem.Layout.SNS);
        Assert.True(panel.bonusText!.ActiveSelf);
        Assert.False(panel.noBonusText!.ActiveSelf);

        // A limit of 0 means that nothing is left for today. The test does not raise it again, so
        // the return of the bonus after three has to come from the clock.
        SaveSystem.Instance!.SaveData!.UserData.ShareRewardLimit = 0;   // today's reward taken
        r.S.Step();
        Assert.False(panel.bonusText.ActiveSelf);
        Assert.True(panel.noBonusText.ActiveSelf);

        r.S.Clock.Now = new DateTime(2026, 4, 2, 2, 59, 0);              // still the same reward day
        r.S.Step();
        Assert.True(panel.noBonusText.ActiveSelf);
        r.S.Clock.Now = new DateTime(2026, 4, 2, 3, 0, 0);
        r.S.Step();
        Assert.True(panel.bonusText.ActiveSelf);
        Assert.False(panel.noBonusText.ActiveSelf);
    }

    /// <summary>
    /// The address to open is given to Initialize, while the text given to Show is only displayed;
    /// here it lacks the scheme. Opening the page is not an answer, so the panel stays up and
    /// answer keeps its -2.
    /// </summary>
    [Fact]
    public void The_link_panel_opens_its_address_and_stays_open()
    {
        using var r = new Rig();
        var canvas = DialogPanels.BuildCanvas(new GameObject("Scene").Transform, "SceneDialogs");
        var panel = SharePanels.Url(canvas.Transform);
        int answer = -2;
        panel.Initialize(no => answer = no, null, "https://kuon.example/terms");
        r.S.Step();
        panel.Show(["利用規約", "下記のページをご確認ください"], ["OK"], "kuon.example/terms");
        r.S.Step(30);
        Assert.Equal("kuon.example/terms", panel.Url!.Value);
        Fingers.Tap(r.S, panel.Url.GameObject);
        Assert.Equal(["https://kuon.example/terms"], r.Opened);
        Assert.True(panel.IsShowing);
        Assert.Equal(-2, answer);

        // An address with the file scheme does not reach the launcher, so Opened still holds just
        // the earlier entry.
        panel.openUrl = "file:///etc/passwd";
        Fingers.Tap(r.S, panel.Url.GameObject);
        Assert.Single(r.Opened);

        Fingers.Back(r.S);
        Assert.Equal(0, answer);
    }

    /// <summary>
    /// The panel's own Share button does not count among the answers: with two dialog buttons, the
    /// back key gives 1.
    /// </summary>
    [Fact]
    public void The_back_key_still_presses_the_last_button_of_a_share_panel()
    {
        using var r = new Rig();
        r.Dialogs.Show(["タイトル", "本文", ""], ["保存する", "保存しない"], no => r.Answer = no, DialogSystem.Layout.ScreenShot);
        r.S.Step(30);
        Fingers.Back(r.S);
        Assert.Equal(1, r.Answer);
    }
}
