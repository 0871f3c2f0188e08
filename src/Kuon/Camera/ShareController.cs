using Kuon.Frame.Util;

namespace Kuon.Camera;

/// <summary>The share button of the camera and screenshot screens: the texts and hashtags handed to a share.</summary>
public sealed class ShareController
{
    public enum ShareTextCategory { Photo = 0, Diet = 1, DietGraph = 2, KitchenTimer = 3, Sleep = 4 }

    /// <summary>Captions by text category; each ends with the address of the app's page.</summary>
    public static string[] DietShareText =>
    [
        "私を起こすのは、彼だけの特権…♪\n" + AppPageSettings.Url,
        "私の綺麗は、彼が応援してくれる♪\n\n" + AppPageSettings.Url,
        "私とクオンのダイエット記録♪\n\n" + AppPageSettings.Url,
        "クオン、今日の献立は？\n" + AppPageSettings.Url,
        "私の秘密の睡眠時間…zzz\n" + AppPageSettings.Url,
    ];

    /// <summary>Hashtag lists by text category.</summary>
    public static readonly string[][] DietHashTags =
    [
        ["#私のクオン"],
        ["#私のクオン", "#ダイエット"],
        ["#私のクオン", "#ダイエット"],
        ["#私のクオン", "#今日のメニュー"],
        ["#私のクオン", "#眠活"],
    ];
}
