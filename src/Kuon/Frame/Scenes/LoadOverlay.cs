/*
 * Builds the loading overlay in code, together with the animation that LoadUI steers and watches.
 * FadeIn runs on into On by itself, On holds until the "End" trigger, and FadeOut then runs on
 * into Off. LoadUI learns that a fade has ended from the tags "On" and "Off", so the tags and the
 * trigger name must match the ones it uses.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Scenes;

/// <summary>The two loading overlays: a title card for the first load, a quiet one after.</summary>
internal static class LoadOverlay
{
    private const float Fade = 0.3f;

    public static GameObject Build(Transform? parent, bool first)
    {
        var root = GameObject.CreateUI("LoadUI", parent);
        root.AddComponent<Canvas>(c => c.SortingOrder = 1000);
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        // Both colours start at alpha 0, the value the FadeIn clip starts from, so the overlay
        // does not flash before its first step.
        bg.AddComponent<Image>(i => i.Color = first ? new Color(1f, 0.97f, 0.94f, 0) : new Color(0.08f, 0.07f, 0.1f, 0));
        var label = GameObject.CreateUI("Label", root.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = first ? "クオン" : "よみこみ中…";
            t.FontSize = first ? 72 : 32;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = first ? new Color(0.85f, 0.45f, 0.55f, 0) : new Color(1, 1, 1, 0);
        });
        var controller = new AnimatorController().Parameter("End", AnimatorParameterType.Trigger);
        var layer = new AnimatorLayer("Base", "FadeIn");
        // The tracks find their targets by the child names given above. A fade lasts 0.3 s, as
        // long as its keys; the holding clips loop over 1 s between two equal keys, so their alpha
        // stays constant.
        AnimationClip Clip(string name, float from, float to, bool loop) => new(name, loop ? 1f : Fade, loop,
            new ClipTrack("Background", ClipProperty.Alpha, (0, from), (Fade, to)),
            new ClipTrack("Label", ClipProperty.Alpha, (0, from), (Fade, to)));
        layer.States.Add(new AnimatorState("FadeIn", Clip("FadeIn", 0, 1, false)));
        layer.States.Add(new AnimatorState("On", Clip("On", 1, 1, true), "On"));
        layer.States.Add(new AnimatorState("FadeOut", Clip("FadeOut", 1, 0, false)));
        layer.States.Add(new AnimatorState("Off", Clip("Off", 0, 0, true), "Off"));
        layer.Transitions.Add(new AnimatorTransition("FadeIn", "On") { HasExitTime = true });
        layer.Transitions.Add(new AnimatorTransition("On", "FadeOut", new AnimatorCondition("End", AnimatorConditionMode.If)));
        layer.Transitions.Add(new AnimatorTransition("FadeOut", "Off") { HasExitTime = true });
        controller.Layers.Add(layer);
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        // LoadUI deactivates the root in its Awake, so the overlay stays hidden until FadeIn is
        // called.
        root.AddComponent<LoadUI>(u => u.animator = animator);
        return root;
    }
}
