/*
 * Adds music, a sounding button and a home effect to the demonstration screen. Register only
 * stores a build step in DemoScene.Extras; the objects are made when that step is called with a
 * canvas transform. The effect goes low in the canvas's sibling order, the music component sits on
 * the canvas object itself, and the button plays its sound through a component beside it.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.Demo;

/// <summary>The demonstration screen's music, a button with its sound, and a home effect behind the texts.</summary>
public static class SoundEffectDemo
{
    public const SoundInfo.BgmTag.Tag Music = SoundInfo.BgmTag.Tag.Cadenz_of_sensory_organ;
    public const SoundInfo.SeTag.Tag ButtonSound = SoundInfo.SeTag.Tag.Decision;
    public const EffectInfo.Data.Tag HomeEffect = EffectInfo.Data.Tag.Sakura;

    private static readonly Action<Transform> build = Build;

    /// <summary>
    /// The Contains check makes repeated calls harmless: the step is listed once, so the screen
    /// gets one button and one music component from it.
    /// </summary>
    public static void Register()
    {
        if (!DemoScene.Extras.Contains(build)) DemoScene.Extras.Add(build);
    }

    private static void Build(Transform canvas)
    {
        // the effect draws over the background and under everything else
        var holder = GameObject.CreateUI("HomeEffect", canvas);
        holder.RectTransform!.Stretch();
        // Index 1 leaves just the canvas's first child beneath the effect, so the background has
        // to be that first child.
        holder.Transform.SetSiblingIndex(1);
        // Without an effect system the holder simply stays empty.
        EffectSystem.Instance?.PlayHomeEffect(holder.Transform, HomeEffect);

        var music = canvas.GameObject.AddComponent<SoundBgm>(m => m.Tag = Music);
        // A canvas without a SceneBase still gets the music component; there is just no screen to
        // hand it to.
        if (canvas.GetComponent<SceneBase>() is { } screen) screen.SoundBgm = music;

        var button = GameObject.CreateUI("SoundButton", canvas);
        var rt = button.RectTransform!;
        rt.SizeDelta = new Vector2(420, 110);
        rt.AnchoredPosition = new Vector2(0, -320);
        button.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        var se = button.AddComponent<SoundSe>(s => s.Tag = ButtonSound);
        button.AddComponent<Button>().OnClick.AddListener(se.Play);
        var label = GameObject.CreateUI("Label", button.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = "♪ 効果音";
            t.FontSize = 40;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
    }
}
