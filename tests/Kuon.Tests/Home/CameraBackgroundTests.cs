/*
 * Checks the camera background of the home: how a frame is cropped, how the mode is switched and
 * kept across a scene change, and what happens when the camera cannot be used. BG reaches
 * permission, camera list and popup through static delegates, which the tests replace. Scope puts
 * them back afterwards, so one test's replacements do not reach the next.
 */
using Kuon.Engine.Content;
using Kuon.Frame.Device;
using Kuon.Home;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Tests.Home;

public class CameraBackgroundTests
{
    /// <summary>
    /// The side is the shorter edge and the rest is split evenly: 640 by 480 gives a side of 480
    /// and x = (640 - 480) / 2 = 80.
    /// </summary>
    public static TheoryData<int, int, Rect> Crops => new()
    {
        { 640, 480, new Rect(80, 0, 480, 480) },
        { 480, 640, new Rect(0, 80, 480, 480) }, // a portrait frame loses its top and bottom
        { 512, 512, new Rect(0, 0, 512, 512) },
    };

    [Theory, MemberData(nameof(Crops))]
    public void The_camera_shows_the_centred_square_of_its_frame(int w, int h, Rect crop) => Assert.Equal(crop, BG.CropOf(w, h));

    /// <summary>
    /// The fields take the current delegates before the constructor body replaces the popup, so
    /// Dispose restores what was there before this scope.
    /// </summary>
    private sealed class Scope : IDisposable
    {
        private readonly Func<PermissionState> permission = BG.Permission;
        private readonly Func<IReadOnlyList<Kuon.Frame.Webcam.CameraSource>> cameras = BG.Cameras;
        private readonly Action<string, string> popup = BG.Popup;
        public readonly List<(string Title, string Message)> Popups = new();
        public Scope() => BG.Popup = (t, m) => Popups.Add((t, m));
        public void Dispose() { BG.Permission = permission; BG.Cameras = cameras; BG.Popup = popup; }
    }

    [Fact]
    public void The_camera_background_replaces_the_room_and_comes_back_on_the_next_visit()
    {
        // Declared before the harness and therefore disposed after it, so the home is closed while
        // the replaced popup is still in place.
        using var scope = new Scope();
        using var h = new HomeHarness();
        var bg = h.Scene.bg!;
        bg.SwitchCameraMode();
        h.Rig.Step(2);
        Assert.True(BG.IsActiveCameraMode);
        Assert.True(bg.cameraBG!.ActiveSelf);
        Assert.False(bg.originalBG!.ActiveSelf);
        // A 1280 by 720 frame gives a square of 720 that starts at x = 280.
        Assert.Equal(BG.CropOf(1280, 720), bg.rawImage!.Sprite!.Rect);
        // Goes to another scene and back. The background is then read again from h.Scene, since
        // the earlier reference belongs to the scene that was left.
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Kuon.Demo.DemoScene.SceneName);
        Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(Kuon.Demo.DemoScene.SceneName), 600));
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, GameScene.SceneName);
        h.WaitForHome();
        Assert.True(h.Scene.bg!.cameraBG!.ActiveSelf);
        h.Scene.bg.SwitchCameraMode();
        Assert.False(h.Scene.bg.cameraBG.ActiveSelf);
        Assert.True(h.Scene.bg.originalBG!.ActiveSelf);
        Assert.Empty(scope.Popups);
    }

    [Fact]
    public void A_refused_permission_and_a_missing_camera_say_so_and_leave_the_room()
    {
        using var scope = new Scope();
        using var h = new HomeHarness();
        var bg = h.Scene.bg!;
        BG.Permission = () => PermissionState.Denied;
        bg.SwitchCameraMode();
        h.Rig.Step(2);
        Assert.Equal((BG.DeniedTitle, BG.DeniedMessage), scope.Popups.Single());
        Assert.Equal("カメラへのアクセスが\n許可されていません", BG.DeniedTitle);
        Assert.False(BG.IsActiveCameraMode);
        Assert.True(bg.originalBG!.ActiveSelf);
        // Permission is now granted and the list is empty, which reaches the second failure. Its
        // popup is the last in the list, after the one for the refusal.
        BG.Permission = () => PermissionState.Granted;
        BG.Cameras = () => [];
        bg.SwitchCameraMode();
        h.Rig.Step(2);
        Assert.Equal(("カメラを認識できませんでした", ""), scope.Popups[^1]);
        Assert.False(BG.IsActiveCameraMode);
        Assert.False(bg.cameraBG!.ActiveSelf);
    }
}
