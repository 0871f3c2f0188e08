/*
 * All the work hangs on DoStateTransition, which runs the base button's transition first and then
 * brings the extras into line with the new state. The extra graphics are tinted only while the
 * object is active and in colour-tint mode. The skin tags change on every transition.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Frame.Widgets;

/// <summary>
/// A button whose state also tints extra graphics and switches skin colours and pictures between an enabled
/// and a disabled tag.
/// </summary>
public class CustomButton : Button
{
    public sealed class TransitionSkinColor
    {
        public SkinColor? skinColor;
        public ColorTag enableColor;
        public ColorTag disableColor;
    }

    public sealed class TransitionSkinImage
    {
        public SkinImage? skinImage;
        public ImageTag enableImage;
        public ImageTag disableImage;
    }

    public Graphic?[] otherTargetGraphic = [];
    /// <summary>
    /// Entries here and in the picture list must not be null, though the skin part inside one may
    /// be.
    /// </summary>
    public TransitionSkinColor[] transitionSkinColor = [];
    public TransitionSkinImage[] transitionSkinImage = [];

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var block = Colors;
        if (GameObject.ActiveInHierarchy && Transition == TransitionMode.ColorTint)
        {
            // The multiplier scales alpha too: at 0.5, a white opaque state colour becomes half
            // grey and half transparent.
            var c = block.For(state);
            float m = block.ColorMultiplier;
            var target = new Color(c.R * m, c.G * m, c.B * m, c.A * m);
            foreach (var g in otherTargetGraphic)
                g?.CrossFadeColor(target, instant ? 0 : block.FadeDuration, true);
        }
        // Every state other than Disabled, pressed included, uses the enabled tag.
        bool disabled = state == SelectionState.Disabled;
        foreach (var t in transitionSkinColor)
            t.skinColor?.Change(disabled ? t.disableColor : t.enableColor);
        foreach (var t in transitionSkinImage)
            t.skinImage?.Change(disabled ? t.disableImage : t.enableImage);
    }
}
