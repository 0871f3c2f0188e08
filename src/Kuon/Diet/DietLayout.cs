/*
 * Makes the widgets of the diet screen as child objects under a given parent and returns the
 * object or component that the caller goes on to wire. Rect places an empty box; Panel, Label,
 * Button, Chip and Drum start from it or from one another and add an image, text, a toggle or a
 * picker. A widget gets a plain colour and, where a tag is given, a SkinColor or SkinImage that
 * ties it to the skin. Nothing but the shared colours is kept between calls, so the order of calls
 * matters only among siblings, where a later one lies over an earlier one.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Diet;

/// <summary>The building blocks the diet screen is laid out with (canvas units from the centre, y up).</summary>
internal static class DietLayout
{
    public static readonly Color Ink = new(0.3f, 0.24f, 0.28f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.92f);
    public static readonly Color DrumColor = new(1f, 0.95f, 0.96f);

    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Takes touches only when raycast is true; otherwise a press goes through to whatever lies
    /// behind. Without a tag no SkinColor is added and the panel keeps its given colour, as a
    /// drum's frame does.
    /// </summary>
    public static GameObject Panel(Transform parent, string name, Vector2 pos, Vector2 size, Color color, ColorTag? tag = null, bool raycast = false)
    {
        var go = Rect(parent, name, pos, size).GameObject;
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = raycast; });
        if (tag is { } t) go.AddComponent<SkinColor>(s => s.colorTag = t);
        return go;
    }

    /// <summary>A page filling the screen, with its backdrop when it is opaque.</summary>
    public static GameObject Page(Transform parent, string name, bool opaque)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        // Without an image the page is see-through: the main page asks for this so that Kuon shows
        // behind its figures.
        if (opaque)
        {
            go.AddComponent<Image>(i => i.Color = new Color(1f, 0.96f, 0.93f));
            go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Background_base);
        }
        return go;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box,
        ColorTag tag = ColorTag.Text_main, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name, pos, box);
        var t = rt.GameObject.AddComponent<Text>(x =>
        {
            x.Value = text;
            x.FontSize = size;
            x.Alignment = align;
            x.Color = Ink;
            // The label does not take the press, so a chip or panel under it still gets it.
            x.RaycastTarget = false;
        });
        rt.GameObject.AddComponent<SkinColor>(s => s.colorTag = tag);
        return t;
    }

    /// <summary>A button on its skin picture (the plain button colour where the skin has none), its label in the skin's text colour.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 pos, Vector2 size, ImageTag image = ImageTag.Button_yes_M,
        ColorTag text = ColorTag.Text_main, float fontSize = 30)
    {
        var go = Rect(parent, name, pos, size).GameObject;
        // White leaves the skin's picture untinted. The choice is made once, when the button is
        // built, from the skin in use at that moment.
        var img = go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetSprite(image) != null ? Color.White : DialogPanels.ButtonColor);
        go.AddComponent<SkinImage>(s => s.spriteTag = image);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = img);
        // DietSceneBuilder looks this child up by the name "Text" to reach its SkinColor, so the
        // two must change together.
        var t = GameObject.CreateUI("Text", go.Transform);
        t.RectTransform!.Stretch();
        t.AddComponent<Text>(x => { x.Value = label; x.FontSize = fontSize; x.Alignment = TextAnchor.MiddleCenter; x.Color = Color.White; x.RaycastTarget = false; });
        t.AddComponent<SkinColor>(c => c.colorTag = text);
        return button;
    }

    /// <summary>A mode chip of a toggle group: filled while on.</summary>
    public static Toggle Chip(Transform parent, string name, string label, Vector2 pos, Vector2 size, ToggleGroup group)
    {
        var go = Rect(parent, name, pos, size).GameObject;
        var back = go.AddComponent<Image>(i => i.Color = new Color(0.96f, 0.93f, 0.94f));
        // Made before the label so that the words stay on top of the fill; as the toggle's Graphic
        // it shows while the chip is on.
        var on = Panel(go.Transform, "On", Vector2.Zero, size, DialogPanels.ButtonColor, ColorTag.Yes_main);
        Label(go.Transform, "Text", label, 28, Vector2.Zero, size, ColorTag.Text_main);
        var toggle = go.AddComponent<Toggle>(t => { t.TargetGraphic = back; t.Graphic = on.GetComponent<Image>(); });
        toggle.Group = group;
        return toggle;
    }

    public static Prefab Row<T>(float fontSize) where T : ScrollItemText, new() => PickerBuilder.Row<T>(fontSize);

    /// <summary>A drum on its frame.</summary>
    public static VerticalScroll Drum<T>(Transform parent, string name, Vector2 pos, Vector2 size, int count, bool limited, int centre)
        where T : ScrollItemText, new()
    {
        var frame = Panel(parent, name + "Frame", pos, size, DrumColor);
        // The row font follows the height of the drum: 280 units give 56, 220 give 44.
        return PickerBuilder.Build(frame.Transform, name, size, Row<T>(size.Y * 0.2f), v =>
        {
            v.maxContentCount = count;
            v.isLimitInput = limited;
            v.centerNo = centre;
        });
    }

    /// <summary>A burst of sparks, made once and replayed.</summary>
    public static Engine.Effects.ParticleSystem Sparks(Transform parent, string name, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<Engine.Effects.ParticleSystemRenderer>();
        var p = go.AddComponent<Engine.Effects.ParticleSystem>(s =>
        {
            // One burst of 18 sparks at time 0 and no steady flow. Each lives 0.5 s, inside the
            // 0.6 s run, and flies about 90 units (180 × 0.5).
            s.Looping = false; s.Duration = 0.6f; s.RateOverTime = 0; s.Bursts.Add(new Engine.Effects.ParticleBurst(0, 18));
            s.StartLifetime = 0.5f; s.StartSpeed = 180f; s.StartSize = 14f; s.StartColor = color; s.Spread = 180; s.FadeOut = 0.5f; s.EndSize = 0.2f;
        });
        go.SetActive(false);
        return p;
    }
}
