/*
 * Runs the camera screen on scripted cameras, from choosing a camera through filter, self-timer
 * and shutter to saving, sharing or discarding the photo. Each test makes a CameraRig, whose setup
 * callback changes the saved data before the scene opens, and then steps the frames itself. A
 * shutter press, at once or after the timer, leads to the confirming state, where the camera is
 * released and Kuon is parked. Saving, discarding or the back key leads from there to the live
 * view, which opens the camera again. The failure tests check that each problem is told to the
 * user and leaves no stray file or entry.
 */
using System.Numerics;
using Kuon.Camera;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Webcam;
using Kuon.Home;
using Kuon.TestSupport;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Tests.Camera;

public class CameraModeSceneTests
{
    [Fact]
    public void The_first_start_opens_the_back_camera_upright_and_the_switch_the_front_one_mirrored()
    {
        using var rig = new CameraRig();
        var bg = rig.Background;
        Assert.False(bg.isFrontCamera); // it was true, and the start flips it
        Assert.True(rig.Back.IsOpen);
        Assert.False(rig.Front.IsOpen);
        // -90 here and 270 after the switch are the same turn. The front picture differs only in
        // its X scale of -1, which mirrors it.
        Assert.Equal(-90, bg.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);
        Assert.Equal(new Rect(0.21875f, 0, 0.5625f, 1), bg.UvRect);
        Assert.Equal("back", bg.cameraName!.Value);

        bg.SwitchCamera();
        rig.Step(2);
        Assert.Equal(270, bg.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(-1, 1, 1), bg.Transform.LocalScale);
        // The old camera has to be closed when the other opens, so that one device at most is
        // held.
        Assert.False(rig.Back.IsOpen);
        Assert.Equal(1, rig.Back.Closed);
        Assert.True(rig.Front.IsOpen);
        Assert.Equal("front", bg.cameraName!.Value);
    }

    /// <summary>
    /// The shorter side is kept whole and the longer one is cut equally at both ends. For 1280 by
    /// 720, 720 / 1280 = 0.5625 of the width stays and (1 - 0.5625) / 2 = 0.21875 is cut from each
    /// side.
    /// </summary>
    public static TheoryData<int, int, Rect> Squares => new()
    {
        { 1280, 720, new Rect(0.21875f, 0, 0.5625f, 1) },
        { 720, 1280, new Rect(0, 0.21875f, 1, 0.5625f) }, // a portrait frame keeps its middle, not a stretched strip
        { 640, 640, new Rect(0, 0, 1, 1) },
    };

    [Theory, MemberData(nameof(Squares))]
    public void The_picture_is_the_centred_square_of_the_frame(int w, int h, Rect uv)
    {
        Assert.Equal(uv, CameraModeBG.CentredSquare(w, h));
        // The same size then goes through a scene whose only camera delivers it, which shows that
        // the background uses the rule and keeps the frame's own width and height.
        using var rig = new CameraRig(cameras: [new ScriptedCamera("only", front: false, width: w, height: h)]);
        Assert.Equal(uv, rig.Background.UvRect);
        Assert.Equal((w, h), (rig.Background.WebcamTexture!.Width, rig.Background.WebcamTexture.Height));
    }

