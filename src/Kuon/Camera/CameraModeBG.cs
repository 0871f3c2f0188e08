using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Webcam;
using Kuon.Home;
using Kuon.Option;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Camera;

/// <summary>
/// The camera screen's background: the live camera (its centred square, turned upright, mirrored for a front
/// camera among several), or the photo just taken. The cameras are the ones <see cref="BG.Cameras"/> lists; a
/// camera lost while showing is said once and the test picture facing the same way carries on.
/// </summary>
public sealed class CameraModeBG : Component
{
    public const int CameraPreviewSizeW = 1024;
    public const int CameraPreviewSizeH = 1024;
    public const int CameraFps = 15;
    public const string CameraPermissionFailTitle = "カメラへのアクセスが\n許可されていません";
    public const string CameraPermissionFail = "撮影をするために\nカメラへのアクセスが必要です。\n端末の設定から「Velmo」のアプリが\n端末のカメラへアクセスすることを\n許可してください。";
    public const string NoCameraTitle = BG.NoCameraTitle;

    public Image? rawImage;
    /// <summary>The colour the filter adds to the live picture.</summary>
    public Color addColor = new(30 / 255f, 30 / 255f, 30 / 255f, 1);
    public OptionSlider? beautyLevelSlider;
    /// <summary>The look given to the live frames (gamma, the added colour, off for a photo).</summary>
    public CameraFilter material = new();
    public RectTransform? rectTransform;
    /// <summary>Names the camera on show.</summary>
    public Text? cameraName;
    public bool isFrontCamera = true;
    public bool isManualFocusMode;

    private LiveCamera? webcamTexture;
    private Coroutine? startRoutine;
    private Texture2D? photo;
    private bool lostTold;

    /// <summary>The camera playing now, or null.</summary>
    public LiveCamera? WebcamTexture => webcamTexture;
    /// <summary>The part of the texture shown, 0 to 1 with (0, 0) at the lower left, as the layout sets it.</summary>
    public Rect UvRect { get; private set; } = new(0, 0, 1, 1);
    /// <summary>Cameras opened since the screen opened, in order (the screen keeps one open at a time).</summary>
    public int CamerasOpened { get; private set; }

    private static float ScreenW => Canvas()?.Size.X ?? 720;
    private static float ScreenH => Canvas()?.Size.Y ?? 1280;
    private static Canvas? Canvas() => EngineObject.FindObjectOfType<CameraModeScene>()?.canvas;

    public void Init()
    {
        float w = ScreenW, h = ScreenH;
        if (rectTransform != null) rectTransform.SizeDelta = new Vector2(h, h);
        SetUv(new Rect(0, (1 - w / h) / 2, 1, w / h));
        material.SetFloat(CameraFilter.OneWidth, 1 / h);
        material.SetFloat(CameraFilter.OneHeight, 1 / h);
        OnChangeBeautyLevel(SaveSystem.Instance?.SaveData?.LastBeautyLevel ?? 0.5f);
        beautyLevelSlider?.SetValueWithoutNotify(SaveSystem.Instance?.SaveData?.LastBeautyLevel ?? 0.5f);
        isFrontCamera = !isFrontCamera;
        StartCamera();
    }

    public void SwitchCamera()
    {
        isFrontCamera = !isFrontCamera;
        StartCamera();
    }

    public void StartCamera()
    {
        if (rawImage != null) { rawImage.Texture = null; rawImage.Color = Color.White; }
        material.Color = addColor;
        material.SetFloat(CameraFilter.Disable, 0);
        if (startRoutine != null) StopCoroutine(startRoutine);
        startRoutine = StartCoroutine(SetUpCamera());
    }

    private IEnumerator<object?> SetUpCamera()
    {
        StopCamera();
        var ask = PermissionCheckSystem.Instance.RequestPermission(PermissionType.Camera);
        while (ask.MoveNext()) yield return ask.Current;
        if (BG.Permission() != PermissionState.Granted)
        {
            BG.Popup(CameraPermissionFailTitle, CameraPermissionFail);
            startRoutine = null;
            yield break;
        }
        var devices = BG.Cameras();
        if (devices.Count == 0)
        {
            BG.Popup(NoCameraTitle, "");
            startRoutine = null;
            yield break;
        }
        bool opened = false;
        if (devices.Count > 1 && isFrontCamera)
        {
            // the last front camera in the list, and only it: each one opened would hold its device
            var front = devices.LastOrDefault(d => d.IsFrontFacing);
            if (front != null) opened = Open(front, mirrored: true) || Open(CameraSources.Standby(true), mirrored: true);
        }
        if (!opened) opened = Open(devices[0], mirrored: false) || Open(CameraSources.Standby(devices[0].IsFrontFacing), mirrored: false);
        startRoutine = null;
        if (!opened) BG.Popup(NoCameraTitle, "");
    }

