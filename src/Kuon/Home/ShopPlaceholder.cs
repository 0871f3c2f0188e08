/*
 * Builds a small screen in code when the component awakes: a background, two labels and a home
 * button, with a ShopHeader added to the component's own object. The button's click and the escape
 * key polled in Update both end in that header's GoHome, so leaving works the same either way.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Shop;

namespace Kuon.Home;

/// <summary>The shop until it exists: its name and the header's home button; the back key presses it.</summary>
public sealed class ShopPlaceholder : Component
{
    public const string NotYetText = "この画面はまだありません";

    /// <summary>
    /// Awake assigns both fields, replacing any value set before it runs.
    /// </summary>
    public Button? homeButton;
    public ShopHeader? header;

    protected internal override void Awake()
    {
        var screen = GameObject.CreateUI("Screen", Transform);
        screen.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("Background", screen.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => i.Color = new Color(0.97f, 0.95f, 0.9f));
        Label(screen.Transform, "Name", "ショップ", 64, new Vector2(0, 160));
        Label(screen.Transform, "NotYet", NotYetText, 30, new Vector2(0, 60));
        var go = GameObject.CreateUI("Home", screen.Transform);
        go.RectTransform!.SizeDelta = new Vector2(360, 96);
        go.RectTransform.AnchoredPosition = new Vector2(0, -160);
        go.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        homeButton = go.AddComponent<Button>();
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = "ホーム"; t.FontSize = 32; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        // The header has to exist before the next line, which binds the click to this instance's
        // GoHome.
        header = GameObject.AddComponent<ShopHeader>();
        homeButton.OnClick.AddListener(header.GoHome);
    }

    /// <summary>
    /// The box height follows the font size: 64 gives 102.4 and 30 gives 48.
    /// </summary>
    private static void Label(Transform parent, string name, string value, float size, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(660, size * 1.6f);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = new Color(0.3f, 0.24f, 0.28f); });
    }

    protected internal override void Update()
    {
        // Calls GoHome directly without raising OnClick, so a listener added only to the button
        // does not run for this key.
        if (InputSystem.GetEscapeDown()) header?.GoHome();
    }
}
