using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;

namespace Kuon.Closet;

/// <summary>The closet until it is built: its name and a home button with the closet's own way home; the back key presses it.</summary>
public sealed class ClosetPlaceholder : SceneBase
{
    public const string SceneName = "Closet";
    public const string NotYetText = "この画面はまだありません";

    public Button? homeButton;
    public ClosetMainPage? page;

    /// <summary>
    /// Has to run before the scene is requested by name; the tree itself is built only when the
    /// registered function is called.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => Build(SceneName, "クローゼット"));

    public static ClosetPlaceholder Build(string name, string title)
    {
        var root = GameObject.CreateUI(name);
        root.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => i.Color = new Color(0.97f, 0.94f, 0.95f));
        Label(root.Transform, "Name", title, 64, new Vector2(0, 160));
        Label(root.Transform, "NotYet", NotYetText, 30, new Vector2(0, 60));
        var go = GameObject.CreateUI("Home", root.Transform);
        go.RectTransform!.SizeDelta = new Vector2(360, 96);
        go.RectTransform.AnchoredPosition = new Vector2(0, -160);
        go.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        var button = go.AddComponent<Button>();
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = "ホーム"; t.FontSize = 32; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        // The page must exist before the listener is added, because the listener is bound to this
        // very instance.
        var page = root.AddComponent<ClosetMainPage>();
        button.OnClick.AddListener(page.GoHome);
        return root.AddComponent<ClosetPlaceholder>(p => { p.homeButton = button; p.page = page; });
    }

    private static void Label(Transform parent, string name, string value, float size, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        // The box is 1.6 times the font size high, leaving room around a single line: size 30
        // gives 48, size 64 gives 102.4.
        go.RectTransform!.SizeDelta = new Vector2(660, size * 1.6f);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = new Color(0.3f, 0.24f, 0.28f); });
    }

    protected internal override void Update()
    {
        // Polled here because the key raises no button click; without a page the press does
        // nothing.
        if (InputSystem.GetEscapeDown()) page?.GoHome();
    }
}
