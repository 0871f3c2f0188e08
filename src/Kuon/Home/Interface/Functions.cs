/*
 * Sums up the function buttons into one mark and opens or closes the panel that holds them. Each
 * FunctionButtonController reports through SetIconInfo, which stores the report and raises
 * ChangeIcon; Update then rebuilds the shared mark once, however many reports came before it.
 * Opening refreshes the buttons and announces itself on HomeUI.OnDisplay, the same event that
 * closes this panel when another component announces. OnChangeDiet and OnChangeKitchenTimer lead
 * to their scenes through Go.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Weather;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The function panel: diet, kitchen timer and weather, behind one button whose mark sums up theirs.</summary>
public sealed class Functions : Component
{
    public sealed class IconInfo
    {
        public bool badge;
        public ImageTag image;
        public ColorTag color;
    }

    public const string EnableParam = "Enable";
    public const string NotYetText = "この機能は現在の成長段階では\n使用できません";
    public const string OkText = "OK";

    public GameObject? functionButton;
    public GameObject? badge;
    public SkinImage? badgeImage;
    public SkinColor? badgeColor;
    public RectTransform? myRectTransform;
    public bool ChangeIcon;
    /// <summary>
    /// Keyed by the button's Number, so a new report replaces the old one.
    /// </summary>
    public SortedDictionary<int, IconInfo> iconInfo = new();
    public Animator? anime;
    public HomeUI? homeUI;

    /// <summary>
    /// The open state lives in the animator's parameter; without an animator the panel counts as
    /// closed.
    /// </summary>
    public bool IsOpen => anime != null && anime.GetBool(EnableParam);

    protected internal override void Start()
    {
        homeUI ??= Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        homeUI?.OnDisplay.AddListener(OnMenuDisplay);
        // the buttons sit in the closed panel, so their creation step would wait for the first opening
        RefreshButtons();
    }

    public void RefreshButtons()
    {
        foreach (var c in GameObject.GetComponentsInChildren<FunctionButtonController>(true)) c.ChangeBadge();
    }

    protected internal override void OnDestroy() => homeUI?.OnDisplay.RemoveListener(OnMenuDisplay);

    public void SetIconInfo(int num, bool badge, ImageTag image, ColorTag color)
    {
        iconInfo[num] = new IconInfo { badge = badge, image = image, color = color };
        ChangeIcon = true;
    }

    protected internal override void Update()
    {
        if (!ChangeIcon) return;
        ChangeIcon = false;
        // With no reports yet allDeactive starts false, so the function button is not hidden too
        // early.
        bool any = false, allDeactive = iconInfo.Count > 0;
        var image = ImageTag.Button_yes_M;
        var color = ColorTag.Yes_sub;
        foreach (var info in iconInfo.Values)
        {
            any |= info.badge;
            // One Button_no_M entry decides the shared picture even when the badge is on: a
            // Button_yes_M entry with a badge beside it gives any = true and Button_no_M. Among
            // several, the colour of the highest Number stays.
            if (info.image == ImageTag.Button_no_M) { image = ImageTag.Button_no_M; color = info.color; }
            if (info.image != ImageTag.deactive_M) allDeactive = false;
        }
        badge?.SetActive(any);
        badgeImage?.Change(image);
        badgeColor?.Change(color);
        functionButton?.SetActive(!allDeactive);
    }

    public void OnClickFunctionIcon()
    {
        if (!IsOpen)
        {
            // a key granted while the home was up counts at once
            RefreshButtons();
            if (HomeKeys.Has(HomeKeys.Weather))
            {
                if (Kuon.Data.Save.SaveSystem.Instance?.WeatherData != null)
                {
                    WeatherAccesser.Instance.UpdateWeatherDataDaily(Kuon.Data.Records.WeatherData.LocationEnum.Area1);
                    WeatherAccesser.Instance.UpdateWeatherDataHourly(Kuon.Data.Records.WeatherData.LocationEnum.Area1);
                }
                WeatherHomePopup.CheckWeatherAlarm();
            }
            anime?.SetBool(EnableParam, true);
            homeUI?.OnDisplay.Invoke(this, true);
        }
        else Close();
    }

    private void Close()
    {
        anime?.SetBool(EnableParam, false);
        ChangeIcon = true;
    }

    public void OnMenuDisplay(Component sender, bool isDisplay)
    {
        // The panel's own opening announcement comes back here; without the sender check it would
        // close again at once.
        if (!isDisplay || ReferenceEquals(sender, this)) return;
        if (IsOpen) Close();
    }

    public void OnChangeDiet() => Go(HomeKeys.Diet, "Diet");
    public void OnChangeKitchenTimer() => Go(HomeKeys.KitchenTimer, "KitchenTimer");

    private static void Go(int key, string scene)
    {
        // Both conditions are needed: level 10 with the key still gets the dialog, level 11 with
        // it loads the scene.
        if (HomeKeys.NowLevel > 10 && HomeKeys.Has(key)) SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, scene);
        else DialogSystem.Instance?.Show(NotYetText, OkText, null, DialogSystem.Layout.Title, 0);
    }
}
