using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Home;

/// <summary>
/// The room behind the character, or the camera's picture in its place (a centred square of it), and the night look.
/// On this desktop the camera is whatever <see cref="Cameras"/> gives: a generated test picture unless a test sets one.
/// </summary>
public sealed class BG : Component
{
    public const int PreviewSize = 1024;
    public const string NoCameraTitle = "カメラを認識できませんでした";
    public const string DeniedTitle = "カメラへのアクセスが\n許可されていません";
    public const string DeniedMessage = "背景にカメラ映像を表示するために\nカメラへのアクセスが必要です。\n端末の設定から「Velmo」のアプリが\n端末のカメラへアクセスすることを\n許可してください。";

    /// <summary>The cameras of the device as frames; none when there is no camera.</summary>
    public static Func<IReadOnlyList<Func<Texture2D>>> Cameras { get; set; } = () => [TestPicture];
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
    private Texture2D? webcamTexture;

    public static bool IsActiveCameraMode => isActiveCameraMode;
    public Texture2D? WebcamTexture => webcamTexture;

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
        webcamTexture = cams[0]();
        cameraBG?.SetActive(true);
        originalBG?.SetActive(false);
        if (rawImage != null) rawImage.Sprite = new Sprite(webcamTexture, CropOf(webcamTexture.Width, webcamTexture.Height), new Vector2(0.5f, 0.5f), "Camera");
        if (button != null) button.IsOn = true;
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
        webcamTexture = null;
        if (rawImage != null && !rawImage.IsDestroyed) rawImage.Sprite = null;
        if (originalBG != null && !originalBG.IsDestroyed) originalBG.SetActive(true);
        if (button != null && !button.IsDestroyed) button.IsOn = false;
    }

    protected internal override void OnDestroy() => StopCameraMode();

    private static Texture2D? testPicture;

    /// <summary>A camera picture made here: a landscape frame of soft colour bands and a grid, so the crop shows.</summary>
    public static Texture2D TestPicture()
    {
        if (testPicture != null) return testPicture;
        const int w = 640, h = 480;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool grid = x % 80 == 0 || y % 80 == 0;
                byte r = (byte)(120 + 100 * x / w), g = (byte)(150 + 80 * y / h), b = 200;
                px[y * w + x] = grid ? new Color32(255, 255, 255, 255) : new Color32(r, g, b, 255);
            }
        return testPicture = new Texture2D(w, h, px);
    }
}
