using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;

namespace Kuon.Album;

/// <summary>
/// The screen "Album": the user's photos on the first tab (the grid and the detail view), the memories and the
/// letters on the other two; back to the home or on to the camera.
/// </summary>
public sealed class AlbumScene : SceneBase
{
    public const string SceneName = "Album";
    public const string CameraSceneName = "CameraMode";
    public const string StrayPhotosText =
        "アプリデータ容量改善のため\n以下の対応を行います。\n\n・{0:D}個の写真のキャッシュクリア\n\n※この処理は、過去に撮影を行った\n写真データに含まれる\n不要なキャッシュファイルを\n削除するものです。";

    public LineUp? lineUp;
    public AlbumTab? tabList;
    public Toggle? reminiscenceTab;
    public GameObject? backObject;
    public ISoundEffect?[] soundSE = new ISoundEffect?[2];
    private bool isOpen = true;
    private bool? nextOpen;

    /// <summary>False while a view over the grid is open; a write takes effect at the end of the frame, so the back key
    /// that closes the view does not also leave the screen.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => nextOpen = value;
    }

    /// <summary>Makes the next album open on the memories tab (a replayed story comes back to it).</summary>
    public static void ReturnReminiscence() => LoadSystem.Instance?.AddLoadEndCallBack(() =>
    {
        var scene = EngineObject.FindObjectOfType<AlbumScene>();
        if (scene?.reminiscenceTab == null) return;
        scene.tabList?.CheckHasNew();
        if (scene.reminiscenceTab.Interactable) scene.reminiscenceTab.IsOn = true;
    }, 0);

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        lineUp?.Init(SaveSystem.Instance?.SaveData?.SavedImageFilePathList ?? []);
        tabList?.CheckHasNew();
        var photos = PhotoIOSystem.Instance;
        if (photos.GetGabagePhotos() is { Length: >= 1 } stray)
            DialogSystem.Instance?.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, StrayPhotosText, stray.Length), "OK", no =>
            {
                if (no == 0) photos.CleanGabagePhoto();
            });
    }

    protected internal override void Update()
    {
        if (isOpen && InputSystem.GetEscapeDown() && backObject != null && backObject.ActiveInHierarchy && InputSystem.RaycastTarget(backObject))
            OnChangeScene();
    }

    protected internal override void LateUpdate()
    {
        if (nextOpen is { } open) isOpen = open;
        nextOpen = null;
    }

    public void OnChangeScene()
    {
        soundSE[1]?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, Home.GameScene.SceneName);
    }

    public void OnChangeCameraMode()
    {
        soundSE[0]?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, CameraSceneName);
    }
}
