/*
 * Checks which calls the device facades send over the plug-in bridge, and what callers get when
 * the activity, a plug-in class or an answer is missing. A BridgeRig installs a recording host,
 * which a callback can prime first; a facade is then created and used, and the recorded lines and
 * the log are compared. Facades feeds two theories that bring a facade up through Make, while
 * Calls pairs an operation with the line it should record. The rig must exist before a facade is
 * touched, and Host.Clear drops the creation calls where just the later ones matter.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Device;

public class BridgeTests
{
    /// <summary>
    /// Start of the line logged when an adapter has no object to call. The method name is appended,
    /// so one method's misses can be counted by themselves.
    /// </summary>
    private const string NotReady = "JavaObjectがまだ初期化されていません : ";

    [Fact]
    public void Without_an_activity_the_launch_alarm_is_minus_one_and_every_call_only_logs()
    {
        // The rig runs this callback before it installs the host, so the activity is already
        // missing when AndroidSystem.Instance is first read.
        using var rig = new BridgeRig(h => h.NoActivity = true);
        var activity = AndroidSystem.Instance.ActivityAdapter;
        Assert.Null(AndroidSystem.Instance.Activity);
        // With nothing to ask, the id is -1 and not the 0 that a plain int value call gives on an
        // empty adapter.
        Assert.Equal(-1, activity.GetLaunchAlarmId());
        activity.ClearAlarmFlags();
        activity.SetShowAds(true);
        Assert.Contains("AndroidActivity初期化失敗", rig.Log.Of(LogLevel.Warning));
        Assert.Equal(1, rig.Log.Count(NotReady + "GetLaunchAlarmId"));
        // ClearAlarmFlags leaves two lines, its bare name and the not-ready line. Both counts are
        // 1, so Count goes by whole lines; matching on a part would give 2 here.
        Assert.Equal(1, rig.Log.Count("ClearAlarmFlags"));
        Assert.Equal(1, rig.Log.Count(NotReady + "ClearAlarmFlags"));
        Assert.Equal(1, rig.Log.Count(NotReady + "SetShowAds"));
        Assert.Empty(rig.Host.Calls);
    }

    [Fact]
    public void The_activity_reports_the_launch_alarm_and_clears_its_flags_and_sets_the_ad_flag_statically()
    {
        using var rig = new BridgeRig(h => h.Answer("GetLaunchAlarmId", 37));
        var activity = AndroidSystem.Instance.ActivityAdapter;
        Assert.Equal(37, activity.GetLaunchAlarmId());
        activity.ClearAlarmFlags();
        activity.SetShowAds(false);
        // The lines come in the order of the calls. SetShowAds has the "static" prefix because it
        // goes out as a static call, while the other two are made on the activity object.
        Assert.Equal(["activity.GetLaunchAlarmId()", "activity.ClearAlarmFlags()", "static activity.SetShowAds(false)"], rig.Host.Lines());
    }

    [Fact]
    public void A_ref_call_on_an_empty_adapter_keeps_the_preset_and_the_value_call_gives_zero()
    {
        using var rig = new BridgeRig();
        // Initialize is left out on purpose: this adapter has no object to call.
        var empty = new AndroidAdapter();
        bool flag = true;
        int number = 7;
        string? text = "kept";
        // The presets differ from the defaults of their types (true, 7 and "kept" against false, 0
        // and null), so a kept value can be told from a reset one.
        empty.CallMethod("Any", ref flag);
        empty.CallMethod("Any", ref number, 1);
        empty.CallMethod("Any", ref text);
        empty.CallStaticMethod("Static", ref number);
        Assert.Equal((true, 7, "kept"), (flag, number, text));
        // The value form has no preset to fall back on and returns the default of its type: 0,
        // false or null.
        Assert.Equal(0, empty.CallMethod<int>("Any"));
        Assert.False(empty.CallMethod<bool>("Any"));
        Assert.Null(empty.CallMethod<string>("Any"));
        // the value form does not test for the object, so only the three ref calls log
        Assert.Equal(3, rig.Log.Count(NotReady + "Any"));
        Assert.Equal(1, rig.Log.Count(NotReady + "Static"));
    }

    [Fact]
    public void A_ref_call_whose_plug_in_answers_nothing_keeps_the_preset()
    {
        using var rig = new BridgeRig();
        var adapter = new AndroidAdapter();
        // Unlike the empty adapter above, this one gets its object, so the calls do reach the
        // host.
        adapter.Initialize("x.Thing");
        bool saved = true;
        // The host has no answer for "Save" yet, so true survives. Once false is registered, the
        // same call overwrites it.
        adapter.CallMethod("Save", ref saved);
        Assert.True(saved);
        rig.Host.Answer("Save", false);
        adapter.CallMethod("Save", ref saved);
        Assert.False(saved);
    }

    [Fact]
    public void The_static_adapter_logs_its_own_line_without_a_class()
    {
        using var rig = new BridgeRig(h => h.MissingClasses.Add("x.Static"));
        var adapter = new AndroidStaticAdapter();
        adapter.Initialize("x.Static");
        // The value must still be -1 after the call, which shows that a ref call without a class
        // does not write to its argument.
        int preset = -1;
        adapter.CallStaticMethod("Count", ref preset);
        adapter.CallStaticMethod("Go");
        Assert.Equal(-1, preset);
        // This text speaks of the class where NotReady speaks of the object, so that constant
        // cannot be used here.
        Assert.Equal(1, rig.Log.Count("JavaClassがまだ初期化されていません : Count"));
        Assert.Equal(1, rig.Log.Count("JavaClassがまだ初期化されていません : Go"));
    }

    /// <summary>
    /// Pairs each facade with the class its plug-in object is made from. Rows carry names and not
    /// instances, so that nothing is created before a test has its rig. A new row also needs an arm
    /// in Make, which throws for a name it does not know.
    /// </summary>
    public static IEnumerable<object[]> Facades()
    {
        yield return [nameof(BacklightSystem), "jp.tovarindo.velmoruo.backlight.Backlight"];
        yield return [nameof(BatterySystem), "jp.tovarindo.velmoruo.battery.Battery"];
        yield return [nameof(CameraSystem), "jp.tovarindo.velmoruo.camera.CameraViewer"];
        yield return [nameof(ClipboardSystem), "jp.tovarindo.velmoruo.clipboard.Clipboard"];
        yield return [nameof(ExternalStorageIOSystem), "jp.tovarindo.velmoruo.externalstorageio.ExternalStorageIO"];
        yield return [nameof(FaceDetectionSystem), "jp.tovarindo.velmoruo.facedetector.FaceDetection"];
        yield return [nameof(NotificationSystem), "jp.tovarindo.velmoruo.notification.Notification"];
        yield return [nameof(PermissionCheckSystem), "jp.tovarindo.velmoruo.permissioncheck.PermissionCheck"];
        yield return [nameof(PlayShutterSoundSystem), "jp.tovarindo.velmoruo.playshuttersound.PlayShutterSound"];
        yield return [nameof(PopupMessageSystem), "jp.tovarindo.velmoruo.popupmessage.PopupMessage"];
        yield return [nameof(SNSSystem), "jp.tovarindo.velmoruo.sns.SNS"];
        yield return [nameof(VibrateSystem), "jp.tovarindo.velmoruo.vibrate.Vibrate"];
        yield return [nameof(AndroidCalendarManager), "jp.tovarindo.velmoruo.calendarmanager.CalendarManager"];
    }

    /// <summary>
    /// Brings a facade up for its effect on the host and drops the result. NotificationSystem and
    /// SNSSystem are components and need an object from the rig, AndroidCalendarManager is built
    /// with its constructor, and the others come up when their static Instance is read.
    /// </summary>
    private static void Make(BridgeRig rig, string facade)
    {
        // The discard gives the switch no target type, so the cast in the first arm supplies
        // object as the common type of these unrelated classes.
        _ = facade switch
        {
            nameof(BacklightSystem) => (object)BacklightSystem.Instance,
            nameof(BatterySystem) => BatterySystem.Instance,
            nameof(CameraSystem) => CameraSystem.Instance,
            nameof(ClipboardSystem) => ClipboardSystem.Instance,
            nameof(ExternalStorageIOSystem) => ExternalStorageIOSystem.Instance,
            nameof(FaceDetectionSystem) => FaceDetectionSystem.Instance,
            nameof(NotificationSystem) => rig.Component<NotificationSystem>(),
            nameof(PermissionCheckSystem) => PermissionCheckSystem.Instance,
            nameof(PlayShutterSoundSystem) => PlayShutterSoundSystem.Instance,
            nameof(PopupMessageSystem) => PopupMessageSystem.Instance,
            nameof(SNSSystem) => rig.Component<SNSSystem>(),
            nameof(VibrateSystem) => VibrateSystem.Instance,
            nameof(AndroidCalendarManager) => new AndroidCalendarManager(),
            _ => throw new ArgumentException(facade),
        };
    }

    [Theory]
    [MemberData(nameof(Facades))]
    public void Each_facade_makes_its_plug_in_object_and_then_hands_it_the_activity(string facade, string className)
    {
        using var rig = new BridgeRig();
        // Fetching the handle records no call, so the two counted below are the facade's own.
        var activity = rig.Activity;
        Make(rig, facade);
        Assert.Equal(2, rig.Host.Calls.Count);
        // Compared as text, so that the two argument lists need not be the same object.
        Assert.Equal(new PluginCall(PluginCallKind.Create, className, "", []).ToString(), rig.Host.Calls[0].ToString());
        var init = rig.Host.Calls[1];
        Assert.Equal((PluginCallKind.Call, className, "Initialize"), (init.Kind, init.ClassName, init.Method));
        // Single also proves that Initialize got exactly one argument; Same demands the very
        // handle read above, not an equal one.
        Assert.Same(activity, Assert.Single(init.Args));
    }

    [Theory]
    [MemberData(nameof(Facades))]
    public void Without_its_plug_in_class_a_facade_still_comes_up_and_logs_the_bridge_line(string facade, string className)
    {
        // Just this row's class is missing. Bringing the facade up must not throw, and the
        // Initialize call, finding no object, leaves exactly one line.
        using var rig = new BridgeRig(h => h.MissingClasses.Add(className));
        Make(rig, facade);
        Assert.Equal(1, rig.Log.Count(NotReady + "Initialize"));
    }

    /// <summary>
    /// Each row holds an operation and the line the host should record; an empty string means that
    /// no call goes out. The operations are lambdas, so Instance is read when the test runs them,
    /// after its rig is up, and not while the rows are listed.
    /// </summary>
    public static IEnumerable<object[]> Calls()
    {
        const string N = "jp.tovarindo.velmoruo.notification.Notification.";
        // The time is sent as six numbers from year to second, followed by the repeat as a number:
        // 4 for Day here, 0 for None in the next row.
        yield return [(Action)(() => NotificationSystem.Instance!.SetNotification(12, "アラーム", "お薬の時間", new DateTime(2026, 4, 2, 7, 30, 5), NotificationSystem.Repeat.Day, "alarm_03")),
            N + "SetNotification(12, \"アラーム\", \"お薬の時間\", 2026, 4, 2, 7, 30, 5, 4, \"alarm_03\")"];
        yield return [(Action)(() => NotificationSystem.Instance!.SetNotification(91, "天気", "明日は雨", new DateTime(2026, 12, 31, 23, 59, 0), NotificationSystem.Repeat.None, "a")),
            N + "SetNotification(91, \"天気\", \"明日は雨\", 2026, 12, 31, 23, 59, 0, 0, \"a\")"];
        yield return [(Action)(() => NotificationSystem.Instance!.CancelNotification(15)), N + "CancelNotification(15)"];
        yield return [(Action)(() => NotificationSystem.Instance!.ClearReceivedNotification()), N + "ClearReceivedNotification()"];
        // Cancelling everything sends nothing to the plug-in, so the row expects no line.
        yield return [(Action)(() => NotificationSystem.Instance!.CancelAllNotification()), ""];
        yield return [(Action)(() => BacklightSystem.Instance.SetBacklight(false)), "jp.tovarindo.velmoruo.backlight.Backlight.SetBacklight(false)"];
        // The plug-in's method names differ from the C# ones: GetBatteryStatus goes out as
        // BatteryState and GetBatteryLevel as BatteryLevel.
        yield return [(Action)(() => BatterySystem.Instance.Battery!.GetBatteryStatus()), "jp.tovarindo.velmoruo.battery.Battery.BatteryState()"];
        yield return [(Action)(() => BatterySystem.Instance.Battery!.GetBatteryLevel()), "jp.tovarindo.velmoruo.battery.Battery.BatteryLevel()"];
        yield return [(Action)(() => BatterySystem.Instance.Battery!.EnableDisplaySleep(true)), "jp.tovarindo.velmoruo.battery.Battery.EnableDisplaySleep(true)"];
        // Disposing the battery is passed on as a plug-in call named "Finalize".
        yield return [(Action)(() => ((IDisposable)BatterySystem.Instance.Battery!).Dispose()), "jp.tovarindo.velmoruo.battery.Battery.Finalize()"];
        yield return [(Action)(() => CameraSystem.Instance.Show()), "jp.tovarindo.velmoruo.camera.CameraViewer.StartCamera()"];
        yield return [(Action)(() => CameraSystem.Instance.Hide()), "jp.tovarindo.velmoruo.camera.CameraViewer.StopCamera()"];
        yield return [(Action)(() => ClipboardSystem.Instance.SetText("コード123")), "jp.tovarindo.velmoruo.clipboard.Clipboard.SetText(\"コード123\")"];
        yield return [(Action)(() => FaceDetectionSystem.Instance.DetectFace("/p/a.jpg")), "jp.tovarindo.velmoruo.facedetector.FaceDetection.DetectFace(\"/p/a.jpg\")"];
        yield return [(Action)(() => PermissionCheckSystem.Instance.OpenPermissionSettings()), "jp.tovarindo.velmoruo.permissioncheck.PermissionCheck.OpenApplicationSettings()"];
        // Enum values are sent as their number, 3 for Mic.
        yield return [(Action)(() => PermissionCheckSystem.Instance.GetPermissionState(PermissionType.Mic)), "jp.tovarindo.velmoruo.permissioncheck.PermissionCheck.GetPermissionState(3)"];
        yield return [(Action)(() => PlayShutterSoundSystem.Instance.PlayShutterSound()), "jp.tovarindo.velmoruo.playshuttersound.PlayShutterSound.PlayShutterSound()"];
        yield return [(Action)(() => PlayShutterSoundSystem.Instance.ReleaseResource()), "jp.tovarindo.velmoruo.playshuttersound.PlayShutterSound.Release()"];
        yield return [(Action)(() => PopupMessageSystem.Instance.PopupMessage("写真の保存に失敗しました", "")), "jp.tovarindo.velmoruo.popupmessage.PopupMessage.PopupMessage(\"写真の保存に失敗しました\", \"\")"];
        const string E = "jp.tovarindo.velmoruo.externalstorageio.ExternalStorageIO.";
        // The last argument is not passed on. Byte arrays are recorded by their length, so the
        // three bytes show as byte[3].
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg", new byte[3], true, null)),
            E + "SaveJpegImageFile(\"a.jpg\", byte[3], true)"];
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.PngImage, "b.png", new byte[5], false, null)),
            E + "SavePngImageFile(\"b.png\", byte[5], false)"];
        // The cast makes a file type other than the two images; nothing is sent for it and nothing
        // is thrown.
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.WriteFileToExternalStorage((ExternalStorageIOSystem.FileType)7, "c.gif", new byte[1], true, null)), ""];
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg")), E + "ReadJpegImageFile(\"a.jpg\")"];
        // Reading is passed on for Jpeg but not for Png, although both can be written.
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.PngImage, "b.png")), ""];
        yield return [(Action)(() => ExternalStorageIOSystem.Instance.DeleteFile("a.jpg")), E + "DeleteFile(\"a.jpg\")"];
        // The text and its tags travel as one string with a line break before each tag; the final
        // null is not sent.
        yield return [(Action)(() => SNSSystem.Instance!.Share("本文", ["#a", "#b"], "/p/s.png", null)), "jp.tovarindo.velmoruo.sns.SNS.Share(\"本文\n#a\n#b\", \"/p/s.png\")"];
        // The type is turned into the number that is sent, 100 for Short. The cast value 1 in the
        // next row sends nothing.
        yield return [(Action)(() => VibrateSystem.Instance.Vibrate(VibrateSystem.Type.Short)), "jp.tovarindo.velmoruo.vibrate.Vibrate.Vibrate(100)"];
        yield return [(Action)(() => VibrateSystem.Instance.Vibrate((VibrateSystem.Type)1)), ""];
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_calls_its_plug_in_method_with_the_arguments_in_order(Action operation, string expected)
    {
        using var rig = new BridgeRig();
        // The two component services must be on an object before the rows read their Instance.
        rig.Component<NotificationSystem>();
        rig.Component<SNSSystem>();
        // Reading these instances makes the facades create their plug-in objects and call
        // Initialize now. The Clear that follows removes those calls; without this step they would
        // show up beside the operation's own line.
        _ = (BacklightSystem.Instance, BatterySystem.Instance, CameraSystem.Instance, ClipboardSystem.Instance, FaceDetectionSystem.Instance,
            PermissionCheckSystem.Instance, PlayShutterSoundSystem.Instance, PopupMessageSystem.Instance, ExternalStorageIOSystem.Instance, VibrateSystem.Instance);
        rig.Host.Clear();
        operation();
        // The whole list is compared, so an extra call fails the test as surely as a missing one.
        Assert.Equal(expected == "" ? [] : new[] { expected }, rig.Host.Lines());
    }

    [Fact]
    public void Gallery_results_come_back_and_a_missing_plug_in_object_keeps_their_presets()
    {
        // A using block and not a declaration, so that this rig is disposed before the second one
        // installs its own host.
        using (var rig = new BridgeRig(h =>
               {
                   h.Answer("SaveJpegImageFile", true);
                   h.Answer("ReadJpegImageFile", new byte[] { 9 });
                   h.Answer("DeleteFile", true);
               }))
        {
            var io = ExternalStorageIOSystem.Instance;
            Assert.True(io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg", [1], true, null));
            Assert.Equal(new byte[] { 9 }, io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg"));
            Assert.True(io.DeleteFile("a.jpg"));
            // a plug-in without the clean-up methods reports nothing to clean
            Assert.Null(io.GetGabagePhotos());
            Assert.False(io.CleanGabagePhoto());
        }
        // The same calls are made with the class missing, and each falls back to its preset:
        // false, null and false.
        using (var rig = new BridgeRig(h => h.MissingClasses.Add(AndroidExternalStorageIOManipulator.ClassName)))
        {
            var io = ExternalStorageIOSystem.Instance;
            Assert.False(io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg", [1], true, null));
            Assert.Null(io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg"));
            Assert.False(io.DeleteFile("a.jpg"));
            // The line names the plug-in method SaveJpegImageFile, not the facade method that was
            // called.
            Assert.Equal(1, rig.Log.Count(NotReady + "SaveJpegImageFile"));
        }
    }

    [Fact]
    public void Battery_values_are_the_plug_in_answers_and_zero_without_the_object()
    {
        // The plug-in's own -1 is passed on unchanged, which keeps it apart from the 0 that is
        // read when there is no object.
        using (var rig = new BridgeRig(h => { h.Answer("BatteryState", -1); h.Answer("BatteryLevel", 64); }))
        {
            var b = BatterySystem.Instance.Battery!;
            Assert.Equal((-1, 64), (b.GetBatteryStatus(), b.GetBatteryLevel()));
        }
        using (var rig = new BridgeRig(h => h.MissingClasses.Add(AndroidBattery.ClassName)))
        {
            var b = BatterySystem.Instance.Battery!;
            Assert.Equal((0, 0), (b.GetBatteryStatus(), b.GetBatteryLevel()));
        }
    }

    /// <summary>
    /// Runs a permission request as a coroutine and sets Done when it has ended, which is how the
    /// tests learn of the end.
    /// </summary>
    private sealed class Runner : Component
    {
        public bool Done;
        public IEnumerator<object?> Run(IEnumerator<object?> inner)
        {
            // The engine runs the yielded enumerator to its end before it resumes here, so Done
            // cannot be set early.
            yield return inner;
            Done = true;
        }
    }

    [Fact]
    public void A_permission_already_granted_asks_nothing_more()
    {
        using var rig = new BridgeRig(h => h.Answer("GetPermissionState", (int)PermissionState.Granted));
        var permissions = PermissionCheckSystem.Instance;
        // Creating the facade has already recorded its Create and Initialize calls; they are
        // dropped so that the request's calls stand alone.
        rig.Host.Clear();
        var runner = rig.Component<Runner>();
        runner.StartCoroutine(runner.Run(permissions.RequestPermission(PermissionType.Camera)));
        // One frame is enough, as a granted permission leaves nothing to wait for.
        rig.Session.Step();
        Assert.True(runner.Done);
        // Camera is sent as 0. The state is queried and no request follows.
        Assert.Equal(["jp.tovarindo.velmoruo.permissioncheck.PermissionCheck.GetPermissionState(0)"], rig.Host.Lines());
    }

    [Fact]
    public void A_permission_request_waits_frame_by_frame_while_the_plug_in_is_asking()
    {
        int asked = 0;
        using var rig = new BridgeRig(h =>
        {
            h.Answer("GetPermissionState", (int)PermissionState.Undetermined);
            // The function is run for each poll. The count goes 1, 2, 3, so the answers are true,
            // true, false and the third poll ends the wait.
            h.Answer("IsRequesetPermissionRunning", _ => ++asked < 3);
        });
        var permissions = PermissionCheckSystem.Instance;
        rig.Host.Clear();
        var runner = rig.Component<Runner>();
        runner.StartCoroutine(runner.Run(permissions.RequestPermission(PermissionType.Mic)));
        // The limit of 10 steps makes a request that does not end fail the test and not hang it.
        Assert.True(rig.Session.StepUntil(() => runner.Done, 10));
        const string P = "jp.tovarindo.velmoruo.permissioncheck.PermissionCheck.";
        // One state query, one request, then the three polls answered true, true, false. Answers
        // are looked up by method name, so the spelling "Requeset" has to match here and in the
        // setup.
        Assert.Equal([P + "GetPermissionState(3)", P + "RequesetPermission(3)", P + "IsRequesetPermissionRunning(3)",
            P + "IsRequesetPermissionRunning(3)", P + "IsRequesetPermissionRunning(3)"], rig.Host.Lines());
        // Asked after the lines are compared, because this query records a call of its own. The
        // state is still Undetermined: the end of the wait does not mean that the permission was
        // granted.
        Assert.Equal(PermissionState.Undetermined, permissions.GetPermissionState(PermissionType.Mic));
    }
}
