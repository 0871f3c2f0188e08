/*
 * Drives the device facades against the desktop plug-ins that DesktopRig registers, and checks
 * what is left on disk, on the clipboard, in the toast queue and in the log. A test builds the rig
 * first, because its constructor starts the engine session, points the save folder at a temporary
 * one and registers the plug-ins that the facades then reach. Some tests go through a facade such
 * as SNSSystem, while others call a plug-in by class and method name through AndroidAdapter. A
 * share reports through a callback, and messages for the user wait in DesktopToasts until a
 * DesktopToastView shows them.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Frame.Device;

/// <summary>
/// The rig writes static state such as DesktopEnvironment.Current and the save folder delegate, so
/// two rigs must not be alive at once. Within one class that holds, because xUnit runs its tests
/// one after another.
/// </summary>
public class DesktopServicesTests
{
    /// <summary>
    /// FF D8 FF is how a JPEG file starts, and a share judges a picture by its content and not by
    /// its file name. The remaining bytes only have to be comparable.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4];

    /// <summary>
    /// Call this after the rig is built, and after WithoutClipboard where that is used, because the
    /// object must belong to the engine that is then running.
    /// </summary>
    private static SNSSystem Sns() => new GameObject("System").AddComponent<SNSSystem>();

    /// <summary>
    /// Only builds the path. The rig does not create this folder, so its absence after a share
    /// shows that nothing was saved.
    /// </summary>
    private static string Gallery(DesktopRig rig) => Path.Combine(rig.Home, "Pictures", "Kuon");

    [Fact]
    public void A_share_saves_the_picture_in_the_gallery_copies_the_text_and_says_where_they_went()
    {
        // The fixed clock makes the saved name predictable: hour 9, minute 5 and second 7 become
        // 9-5-7, with no zero padding.
        using var rig = new DesktopRig(new DateTime(2026, 4, 1, 9, 5, 7));
        Directory.CreateDirectory(Path.Combine(rig.DataDir, "Photo"));
        var scratch = Path.Combine(rig.DataDir, "Photo", "ScreenShot.png"); // JPEG data despite the name
        File.WriteAllBytes(scratch, Jpeg);
        // Starts as null so that a callback that never runs also fails, since Assert.True rejects
        // null. No engine step follows the share, so the callback must have run by the time Share
        // returns.
        bool? result = null;

        Sns().Share("クオンとデートなう", ["#私のクオン"], scratch, r => result = r);

        Assert.True(result);
        var saved = Assert.Single(Directory.GetFiles(Gallery(rig)));
        // The scratch name is dropped for one built from the clock, and the extension follows the
        // JPEG content, so a .png source is saved as .jpg.
        Assert.Equal("Velmo-2026-4-1-9-5-7-0.jpg", Path.GetFileName(saved));
        Assert.Equal(Jpeg, File.ReadAllBytes(saved));
        Assert.Equal("クオンとデートなう\n#私のクオン", rig.Session.Backend.GetClipboardText());
        var toast = Assert.Single(DesktopToasts.Pending);
        Assert.Equal(DesktopSNS.ToastTitle, toast.Title);
        // The toast has to carry the full path of the saved file, not just its name.
        Assert.Contains(saved, toast.Message);
        Assert.Contains("クリップボード", toast.Message);
    }

    [Fact]
    public void An_album_photo_keeps_its_name_and_is_not_copied_twice()
    {
        using var rig = new DesktopRig();
        Directory.CreateDirectory(Path.Combine(rig.DataDir, "Photo"));
        var photo = Path.Combine(rig.DataDir, "Photo", "Velmo-2024-3-5-7-8-9-45.jpg");
        File.WriteAllBytes(photo, Jpeg);
        var results = new List<bool>();
        var sns = Sns();
        sns.Share("", null, photo, results.Add);
        // The second share finds the same bytes under the same name, so it succeeds without
        // writing a second file. It also passes null where the first passed an empty text, and
        // both leave the clipboard alone.
        sns.Share(null, null, photo, results.Add);
        Assert.Equal([true, true], results);
        Assert.Equal(["Velmo-2024-3-5-7-8-9-45.jpg"], Directory.GetFiles(Gallery(rig)).Select(Path.GetFileName));
        Assert.Equal("", rig.Session.Backend.GetClipboardText());
    }

    [Fact]
    public void A_different_picture_under_a_name_already_in_the_gallery_is_saved_beside_it()
    {
        using var rig = new DesktopRig();
        Directory.CreateDirectory(Gallery(rig));
        const string name = "Velmo-2024-3-5-7-8-9-45.jpg";
        // This file shares the JPEG start with the new photo but differs in length and in later
        // bytes, so matching on the name or the file type alone would wrongly treat the two as one
        // picture.
        File.WriteAllBytes(Path.Combine(Gallery(rig), name), [0xFF, 0xD8, 0xFF, 9]);
        var photo = Path.Combine(rig.DataDir, name);
        File.WriteAllBytes(photo, Jpeg);
        bool? result = null;
        Sns().Share("", null, photo, r => result = r);
        Assert.True(result);
        Assert.Equal([0xFF, 0xD8, 0xFF, 9], File.ReadAllBytes(Path.Combine(Gallery(rig), name)));
        // The number goes before the extension, and the file that was there first keeps both its
        // name and its bytes.
        Assert.Equal(Jpeg, File.ReadAllBytes(Path.Combine(Gallery(rig), "Velmo-2024-3-5-7-8-9-45 (2).jpg")));
    }

    /// <summary>
    /// Each case fails for its own reason: a path that was never written, a .jpg file that holds
    /// plain text, and a share with neither text nor picture.
    /// </summary>
    [Theory]
    [InlineData("missing", "画像が見つかりません")]
    [InlineData("text", "画像の形式が分かりません")]
    [InlineData("none", "シェアするものがありません")]
    public void A_share_that_cannot_be_done_reports_false_and_says_why(string picture, string why)
    {
        using var rig = new DesktopRig();
        var path = picture switch
        {
            "missing" => Path.Combine(rig.DataDir, "gone.jpg"),
            "text" => Path.Combine(rig.DataDir, "note.jpg"),
            _ => "",
        };
        if (picture == "text") File.WriteAllText(path, "not a picture");
        bool? result = null;
        // The first two cases also pass a text. It must not reach the clipboard, so a bad picture
        // has to stop the share before the copy.
        Sns().Share(picture == "none" ? "" : "本文", null, path, r => result = r);
        Assert.False(result);
        Assert.False(Directory.Exists(Gallery(rig)));
        var toast = Assert.Single(DesktopToasts.Pending);
        Assert.Equal((DesktopSNS.FailedTitle, why), (toast.Title, toast.Message));
        Assert.Equal("", rig.Session.Backend.GetClipboardText());
    }

    [Fact]
    public void A_text_only_share_puts_the_text_on_the_clipboard()
    {
        using var rig = new DesktopRig();
        bool? result = null;
        Sns().Share("コード", ["#a", "#b"], "", r => result = r);
        Assert.True(result);
        Assert.Equal("コード\n#a\n#b", rig.Session.Backend.GetClipboardText());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_whose_text_the_clipboard_did_not_take_says_so_and_fails(bool withPicture)
    {
        using var rig = new DesktopRig();
        // This restarts the engine, so it must come before Sns(); a component made earlier would
        // belong to the engine that was replaced.
        rig.WithoutClipboard();
        var photo = Path.Combine(rig.DataDir, "Velmo-2024-3-5-7-8-9-45.jpg");
        File.WriteAllBytes(photo, Jpeg);
        bool? result = null;
        Sns().Share("本文", null, withPicture ? photo : "", r => result = r);
        Assert.False(result);
        var toast = Assert.Single(DesktopToasts.Pending);
        Assert.Equal(DesktopSNS.FailedTitle, toast.Title);
        Assert.Contains("コピーできませんでした", toast.Message);
        Assert.DoesNotContain("コピーしました", toast.Message);
        // The picture part still succeeds when the clipboard refuses the text. The toast then
        // mentions the saved picture, although the share as a whole reports false.
        Assert.Equal(withPicture, toast.Message.Contains("画像を保存しました"));
        Assert.True(rig.Log.Any("clipboard not set: no window"));

        ClipboardSystem.Instance.SetText("コード");
        // One line comes from the share and one from the direct SetText call, so both paths log
        // the refusal.
        Assert.Equal(2, rig.Log.All.Count(l => l.Contains("clipboard not set")));
    }

    [Fact]
    public void The_clipboard_facade_writes_the_window_clipboard()
    {
        using var rig = new DesktopRig();
        ClipboardSystem.Instance.SetText("「Velmo」\nお引越しコード：ABC");
        Assert.Equal("「Velmo」\nお引越しコード：ABC", rig.Session.Backend.GetClipboardText());
    }

    /// <summary>
    /// Here -1 means that no alarm launched the program. It is the answer both without the flag and
    /// when the flag itself carries -1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], -1)]
    [InlineData(new[] { "--alarm-id", "37" }, 37)]
    [InlineData(new[] { "--headless", "--alarm-id", "-1" }, -1)]
    public void The_launch_alarm_comes_from_the_command_line_until_the_flags_are_cleared(string[] args, int expected)
    {
        using var rig = new DesktopRig();
        AppOptions.Current = AppOptions.Parse(args, out _)!;
        try
        {
            var activity = AndroidSystem.Instance.ActivityAdapter;
            Assert.Equal(expected, activity.GetLaunchAlarmId());
            activity.ClearAlarmFlags();
            // The parsed options still hold 37 in the second case, so clearing has to override the
            // command line and not merely read it again.
            Assert.Equal(-1, activity.GetLaunchAlarmId());
            DesktopActivity.LaunchAlarmId = 44;
            Assert.Equal(44, activity.GetLaunchAlarmId());
            activity.SetShowAds(true);
            Assert.True(DesktopActivity.ShowAds);
        }
        finally { AppOptions.Current = new AppOptions(); }
    }

    [Fact]
    public void Every_permission_is_granted_at_once_and_the_settings_page_is_only_a_warning()
    {
        using var rig = new DesktopRig();
        var permissions = PermissionCheckSystem.Instance;
        foreach (var t in Enum.GetValues<PermissionType>())
        {
            var routine = permissions.RequestPermission(t);
            // The request routine ends on its first MoveNext without yielding, so a caller does
            // not wait a frame for the answer.
            Assert.False(routine.MoveNext());
            Assert.Equal(PermissionState.Granted, permissions.GetPermissionState(t));
        }
        permissions.OpenPermissionSettings();
        Assert.Contains(rig.Log.Of(LogLevel.Warning), l => l.StartsWith("no permission settings on a desktop", StringComparison.Ordinal));
    }

    [Fact]
    public void A_popup_becomes_a_toast_that_the_systems_object_shows_for_a_while()
    {
        using var rig = new DesktopRig();
        // The prefab has to be registered before it can be loaded by its path on the next line.
        SystemObject.Register();
        var system = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(system);
        var view = system.GetComponent<DesktopToastView>()!;
        rig.Session.Step();

        PopupMessageSystem.Instance.PopupMessage("写真の保存に失敗しました", "");
        // Both popups are raised before a frame runs, so the second has to wait in the queue until
        // the first has had its time on screen.
        PopupMessageSystem.Instance.PopupMessage("ストレージへのアクセスが\n許可されていません", "端末に写真を保存するために");
        rig.Session.Step();
        Assert.Equal(new DesktopToast("写真の保存に失敗しました", ""), view.Current);
        // The extra 0.1 s carries the clock past the end of the first toast, so the second is
        // already the current one. The same step again leaves none.
        rig.Session.StepSeconds(DesktopToastView.ShowSeconds + 0.1f);
        Assert.Equal("ストレージへのアクセスが\n許可されていません", view.Current?.Title);
        rig.Session.StepSeconds(DesktopToastView.ShowSeconds + 0.1f);
        Assert.Null(view.Current);
        Assert.Empty(DesktopToasts.Pending);

        EngineObject.DestroyImmediate(system);
        rig.Session.Step();
        // The canvas is looked for among the root objects of the scene that survives loading,
        // where it would outlive the view unless the view's removal takes it along.
        Assert.DoesNotContain(EngineLoop.World.Scenes.DontDestroyScene.GetRootGameObjects(), g => g.Name == "ToastCanvas");
    }

    [Fact]
    public void Toasts_nobody_draws_do_not_pile_up_without_end()
    {
        using var rig = new DesktopRig();
        // Five more than the limit are shown, so t0 to t4 are dropped from the front and t5
        // becomes the oldest one kept.
        for (int i = 0; i < DesktopToasts.MaxPending + 5; i++) DesktopToasts.Show("t" + i, "");
        Assert.Equal(DesktopToasts.MaxPending, DesktopToasts.Pending.Count);
        Assert.Equal("t5", DesktopToasts.Pending.First().Title);
    }

    [Fact]
    public void The_save_folder_plug_in_offers_the_data_folder_and_remembers_its_choices_across_runs()
    {
        using var rig = new DesktopRig();
        var first = new AndroidAdapter();
        first.Initialize(DesktopPlugins.SaveDataPathClassName);
        Assert.Equal([rig.DataDir], first.CallMethod<string[]>("GetStoragePaths"));
        Assert.Null(first.CallMethod<string>("ReadDefaultSaveDataPath"));
        first.CallMethod("WriteStartSaveDataPath", rig.DataDir);
        first.CallMethod("WriteDefaultSaveDataPath", "/x");
        // Writing null erases the stored choice, which is why the later adapter reads null and not
        // /x. The cast makes it one null argument instead of a null argument list.
        first.CallMethod("WriteDefaultSaveDataPath", (object?)null);
        Assert.Equal(0, first.CallMethod<int>("ChooseSaveData", "セーブデータ選択", "複数", new[] { "a", "b" }));
        Assert.False(first.CallMethod<bool>("DontAskSaveData"));

        // A new adapter stands for the next run: it can know the start path only if the first
        // one's write was kept outside the adapter.
        var later = new AndroidAdapter();
        later.Initialize(DesktopPlugins.SaveDataPathClassName);
        Assert.Equal(rig.DataDir, later.CallMethod<string>("ReadStartSaveDataPath"));
        Assert.Null(later.CallMethod<string>("ReadDefaultSaveDataPath"));
        Assert.DoesNotContain(rig.Log.All, l => l.StartsWith("plug-in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_plug_ins_answer_the_calls_their_facades_make()
    {
        using var rig = new DesktopRig();
        var audio = new AndroidAdapter();
        audio.Initialize(DesktopPlugins.AudioManagerClassName);
        Assert.Equal(1f, audio.CallMethod<float>("GetVolume", 4));
        // 0.25 has an exact float value, so the check can compare for equality without a
        // tolerance.
        audio.CallMethod("SetVolume", 4, 0.25f);
        Assert.Equal(0.25f, audio.CallMethod<float>("GetVolume", 4));

        var player = new AndroidAdapter();
        player.Initialize(DesktopPlugins.MediaPlayerClassName);
        player.CallMethod("Load", new byte[] { 1, 2, 3 });
        player.CallMethod("Play");
        // The adapter only passes calls on, so the test takes the plug-in object behind it to see
        // its state. Three bytes loaded give LoadedBytes 3, and Release brings it back to 0.
        var media = (DesktopMediaPlayer)player.Plugin!.Instance!;
        Assert.Equal((3, true), (media.LoadedBytes, media.IsPlaying));
        player.CallMethod("Stop");
        player.CallMethod("Release");
        Assert.Equal((0, false), (media.LoadedBytes, media.IsPlaying));
        Assert.DoesNotContain(rig.Log.All, l => l.StartsWith("plug-in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks through the facades' calls without checking most results. What matters is the log: a
    /// line starting with plug-in or JavaObject is taken as the sign of a call that found no match.
    /// </summary>
    [Fact]
    public void Every_facade_finds_all_its_methods_on_the_desktop()
    {
        using var rig = new DesktopRig();
        // NotificationSystem is a component, so its Instance is there only once it has been added
        // to an object.
        new GameObject("System").AddComponent<NotificationSystem>();
        var sns = Sns();
        BacklightSystem.Instance.SetBacklight(false);
        var battery = BatterySystem.Instance.Battery!;
        battery.GetBatteryStatus();
        battery.GetBatteryLevel();
        battery.EnableDisplaySleep(true);
        ((IDisposable)battery).Dispose();
        CameraSystem.Instance.Show();
        CameraSystem.Instance.Hide();
        FaceDetectionSystem.Instance.DetectFace("/p.jpg");
        new AndroidCalendarManager().ShowCalendar();
        PlayShutterSoundSystem.Instance.PlayShutterSound();
        PlayShutterSoundSystem.Instance.ReleaseResource();
        VibrateSystem.Instance.Vibrate(VibrateSystem.Type.Short);
        NotificationSystem.Instance!.SetNotification(10, "a", "b", DateTime.Now.AddDays(1), NotificationSystem.Repeat.Day, "s");
        NotificationSystem.Instance.CancelNotification(10);
        NotificationSystem.Instance.ClearReceivedNotification();
        var io = ExternalStorageIOSystem.Instance;
        io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.PngImage, "x.png", [1], true, null);
        io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "x.jpg");
        io.DeleteFile("x.png");
        io.GetGabagePhotos();
        io.CleanGabagePhoto();
        sns.Share("t", null, "", null);
        Assert.DoesNotContain(rig.Log.All, l => l.StartsWith("plug-in", StringComparison.Ordinal) || l.StartsWith("JavaObject", StringComparison.Ordinal));
        Assert.Contains("vibrate 100 ms: no vibration on a desktop", rig.Log.All);
        Assert.Contains("backlight off: left to the desktop", rig.Log.All);
    }
}
