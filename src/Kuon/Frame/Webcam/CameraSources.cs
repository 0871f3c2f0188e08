namespace Kuon.Frame.Webcam;

/// <summary>The cameras a screen may open: the machine's webcams, else a test picture as a back and a front camera.</summary>
public static class CameraSources
{
    public static readonly TestPictureCamera BackTestPicture = new(front: false);
    public static readonly TestPictureCamera FrontTestPicture = new(front: true);

    /// <summary>Listed again at each call, so a camera plugged in since shows up.</summary>
    public static IReadOnlyList<CameraSource> Present()
    {
        var webcams = FlashCapCamera.List();
        return webcams.Count > 0 ? webcams : [BackTestPicture, FrontTestPicture];
    }

    /// <summary>The test picture facing the same way, for a camera that was lost.</summary>
    public static CameraSource Standby(bool front) => front ? FrontTestPicture : BackTestPicture;
}
