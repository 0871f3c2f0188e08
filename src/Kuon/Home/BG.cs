using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Webcam;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Home;

/// <summary>
/// The room behind the character, or the camera's picture in its place (a centred square of it), and the night look.
/// The camera is the first that <see cref="Cameras"/> lists (the machine's webcam, else a generated test picture);
/// one that is lost gives way to the test picture.
/// </summary>
public sealed class BG : Component
{
    public const int PreviewSize = 1024;
    public const string NoCameraTitle = "カメラを認識できませんでした";
    public const string DeniedTitle = "カメラへのアクセスが\n許可されていません";
    public const string DeniedMessage = "背景にカメラ映像を表示するために\nカメラへのアクセスが必要です。\n端末の設定から「Velmo」のアプリが\n端末のカメラへアクセスすることを\n許可してください。";

    /// <summary>The cameras of the device, listed afresh at each start; none when there is no camera. The camera
    /// screen opens its cameras from the same list.</summary>
    public static Func<IReadOnlyList<CameraSource>> Cameras { get; set; } = CameraSources.Present;
    /// <summary>The camera permission (the permission service of the platform unless a test sets it).</summary>
    public static Func<PermissionState> Permission { get; set; } = () => PermissionCheckSystem.Instance.GetPermissionState(PermissionType.Camera);
    /// <summary>System message pop-ups (title, message).</summary>
    public static Action<string, string> Popup { get; set; } = (t, m) => PopupMessageSystem.Instance.PopupMessage(t, m);

    private static bool isActiveCameraMode;
    public GameObject? originalBG, cameraBG;
    public Image? rawImage;
    public Toggle? button;
    public Animator? animator;
    /// <summary>The dark of the room at night, over the room and under the character.</summary>
    public GameObject? nightCover;
    private LiveCamera? live;

    public static bool IsActiveCameraMode => isActiveCameraMode;
    public Texture2D? WebcamTexture => live?.Texture;
    /// <summary>The camera playing now, or null.</summary>
    public LiveCamera? Live => live;

    static BG() => EngineHooks.OnShutdown(() => isActiveCameraMode = false);

    public void SwitchCameraMode()
    {
        bool was = isActiveCameraMode;
        isActiveCameraMode = !isActiveCameraMode;
        if (was) StopCameraMode();
        else StartCoroutine(StartCamera());
    }

    public void ForceOff()
    {
        isActiveCameraMode = false;
        StopCameraMode();
    }

    public void LoadEnd()
    {
        if (!isActiveCameraMode) return;
        StopCameraMode();
        StartCoroutine(StartCamera());
    }

    public void ChangeNight(bool night)
    {
        animator?.SetBool("Night", night);
        nightCover?.SetActive(night);
    }

    private IEnumerator<object?> StartCamera()
    {
        var state = Permission();
        if (state == PermissionState.Undetermined)
        {
            var ask = PermissionCheckSystem.Instance.RequestPermission(PermissionType.Camera);
            while (ask.MoveNext()) yield return ask.Current;
            state = Permission();
        }
        if (state != PermissionState.Granted)
        {
            isActiveCameraMode = false;
            Popup(DeniedTitle, DeniedMessage);
            yield break;
        }
        var cams = Cameras();
        if (cams.Count == 0)
        {
            isActiveCameraMode = false;
            Popup(NoCameraTitle, "");
            yield break;
        }
        if (!Play(cams[0]) && !Play(CameraSources.Standby(cams[0].IsFrontFacing)))
        {
            isActiveCameraMode = false;
            Popup(NoCameraTitle, "");
            yield break;
        }
        cameraBG?.SetActive(true);
        originalBG?.SetActive(false);
        if (button != null) button.IsOn = true;
    }

    private bool Play(CameraSource source)
    {
        live?.Release();
        live = new LiveCamera(source, PreviewSize, PreviewSize, LiveFps);
        if (!live.Play()) { live = null; return false; }
        ShowFrame();
        return true;
    }

    /// <summary>Frames a second asked of the camera.</summary>
    public const int LiveFps = 15;

    private void ShowFrame()
    {
        if (rawImage == null || live?.Texture is not { } tex) return;
        if (rawImage.Sprite?.Texture == tex && rawImage.Sprite.Rect == CropOf(tex.Width, tex.Height)) return;
        rawImage.Sprite = new Sprite(tex, CropOf(tex.Width, tex.Height), new Vector2(0.5f, 0.5f), "Camera");
    }

    protected internal override void Update()
    {
        if (live == null) return;
        if (live.Update())
        {
            // pulled out while showing: say so once, and the test picture carries on
            Popup(NoCameraTitle, "");
            if (!Play(CameraSources.Standby(live.Source.IsFrontFacing))) { ForceOff(); return; }
        }
        ShowFrame();
    }

    /// <summary>The centred square of a frame, in pixels: the sides of a wide frame are cut, the top and bottom of a tall one.</summary>
    public static Rect CropOf(int w, int h) =>
        w >= h ? new Rect((w - h) / 2f, 0, h, h) : new Rect(0, (h - w) / 2f, w, w);

    public void StopCameraMode()
    {
        if (cameraBG != null && !cameraBG.IsDestroyed)
        {
            cameraBG.Transform.LocalEulerAngles = Vector3.Zero;
            cameraBG.Transform.LocalScale = Vector3.One;
            cameraBG.SetActive(false);
        }
        live?.Release();
        live = null;
        if (rawImage != null && !rawImage.IsDestroyed) rawImage.Sprite = null;
        if (originalBG != null && !originalBG.IsDestroyed) originalBG.SetActive(true);
        if (button != null && !button.IsDestroyed) button.IsOn = false;
    }

    protected internal override void OnDestroy() => StopCameraMode();
}
