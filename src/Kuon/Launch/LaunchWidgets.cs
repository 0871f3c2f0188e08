/*
 * Creates the boxes, texts and buttons that LaunchSceneBuilder puts together. Every maker adds a
 * new UI object under the given parent, sizes it through Place or stretches it, and then sets its
 * look. Colours left out fall back to shared defaults.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Launch;

/// <summary>The few plain parts the launch screens are made of: texts, buttons and boxes.</summary>
internal static class LaunchWidgets
{
    public static readonly Color Ink = new(0.3f, 0.24f, 0.28f);

    /// <summary>
    /// Needs an object that has a RectTransform, as those from GameObject.CreateUI do. Sets size
    /// and position and leaves the anchors as they were.
    /// </summary>
    public static RectTransform Place(GameObject go, Vector2 size, Vector2 pos)
    {
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Without a size the box fills its parent and pos is ignored; with a size but no pos it sits
    /// at zero.
    /// </summary>
    public static GameObject Box(Transform parent, string name, Color color, Vector2? size = null, Vector2? pos = null)
    {
        var go = GameObject.CreateUI(name, parent);
        if (size == null) go.RectTransform!.Stretch();
        else Place(go, size.Value, pos ?? Vector2.Zero);
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    /// <summary>
    /// A null colour means Ink, since a Color field cannot be a parameter's default value.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, box, pos);
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? Ink; });
    }

    /// <summary>
    /// The caption is a stretched child, so it follows the button's size. No click action is set
    /// here; the caller gets the Button component to wire up.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 pos, Color? color = null, Color? textColor = null, float fontSize = 30)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, size, pos);
        go.AddComponent<Image>(i => i.Color = color ?? DialogPanels.ButtonColor);
        var button = go.AddComponent<Button>();
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = fontSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = textColor ?? Color.White; });
        return button;
    }
}
