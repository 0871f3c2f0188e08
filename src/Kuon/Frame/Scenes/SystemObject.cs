/*
 * Registers builders for the systems object and both loading overlays under fixed paths, so that
 * they can be loaded like other prefabs. Register must run before one of these paths is loaded.
 * Build then puts the services on one object, some as plain components and others through an AddTo
 * method that also makes the objects they need.
 */
using System.Numerics;
using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Header;
using Kuon.Frame.Inputs;
using Kuon.Frame.Localization;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Screen;
using Kuon.Frame.Sound;
using Kuon.Frame.Voice.Desktop;
using Kuon.Frame.Startup;
using Kuon.Frame.Tutorial;
using Kuon.Home;

namespace Kuon.Frame.Scenes;

/// <summary>
/// The resident systems object "System/System": the services that live across scene changes.
/// Each service adds itself to <see cref="Build"/>.
/// </summary>
public static class SystemObject
{
    public const string Path = "System/System";
    public const string FirstLoadUIPath = "System/LoadUIFirst";
    public const string LoadUIPath = "System/LoadUI";

    /// <summary>
    /// Only the builders are stored here. Build loads the two overlay prefabs itself, so their
    /// paths have to be registered by the time it runs.
    /// </summary>
    public static void Register()
    {
        Assets.RegisterPrefab(Path, Build);
        Assets.RegisterPrefab(FirstLoadUIPath, p => LoadOverlay.Build(p, first: true));
        Assets.RegisterPrefab(LoadUIPath, p => LoadOverlay.Build(p, first: false));
    }

    private static GameObject Build(Transform? parent)
    {
        var go = new GameObject("System", parent);
        Widgets.TextMarks.Load();
        SaveSystem.AddTo(go);
        go.AddComponent<SceneSystem>();
        // LoadSystem instantiates firstUiAsset in its Awake, so the prefabs are handed over in the
        // set-up callback. uiAsset is used later, when the first load has faded out.
        go.AddComponent<LoadSystem>(l =>
        {
            l.firstUiAsset = Assets.Load<Prefab>(FirstLoadUIPath);
            l.uiAsset = Assets.Load<Prefab>(LoadUIPath);
        });
        go.AddComponent<InputSystem>();
        go.AddComponent<DialogSystem>();
        go.AddComponent<NativeMessageReciever>();
        go.AddComponent<NotificationSystem>();
        go.AddComponent<SNSSystem>();
        SoundSystem.AddTo(go);
        go.AddComponent<EffectSystem>();
        go.AddComponent<DesktopToastView>();
        go.AddComponent<KeywordConsole>();
        go.AddComponent<Data.Master.ExcelLoader>();
        go.AddComponent<Data.Master.DataBase>();
        go.AddComponent<Weather.WeatherConnect>();
        go.AddComponent<AppSystem>();
        go.AddComponent<LocalizeSystem>();
        BoundsSystem.AddTo(go);
        HeaderSystem.AddTo(go);
        TutorialSystem.AddTo(go);
        AdsSystem.AddTo(go);
        // Canvases below this object count as the resident interface, all others as the screen's.
        // The test walks up the parents when the canvases are asked for, so services added after
        // this line are included.
        ProcessModeSystem.AddTo(go);
        AlarmSystem.AddTo(go);
        new GameObject("NetworkConnectManager", go.Transform).AddComponent<NetworkConnectManager>();
        go.AddComponent<Transfer.Handover>();
        return go;
    }
}