    [Fact]
    public void Of_several_front_cameras_only_the_last_is_opened_and_a_lone_camera_is_never_mirrored()
    {
        var first = new ScriptedCamera("front 1", front: true);
        var back = new ScriptedCamera("back", front: false);
        var last = new ScriptedCamera("front 2", front: true);
        using (var rig = new CameraRig(cameras: [back, first, last]))
        {
            rig.Background.SwitchCamera();
            rig.Step(2);
            // Opened counts the openings, so 0 shows that the first front camera was not even
            // tried on the way to the last one.
            Assert.Equal(0, first.Opened);
            Assert.True(last.IsOpen);
            Assert.Equal(1, back.Closed);
        }
        var lone = new ScriptedCamera("webcam", front: true);
        using (var rig = new CameraRig(cameras: [lone]))
        {
            // With a single camera the switch has nowhere to go: the camera ends up open, and its
            // picture stays unmirrored although it reports itself as a front camera.
            rig.Background.SwitchCamera();
            rig.Step(2);
            Assert.True(lone.IsOpen);
            Assert.Equal(Vector3.One, rig.Background.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_refused_permission_or_no_camera_says_so_and_opens_nothing()
    {
        // The rig is made without opening the scene, so that the refusal is in place before the
        // scene asks for permission.
        using (var rig = new CameraRig(open: false))
        {
            BG.Permission = () => PermissionState.Denied;
            rig.Open();
            Assert.Equal(("カメラへのアクセスが\n許可されていません", CameraModeBG.CameraPermissionFail), rig.Popups.Single());
            Assert.Null(rig.Background.WebcamTexture);
            Assert.Equal(0, rig.Back.Opened);
        }
        using (var rig = new CameraRig(cameras: []))
        {
            Assert.Equal(("カメラを認識できませんでした", ""), rig.Popups.Single());
            Assert.Null(rig.Background.WebcamTexture);
        }
    }

    /// <summary>
    /// A busy camera is still listed, and the test picture replaces it without a popup. An empty
    /// camera list, in the test before, gives the popup and no picture at all.
    /// </summary>
    [Fact]
    public void A_busy_webcam_counts_as_absent_and_the_test_picture_stands_in()
    {
        var busy = new ScriptedCamera("busy", front: false) { Busy = true };
        using var rig = new CameraRig(cameras: [busy]);
        Assert.IsType<TestPictureCamera>(rig.Background.WebcamTexture!.Source);
        Assert.Empty(rig.Popups);
    }

    [Fact]
    public void The_beauty_level_sets_the_filter_and_is_kept()
    {
        using var rig = new CameraRig();
        var filter = rig.Background.material;
        // Gamma is 1 - 0.55 * level: the starting level 0.5 gives 0.725, and 0.8 gives 0.56.
        Assert.Equal(0.725f, filter.GetFloat(CameraFilter.Gamma), 4);
        Assert.Equal(0, filter.GetFloat(CameraFilter.Disable));
        Assert.Equal(rig.Background.addColor, filter.Color);
        rig.Background.beautyLevelSlider!.Value = 0.8f;
        Assert.Equal(0.56f, filter.GetFloat(CameraFilter.Gamma), 4);
        Assert.Equal(0.8f, rig.Save.LastBeautyLevel);
        rig.TakePhoto();
        // Once the photo is taken the filter is switched off and its added colour is black, which
        // adds nothing.
        Assert.Equal(1, filter.GetFloat(CameraFilter.Disable));
        Assert.Equal(Color.Black, filter.Color);
    }

    /// <summary>
    /// NaN has no nearest bound, so it falls back to 0.5, while 3 becomes 1 and -2 becomes 0. The
    /// corrected level is written back to the saved data, and gamma follows from it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void A_saved_beauty_level_out_of_range_is_clamped_and_said(float saved, float used)
    {
        // The capture starts before the rig, because the message is logged while the scene opens.
        using var log = new LogCapture();
        using var rig = new CameraRig(setup: s => s.LastBeautyLevel = saved);
        Assert.Equal(used, rig.Save.LastBeautyLevel);
        Assert.Equal(1 - 0.55f * used, rig.Background.material.GetFloat(CameraFilter.Gamma), 4);
        Assert.True(log.Any("is outside 0 to 1"));
    }

    [Fact]
    public void The_live_frames_are_filtered_and_the_newest_one_shown()
    {
        using var rig = new CameraRig();
        // Two frames arrive before one step. Only the later is shown, so FramesShown is 1 and the
        // darker frame leaves no trace.
        rig.Back.Frame(new Color32(10, 10, 10, 255));
        rig.Back.Frame(new Color32(128, 128, 128, 255));
        rig.Step();
        var live = rig.Background.WebcamTexture!;
        Assert.Equal(1, live.FramesShown);
        // gamma 0.725 lifts the mid grey, and the added colour lifts it 30 more
        byte expected = (byte)Math.Round(255 * Math.Pow(128 / 255.0, 0.725) + 30);
        // For 128 the curve gives 154.7, and with the added 30 the result rounds to 185.
        Assert.Equal(expected, live.Texture!.GetPixel(0, 0).R);
    }

    [Fact]
    public void A_photo_is_the_next_frame_without_controls_saved_as_a_square_jpeg_in_the_album_and_gallery()
    {
        using var rig = new CameraRig(render: true);
        rig.Back.Frame(new Color32(40, 120, 200, 255));
        rig.Step(2);
        Assert.True(rig.Scene.uiRoot!.ActiveSelf);
        rig.Scene.OnShutter();
        rig.Step();
        // These are the draw commands of the very frame that was read back for the photo, so the
        // checks below see what went into the picture and not what the screen shows afterwards.
        var read = rig.App.Session.Backend.ReadFrameCommands;
        Assert.NotEmpty(read);
        // no label or button drawn where the photo is cut: the screen's centred square (the status header is above it)
        var inPhoto = read.Where(c => c.Kind == DrawKind.Glyph && c.P0.Y >= 210 && c.P0.Y <= 750).Select(c => char.ConvertFromUtf32(c.Codepoint));
        // The glyphs are joined into one string so that a failure prints the text left in the
        // picture.
        Assert.Empty(string.Concat(inPhoto));
        Assert.Contains(read, c => c.Kind == DrawKind.Mesh); // Kuon is in it
        Assert.True(rig.Scene.IsConfirming);
        Assert.NotNull(rig.Scene.PhotoJpeg);

        // confirming: Kuon parked and frozen, the camera and the effect stopped
        Assert.True(rig.Character.adjust!.modelParent!.LocalPosition.X < -10000);
        Assert.Equal(0, rig.Character.characterAnimator!.Speed);
        Assert.Null(rig.Background.WebcamTexture);
        Assert.False(rig.Back.IsOpen);
        Assert.False(rig.Scene.homeEffect!.ActiveSelf);

        rig.Tap(rig.Find("SaveButton"));
        rig.Step(3);
        var name = PhotoIOSystem.FileNameAt(CameraRig.Start);
        // Month, day, hour, minute and second are not padded with zeros, so five past nine appears
        // as 9-5.
        Assert.Equal("Velmo-2024-5-3-9-5-7-12.jpg", name);
        var file = Path.Combine(SaveSystem.SaveDataPath, "Photo", name);
        var bytes = File.ReadAllBytes(file);
        // A JPEG begins with the bytes FF D8, so this shows that the file really holds one,
        // whatever its extension says.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var photo = Texture2D.Decode(bytes)!;
        Assert.Equal((538, 538), (photo.Width, photo.Height));
        // the camera's colour, filtered, is around her
        var corner = photo.GetPixel(20, 20);
        // The frame's blue is 160 above its red. A margin of 60 leaves room for the filter and
        // JPEG loss, yet a black or grey background would still fail.
        Assert.True(corner.B > corner.R + 60, $"the photo's corner is {corner}");
        // The list holds paths relative to the save folder, with a leading slash, so a reader gets
        // the full path by joining the two strings.
        Assert.Equal(["/Photo/" + name], rig.Save.SavedImageFilePathList);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(DesktopGallery.Folder(DesktopEnvironment.Current), name)));
        Assert.Equal(DialogSystem.Layout.SNS, rig.DialogLayout);
        Assert.Equal(["保存が完了しました", "私のクオンを自慢する♪", "※顔や場所など、個人が特定できるような<br>写真の投稿はご遠慮ください。"], rig.DialogTexts());
        Assert.Equal(name, rig.Scene.fileName);

        // Answering the share panel ends the confirming state, and everything stopped for it has
        // to run again: controls, camera, Kuon's animation and the effect.
        rig.Answer();
        Assert.False(rig.Scene.IsConfirming);
        Assert.True(rig.Scene.uiRoot.ActiveSelf);
        Assert.True(rig.Back.IsOpen);
        Assert.Equal(1, rig.Character.characterAnimator.Speed);
        Assert.True(rig.Scene.homeEffect.ActiveSelf);
        Assert.True(rig.Character.adjust.modelParent.LocalPosition.X > -10000);
    }

    [Fact]
    public void Discarding_the_photo_writes_nothing_and_brings_the_camera_back()
    {
        using var rig = new CameraRig();
        // Taken before the shot, because the photo parks the model far off to the side and
        // discarding it must bring back exactly this position.
        var at = rig.Character.adjust!.modelParent!.LocalPosition;
        rig.TakePhoto();
        rig.Tap(rig.Find("RetakeButton"));
        rig.Step(2);
        Assert.False(rig.Scene.IsConfirming);
        Assert.Equal(at, rig.Character.adjust.modelParent.LocalPosition);
        Assert.True(rig.Back.IsOpen);
        Assert.Empty(rig.Save.SavedImageFilePathList);
        // The album folder need not exist when nothing has been saved, so a missing folder counts
        // as empty.
        Assert.False(Directory.Exists(Path.Combine(SaveSystem.SaveDataPath, "Photo")) && Directory.EnumerateFiles(Path.Combine(SaveSystem.SaveDataPath, "Photo")).Any());
    }

    [Fact]
    public void The_back_key_while_confirming_discards_the_photo_and_stays()
    {
        using var rig = new CameraRig();
        rig.TakePhoto();
        rig.Step(2);
        // The same key has two meanings: while confirming it only discards the photo, and from the
        // live view it leaves for the home. The frames stepped between the presses let the live
        // view return first.
        Fingers.Back(rig.App.Session);
        rig.Step(2);
        Assert.False(rig.Scene.IsConfirming);
        Assert.Equal(CameraModeScene.SceneName, SceneSystem.Instance!.MainName);
        Assert.Empty(rig.Save.SavedImageFilePathList);
        // and once live, it leaves for the home
        Fingers.Back(rig.App.Session);
        rig.App.StepUntilIdle();
        Assert.Equal(GameScene.SceneName, SceneSystem.Instance.MainName);
    }

    /// <summary>The timer voices: clip and the whole second of the count-down it began in.</summary>
    private static List<(string Clip, int Second)> RunTimer(CameraRig rig, int presses)
    {
        for (int i = 0; i < presses; i++) rig.Scene.timerButton!.ChangeTimer();
        var heard = new List<(string, int)>();
        var source = rig.Scene.selfTimerVoice!;
        AudioClipSeen? last = null;
        rig.Scene.OnShutter();
        float t = 0;
        // 15 seconds is longer than the longest timer, so a timer that hangs ends the loop and
        // fails at the assertion below.
        while (!rig.Scene.IsConfirming && t < 15)
        {
            rig.Step();
            t += 1 / 60f;
            // A voice is noted only in the frame where it starts: when the clip is a different
            // one, or when the same clip's time has jumped back because it was played again.
            // Otherwise a clip lasting many frames would be listed once for each of them.
            if (source.Clip != null && source.IsPlaying && (last == null || !ReferenceEquals(last.Clip, source.Clip) || source.Time < last.Time))
                heard.Add((source.Clip.Name.Split('/')[^1], (int)rig.Scene.elapsedSecond));
            last = source.Clip == null ? null : new AudioClipSeen(source.Clip, source.Time);
        }
        Assert.True(rig.Scene.IsConfirming, "the timer never took the photo");
        return heard;
    }

    /// <summary>
    /// The time is stored beside the clip because the audio source moves on, and the next frame
    /// needs the old value to compare with.
    /// </summary>
    private sealed record AudioClipSeen(Kuon.Engine.Audio.AudioClip Clip, float Time);

    /// <summary>
    /// Relations 1, 3 and 8 count down one number a second, and 8 uses the same s_3 clips as 3.
    /// Relation 6 says a single line instead, and the personality decides which and when: 5 in
    /// second 2, 0 and 3 in second 1, 1 and 6 in second 0.
    /// </summary>
    public static TheoryData<int, int, int, string[], int[]> Voices => new()
    {
        // relation, personality, timer presses (1: 3 s, 2: 10 s), clips, seconds
        { 1, 0, 2, Enumerable.Range(1, 10).Reverse().Select(n => "s_0_111_" + n).ToArray(), Enumerable.Range(0, 10).ToArray() },
        { 3, 0, 1, ["s_3_111_3", "s_3_111_2", "s_3_111_1"], [0, 1, 2] },
        { 6, 5, 1, ["s_16_112"], [2] },
        { 6, 1, 1, ["s_12_112"], [0] },
        { 6, 0, 1, ["s_7_112"], [1] },
        { 6, 6, 1, ["s_12_112"], [0] },
        { 6, 3, 1, ["s_7_112"], [1] },
        { 8, 2, 2, Enumerable.Range(1, 10).Reverse().Select(n => "s_3_111_" + n).ToArray(), Enumerable.Range(0, 10).ToArray() },
    };

    [Theory, MemberData(nameof(Voices))]
    public void The_self_timer_counts_down_in_her_voice(int relation, int personality, int presses, string[] clips, int[] seconds)
    {
        using var rig = new CameraRig(setup: s => { s.CharacterData.RelationLevel = relation; s.CharacterData.Personality = personality; });
        // The mode is set to NoTime first, so that one press means 3 seconds and two mean 10.
        rig.Scene.timerButton!.mode = TimerButton.Mode.NoTime;
        var heard = RunTimer(rig, presses);
        Assert.Equal(clips.Zip(seconds).ToList(), heard);
        foreach (var clip in clips) Assert.NotNull(Assets.Load<Kuon.Engine.Audio.AudioClip>("Sound/Voice/" + clip));
    }

    [Fact]
    public void Without_a_timer_the_photo_is_taken_in_the_next_frame_with_no_voice()
    {
        using var rig = new CameraRig();
        rig.Scene.OnShutter();
        // One step is the whole wait allowed; a photo that needed a second frame would fail here.
        rig.Step();
        Assert.True(rig.Scene.IsConfirming);
        Assert.Null(rig.Scene.selfTimerVoice!.Clip);
    }

    [Fact]
    public void The_shutter_or_back_stop_the_timer_and_stay_and_the_album_button_opens_the_album()
    {
        using var rig = new CameraRig();
        var timer = rig.Scene.timerButton!;
        timer.ChangeTimer();
        Assert.Equal("3", timer.text!.Value);
        // OnShutter both starts and stops the timer. Each round starts it with the first call and
        // then stops it, once with a second OnShutter and once with OnBack, which must not leave
        // the scene while the timer runs.
        foreach (var stop in new Action[] { rig.Scene.OnShutter, rig.Scene.OnBack })
        {
            rig.Scene.OnShutter();
            rig.Seconds(1);
            Assert.True(rig.Scene.selfTimerActive);
            Assert.True(rig.Scene.selfTimerFooter!.ActiveSelf);
            Assert.False(rig.Scene.defaultFooter!.ActiveSelf);
            timer.ChangeTimer(); // locked while the timer runs
            Assert.Equal(TimerButton.Mode.ThreeSec, timer.TimerMode);
            stop();
            // Four more seconds go past the 3-second timer, so a count-down that was only hidden
            // and still running would have taken the photo by now.
            rig.Seconds(4);
            Assert.False(rig.Scene.selfTimerActive);
            Assert.False(rig.Scene.IsConfirming);
            Assert.True(rig.Scene.defaultFooter.ActiveSelf);
            Assert.Equal(CameraModeScene.SceneName, SceneSystem.Instance!.MainName);
        }
        rig.Scene.OnShutter();
        rig.Step();
        rig.Tap(rig.Find("SwitchButton")); // a camera switch stops it too
        rig.Step(3);
        Assert.False(rig.Scene.selfTimerActive);
        rig.Scene.OnShutter();
        rig.Step();
        rig.Scene.OnClickAlbumButton();
        rig.App.StepUntilIdle();
        Assert.Equal("Album", SceneSystem.Instance!.MainName);
    }

    [Fact]
    public void A_full_album_is_said_at_the_start_and_at_each_shutter_which_takes_nothing()
    {
        using var rig = new CameraRig(setup: s =>
        {
            // Only entries are added and no files are written: the length of the list alone makes
            // the album full.
            for (int i = 0; i < PhotoIOSystem.MaxPhoto; i++) s.SavedImageFilePathList.Add($"/Photo/old{i}.jpg");
        });
        Assert.Equal(["アルバムが写真でいっぱいです"], rig.DialogTexts());
        rig.Answer();
        rig.Scene.OnShutter();
        rig.Step(3);
        Assert.Equal(["アルバムが写真でいっぱいです"], rig.DialogTexts());
        Assert.False(rig.Scene.selfTimerActive);
        Assert.False(rig.Scene.IsConfirming);
    }

    private static void SaveAndClose(CameraRig rig, bool share)
    {
        rig.TakePhoto();
        rig.Scene.SavePhoto();
        rig.Step(3);
        Assert.Equal(DialogSystem.Layout.SNS, rig.DialogLayout);
        // Set while the panel is up, because the answer that follows is the moment the share is
        // looked at.
        if (share) rig.Dialogs.WasShared = true; // the share the panel started has completed
        rig.Answer();
        // Pressed whether or not a reward was given, so that each round ends in the same way and
        // the next photo can start from the live view.
        rig.Scene.shareRewardDialog!.OnButton();
    }

    /// <summary>
    /// The first share on 3 May earns 2, and a second that day nothing. 2:30 on 4 May still belongs
    /// to the day before, and 3:00:01 starts a new one, which brings the total to 4.
    /// </summary>
    [Fact]
    public void Only_a_completed_share_earns_two_tickets_once_a_day_the_day_turning_at_three()
    {
        using var rig = new CameraRig();
        int Tickets() => rig.Save.ItemData.GetItemCount(Kuon.Data.Master.ItemInfo.Item.ID.Ticket);
        int before = Tickets();
        SaveAndClose(rig, share: false);
        Assert.Equal(before, Tickets());
        SaveAndClose(rig, share: true);
        Assert.Equal(before + 2, Tickets());
        // The flag is cleared once it has been counted, or the next photo would be rewarded
        // without a share.
        Assert.False(rig.Dialogs.WasShared);
        SaveAndClose(rig, share: true);
        Assert.Equal(before + 2, Tickets());
        rig.App.Now = new DateTime(2024, 5, 4, 2, 30, 0);
        SaveAndClose(rig, share: true);
        Assert.Equal(before + 2, Tickets());
        rig.App.Now = new DateTime(2024, 5, 4, 3, 0, 1);
        SaveAndClose(rig, share: true);
        Assert.Equal(before + 4, Tickets());
    }

    [Fact]
    public void The_reward_notice_shows_the_tickets_earned_and_held()
    {
        using var rig = new CameraRig();
        rig.TakePhoto();
        rig.Scene.SavePhoto();
        rig.Step(3);
        rig.Dialogs.WasShared = true;
        // SaveAndClose is not used here, as it presses the notice's button; the notice has to be
        // still up to be read.
        rig.Answer();
        var notice = rig.Scene.shareRewardDialog!;
        Assert.True(notice.IsShowing);
        Assert.Equal("2", notice.rewardTicketCountText!.Value);
    }

    [Fact]
    public void A_gallery_that_cannot_be_asked_keeps_the_album_copy_and_the_photo_counts_as_saved()
    {
        using var rig = new CameraRig();
        // Only the storage permission stays undetermined; the others are granted, so the camera
        // itself opens as usual.
        rig.App.Host.Answer("GetPermissionState", a => Convert.ToInt32(a[0]) == (int)PermissionType.WriteExternalStorage ? (int)PermissionState.Undetermined : (int)PermissionState.Granted);
        rig.TakePhoto();
        rig.Scene.SavePhoto();
        rig.Step(3);
        Assert.Equal("保存が完了しました", rig.DialogTexts()[0]);
        Assert.Single(rig.Save.SavedImageFilePathList);
        rig.Scene.SavePhoto(); // a second press while it is shown saves nothing more
        rig.Step(2);
        Assert.Single(rig.Save.SavedImageFilePathList);
        // The stored path leads to a real file, so the album copy was written although the gallery
        // could not be asked.
        Assert.True(File.Exists(SaveSystem.SaveDataPath + rig.Save.SavedImageFilePathList[0]));
    }

    [Fact]
    public void A_full_disk_says_so_and_leaves_no_file_and_no_entry()
    {
        using var rig = new CameraRig();
        // WriteFile is static and shared by the whole process. The finally block puts it back even
        // when an assertion fails, or every later save in the run would throw as well.
        var write = PhotoIOSystem.WriteFile;
        PhotoIOSystem.WriteFile = (path, bytes) =>
        {
            // the first part reaches the disk, then it is full
            File.WriteAllBytes(path + ".tmp", bytes[..(bytes.Length / 2)]);
            File.Delete(path + ".tmp");
            // The hex value is larger than int.MaxValue, so the constant needs unchecked to be
            // cast to int.
            throw new IOException("No space left on device", unchecked((int)0x8007001C));
        };
        try
        {
            rig.TakePhoto();
            rig.Scene.SavePhoto();
            rig.Step(3);
            Assert.Equal(DialogSystem.Layout.TitleContent, rig.DialogLayout);
            Assert.Equal(["保存に失敗しました", "アルバムがいっぱいになっているか\nストレージに十分な空き領域がない\n可能性があります。"], rig.DialogTexts());
            // The entry may be added only after the write has succeeded; otherwise the album would
            // list a photo that has no file.
            Assert.Empty(rig.Save.SavedImageFilePathList);
            var album = Path.Combine(SaveSystem.SaveDataPath, "Photo");
            Assert.Empty(Directory.Exists(album) ? Directory.GetFiles(album) : []);
            var gallery = DesktopGallery.Folder(DesktopEnvironment.Current);
            Assert.Empty(Directory.Exists(gallery) ? Directory.GetFiles(gallery) : []);
            rig.Answer();
            Assert.False(rig.Scene.IsConfirming);
            Assert.True(rig.Back.IsOpen);
            Assert.Empty(rig.Popups);
        }
        finally { PhotoIOSystem.WriteFile = write; }
    }

    [Fact]
    public void A_camera_pulled_out_during_the_timer_is_said_once_and_the_test_picture_finishes_the_photo()
    {
        using var rig = new CameraRig();
        rig.Scene.timerButton!.ChangeTimer();
        rig.Scene.OnShutter();
        rig.Seconds(1);
        rig.Back.Unplug();
        rig.Step();
        Assert.Equal(("カメラを認識できませんでした", ""), rig.Popups.Single());
        Assert.IsType<TestPictureCamera>(rig.Background.WebcamTexture!.Source);
        Assert.True(rig.Scene.selfTimerActive);
        // The timer goes on without the real camera. 300 frames are about five seconds, well over
        // the two that remain.
        Assert.True(rig.App.Session.StepUntil(() => rig.Scene.IsConfirming, 300));
        rig.Scene.SavePhoto();
        rig.Step(3);
        Assert.Equal("保存が完了しました", rig.DialogTexts()[0]);
        rig.Answer();
        // Still the one popup from the unplugging: taking and saving the photo with the test
        // picture must not report the camera again.
        Assert.Single(rig.Popups);
        // plugged in again, it is back at the next start
        rig.Background.SwitchCamera();
        rig.Step(2);
        rig.Background.SwitchCamera();
        rig.Step(2);
        Assert.True(rig.Back.IsOpen);
        Assert.Single(rig.Popups);
    }

    [Fact]
    public void After_a_hundred_photos_one_camera_and_one_live_texture_remain()
    {
        using var rig = new CameraRig();
        for (int i = 0; i < 100; i++)
        {
            rig.Back.Frame(new Color32((byte)i, 80, 160, 255));
            rig.Step();
            rig.TakePhoto();
            // Photos 0, 10, up to 90 are saved, ten in all, and the other ninety discarded, so
            // both ways back to the live view are repeated.
            if (i % 10 == 0)
            {
                rig.Scene.SavePhoto();
                rig.Step(3);
                rig.Answer();
            }
            else rig.Scene.CancelSavePhoto();
            rig.Step();
        }
        // Each photo closes the camera and the return to the live view opens it again, so openings
        // lead closings by exactly one: the camera that is open now.
        Assert.Equal(rig.Back.Opened - 1, rig.Back.Closed);
        Assert.True(rig.Back.IsOpen);
        // Sinks also holds textures of earlier openings. One that still has its Texture was not
        // released, so only the background's own may remain.
        var live = rig.Back.Sinks.Where(s => s.Texture != null).ToList();
        Assert.Single(live);
        Assert.Same(rig.Background.WebcamTexture, live[0]);
        Assert.Equal(10, rig.Save.SavedImageFilePathList.Count);
    }

    [Fact]
    public void The_camera_tips_play_once_and_the_newer_one_with_the_camera_update()
    {
        // The unlock key is added in setup, so the scene already finds it when it opens and
        // decides which tips to play.
        using var rig = new CameraRig(tips: true, setup: s => s.ProductData.AddItemUnlockKey(Kuon.Data.Master.ProductInfo.Item.Contains.Motion, FaceList.NewFacesKey));
        var played = rig.Save.PlayedTutorialEx;
        Assert.Contains((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.Camera, played);
        Assert.Contains((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.CameraUpdate, played);
    }
}
