/*
 * Puts a dialog button and a stack of three pages on the demonstration screen. Register adds Build
 * to DemoScene.Extras, and Build makes a full-size host holding the pages, then the DemoPages
 * controller, then the buttons that drive it. Moving forward goes through AddPage with an index
 * into the page array, moving back through the controller's OnBack. The settings page's toggle
 * feeds DemoSettingsPage.IsSave, which reports unsaved changes while it is on.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;

namespace Kuon.Demo;

/// <summary>
/// The demonstration of dialogs and pages: one button opens a two-button dialog with a title and a
/// longer text, another pushes a page that slides up, from which a second page slides in. The back
/// key answers the dialog and steps back through the pages.
/// </summary>
public static class DemoDialogs
{
    public const string DialogTitle = "お知らせ";
    public const string DialogText = "クオンからのお知らせです。今日は一日いい天気になりそうですね。お出かけの前に、忘れ物がないか「もう一度」確認しましょう。";

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(Build)) DemoScene.Extras.Add(Build);
    }

    private static readonly Color Accent = new(0.93f, 0.55f, 0.63f);
    private static readonly Color Ink = new(0.3f, 0.25f, 0.3f);

    public static void Build(Transform screen)
    {
        var host = GameObject.CreateUI("DemoDialogs", screen);
        host.RectTransform!.Stretch();
        // The position in this array is the number AddPage takes: 0 is the home page, 1 the
        // settings, 2 the detail. Reordering the slots means changing those calls too.
        var pages = new Page[3];
        pages[0] = MakePage<Page>(host.Transform, "Home", null);
        var result = Label(pages[0].Transform, "Result", "", 30, new Vector2(0, -170), Ink);
        // The answer comes back as a number matching the order of the labels: 0 for はい, 1 for いいえ.
        // Every other value is shown as closed without a choice, so a new label needs its own case
        // here.
        DemoButton(pages[0].Transform, "OpenDialog", "ダイアログを開く", new Vector2(0, 80), () =>
            DialogSystem.Instance?.Show([DialogTitle, DialogText], ["はい", "いいえ"],
                no => result.Value = no switch { 0 => "「はい」が選ばれました", 1 => "「いいえ」が選ばれました", _ => "閉じられました" },
                DialogSystem.Layout.TitleContent));

        var settings = MakePage<DemoSettingsPage>(host.Transform, "Settings", new Color(1f, 0.94f, 0.95f));
        pages[1] = settings;
        Label(settings.Transform, "Heading", "設定", 48, new Vector2(0, 480), Accent);
        Label(settings.Transform, "Body", "このページは下から入ってきます。<br>「変更あり」をオンにして戻ると、保存していない変更について確認します。", 30, new Vector2(0, 280), Ink, 600, 240);
        // Without this assignment IsSave stays false, since it compares a null toggle's state with
        // true, and the page never reports a change.
        settings.changed = DemoToggle(settings.Transform, "Changed", "変更あり", new Vector2(0, 80));

        var detail = MakePage<Page>(host.Transform, "Detail", new Color(0.95f, 0.96f, 1f));
        pages[2] = detail;
        Label(detail.Transform, "Heading", "くわしく", 48, new Vector2(0, 480), Accent);
        Label(detail.Transform, "Body", "このページは右から入ってきました。戻るキー（Esc）か下のボタンで前のページに戻ります。", 30, new Vector2(0, 280), Ink, 600, 240);

        // Made once all three slots are filled, and before the buttons below, whose handlers hold
        // on to this controller.
        var controller = host.AddComponent<DemoPages>(c => c.pages = pages);
        // The slide directions pair with DemoPages.GoBack: with two pages in the stack it slides
        // down, undoing this SlideUp, and with three it slides right, undoing the SlideLeft of the
        // next button.
        DemoButton(pages[0].Transform, "OpenPages", "ページを開く", new Vector2(0, -50), () => controller.AddPage(1, PageAnimator.FadeType.SlideUp));
        DemoButton(settings.Transform, "Next", "次のページへ", new Vector2(0, -120), () => controller.AddPage(2, PageAnimator.FadeType.SlideLeft));
        DemoButton(settings.Transform, "Back", "戻る", new Vector2(0, -260), controller.OnBack);
        DemoButton(detail.Transform, "Back", "戻る", new Vector2(0, -260), controller.OnBack);
    }

    /// <summary>
    /// A null background adds no image, so the demonstration screen shows through, as on the home
    /// page.
    /// </summary>
    private static T MakePage<T>(Transform parent, string name, Color? background) where T : Page, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        if (background is { } bg) go.AddComponent<Image>(i => i.Color = bg);
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var page = go.AddComponent<T>();
        // The name decides the starting state: only "Home" stays active, and the others are hidden
        // until they are pushed. Renaming the home page would leave it hidden as well.
        if (name != "Home") go.SetActive(false);
        return page;
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Color color, float width = 660, float height = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        // A height of 0 or less means one derived from the font size: size 30 gives 48. Texts that
        // wrap over several lines pass their own, such as 240.
        go.RectTransform!.SizeDelta = new Vector2(width, height > 0 ? height : size * 1.6f);
        go.RectTransform.AnchoredPosition = pos;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    private static Button DemoButton(Transform parent, string name, string label, Vector2 pos, Action onClick)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(420, 100);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Accent);
        // The accent colour set above is the starting one; the tag ties the image to the skin's
        // main colour, and the label below to its matching sub colour.
        go.AddComponent<Frame.Skins.SkinColor>(s => s.colorTag = Data.Master.SkinInfo.Types.Color.Yes_main);
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        text.AddComponent<Frame.Skins.SkinColor>(s => s.colorTag = Data.Master.SkinInfo.Types.Color.Yes_sub);
        return b;
    }

    private static Toggle DemoToggle(Transform parent, string name, string label, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(420, 80);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = new Color(1, 1, 1));
        var box = GameObject.CreateUI("Box", go.Transform);
        // Both anchors sit at the middle of the row's left edge, so the position counts from
        // there: with a centred pivot, the 56 wide box at 50 spans 22 to 78, clear of the text
        // that starts at 100.
        box.RectTransform!.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.SizeDelta = new Vector2(56, 56);
        box.RectTransform.AnchoredPosition = new Vector2(50, 0);
        box.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        var check = GameObject.CreateUI("Check", box.Transform);
        check.RectTransform!.SizeDelta = new Vector2(32, 32);
        var mark = check.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.RectTransform.OffsetMin = new Vector2(100, 0);
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 30; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; });
        // The toggle is given the inner mark as its graphic, not the box, so the box stays visible
        // in both states.
        return go.AddComponent<Toggle>(t => t.Graphic = mark);
    }
}