    private bool Open(CameraSource source, bool mirrored)
    {
        var cam = new LiveCamera(source, CameraPreviewSizeW, CameraPreviewSizeH, CameraFps, material);
        if (!cam.Play()) return false;
        webcamTexture = cam;
        CamerasOpened++;
        lostTold = false;
        if (rawImage != null) rawImage.Texture = cam.Texture;
        int angle = source.VideoRotationAngle;
        Transform.LocalEulerAngles = new Vector3(0, 0, mirrored ? angle : -angle);
        Transform.LocalScale = mirrored ? new Vector3(-1, 1, 1) : Vector3.One;
        SetUv(CentredSquare(cam.Width, cam.Height));
        if (cameraName != null) cameraName.Value = source.Name;
        return true;
    }

    /// <summary>The centred square of a frame as a texture rectangle: a wide frame loses its sides, a tall one its top and bottom.</summary>
    public static Rect CentredSquare(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rect(0, 0, 1, 1);
        if (width >= height)
        {
            float r = height / (float)width;
            return new Rect((1 - r) / 2, 0, r, 1);
        }
        float q = width / (float)height;
        return new Rect(0, (1 - q) / 2, 1, q);
    }

    private void SetUv(Rect uv)
    {
        UvRect = uv;
        if (rawImage?.Texture is not { } tex) return;
        // the image wants pixels with y down; the rectangle has (0, 0) at the lower left
        rawImage.Source = new Rect(uv.X * tex.Width, (1 - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
    }

    public void StopCamera()
    {
        webcamTexture?.Release();
        webcamTexture = null;
    }

    protected internal override void Update()
    {
        var cam = webcamTexture;
        if (cam == null) return;
        if (cam.Update())
        {
            // pulled out: said once, and the test picture facing the same way carries on
            webcamTexture = null;
            cam.Release();
            if (!lostTold) BG.Popup(NoCameraTitle, "");
            lostTold = true;
            bool mirrored = Transform.LocalScale.X < 0;
            Open(CameraSources.Standby(cam.Source.IsFrontFacing), mirrored);
            lostTold = true;
            return;
        }
        if (rawImage != null && rawImage.Texture != cam.Texture) { rawImage.Texture = cam.Texture; SetUv(UvRect); }
    }

    /// <summary>Shows the photo in place of the camera: decoded from its JPEG, upright and whole, unfiltered.</summary>
    public void OverrideTexture(byte[] jpeg)
    {
        photo?.Destroy();
        photo = Texture2D.Decode(jpeg, ".jpg");
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        if (rawImage != null) { rawImage.Texture = photo; rawImage.Color = Color.White; }
        if (rectTransform != null) rectTransform.SizeDelta = new Vector2(ScreenW - 2, ScreenW - 2);
        SetUv(new Rect(0, 0, 1, 1));
        material.Color = Color.Black;
        material.SetFloat(CameraFilter.Disable, 1);
    }

    /// <summary>The background goes back to the full height for the camera.</summary>
    public void EndOverride()
    {
        photo?.Destroy();
        photo = null;
        if (rectTransform != null) rectTransform.SizeDelta = new Vector2(ScreenH, ScreenH);
    }

    public void OnChangeBeautyLevel(float level)
    {
        if (!float.IsFinite(level) || level < 0 || level > 1)
        {
            Debug.WithLogOn(() => Debug.LogWarning($"Beauty level {level} is outside 0 to 1 and is clamped"));
            level = float.IsFinite(level) ? Math.Clamp(level, 0, 1) : 0.5f;
        }
        if (SaveSystem.Instance?.SaveData is { } save) save.LastBeautyLevel = level;
        material.SetFloat(CameraFilter.Gamma, 1 - 0.55f * level);
    }

    /// <summary>Taps on the picture set the focus point only where a camera can be focused by hand; webcams focus themselves.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (!isManualFocusMode || webcamTexture == null) return;
        Debug.Log("manual focus: not available on this camera");
    }

    protected internal override void OnDestroy()
    {
        StopCamera();
        photo?.Destroy();
        photo = null;
    }
}
