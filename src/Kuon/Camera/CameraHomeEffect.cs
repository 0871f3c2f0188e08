/*
 * Plays the home effect chosen in the save over the camera picture and lets a button hide it and
 * show it again. Awake sets the button and the spacers by whether an effect is chosen, and Start
 * plays it. PushButton then switches its object on or off.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Frame.Skins;
using Kuon.Home;
using Kuon.Home.Effects;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Camera;

/// <summary>The home's decoration in the camera: shown or hidden by its button, which exists only when one is chosen.</summary>
public sealed class CameraHomeEffect : Component
{
    public const int NoEffect = 90000;

    public GameObject? buttonObj;
    public SkinColor? buttonColor;
    public HomeEffect? homeEffect;
    public List<GameObject> spaceEff = new(), spaceNo = new();

    /// <summary>
    /// With no save loaded this gives NoEffect, so Awake hides the button.
    /// </summary>
    private static int EffectId => SaveSystem.Instance?.SaveData?.UserData.HomeEffectId is { } id ? (int)id : NoEffect;
    public bool IsShown => homeEffect != null && homeEffect.GameObject.ActiveSelf;

    protected internal override void Awake()
    {
        bool has = EffectId != NoEffect;
        buttonObj?.SetActive(has);
        foreach (var o in spaceEff) o.SetActive(has);
        foreach (var o in spaceNo) o.SetActive(!has);
    }

    protected internal override void Start()
    {
        if (homeEffect == null) return;
        homeEffect.Play(EffectId);
        EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffect.Transform, false);
    }

    public void PushButton()
    {
        if (buttonColor == null || homeEffect == null) return;
        // The button's colour holds the state: No_sub means hidden, so this press shows the effect
        // and turns the button No_main.
        bool show = buttonColor.ColorTag == ColorTag.No_sub;
        buttonColor.Change(show ? ColorTag.No_main : ColorTag.No_sub);
        homeEffect.GameObject.SetActive(show);
        EffectSystem.Instance?.SetExEffect(homeEffect.Transform, GameScene.IsCoolTime);
    }
}
