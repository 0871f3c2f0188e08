/*
 * Registers the demonstration scene and builds it in code: background, top band, title, subtitle
 * and a clock that Update rewrites each frame. After its own parts, the builder hands the canvas
 * to each delegate in Extras, which is how the other demonstrations add their buttons. They must
 * therefore be in that list before the scene is built; one added later shows only when it is built
 * again.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;

namespace Kuon.Demo;

/// <summary>A screen showing the app's name and the clock; later features add their own demonstrations to it.</summary>
public sealed class DemoScene : SceneBase
{
    public const string SceneName = "Demo";

    /// <summary>Builders of extra demonstration parts, each given the screen's canvas.</summary>
    public static readonly List<Action<Transform>> Extras = new();

    /// <summary>
    /// Filled in by the scene builder after the component already exists, hence the null check in
    /// Update.
    /// </summary>
    private Text? clock;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, scene =>
    {
        var root = GameObject.CreateUI("Demo");
        var screen = root.AddComponent<DemoScene>();
        root.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => i.Color = new Color(1f, 0.96f, 0.93f));
        bg.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Background_base);

        var band = GameObject.CreateUI("Band", root.Transform);
        var brt = band.RectTransform!;
        // Anchored along the whole top edge with the pivot on it: a width delta of 0 keeps the
        // full screen width, and the 360 of height hang downwards.
        brt.AnchorMin = new Vector2(0, 1); brt.AnchorMax = new Vector2(1, 1); brt.Pivot = new Vector2(0.5f, 1);
        brt.SizeDelta = new Vector2(0, 360); brt.AnchoredPosition = Vector2.Zero;
        band.AddComponent<Image>(i => i.Color = Color.White);
        band.AddComponent<SkinImage>(s => s.spriteTag = SkinInfo.Types.Image.Menu_base);

        Label(root.Transform, "Title", "クオン", 96, new Vector2(0, 470), new Color(1, 1, 1))
            .GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Yes_main);
        Label(root.Transform, "Subtitle", "いつもそばにいる、あなたのパートナー", 34, new Vector2(0, 370), new Color(0.45f, 0.3f, 0.35f))
            .GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Text_main);
        screen.clock = Label(root.Transform, "Clock", "", 44, new Vector2(0, 200), new Color(0.3f, 0.25f, 0.3f));
        screen.clock.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Text_main);
        foreach (var extra in Extras) extra(root.Transform);
    });

    private static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // The box is 1.6 times the font size high, so the 96 title gets 153.6.
        rt.SizeDelta = new Vector2(660, size * 1.6f);
        rt.AnchoredPosition = pos;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    protected internal override void Update()
    {
        // H is the 24-hour clock without a leading zero, so five past nine reads 9:05:00.
        if (clock != null) clock.Value = DateTimeEx.Now.ToString("yyyy年M月d日 H:mm:ss");
    }
}
