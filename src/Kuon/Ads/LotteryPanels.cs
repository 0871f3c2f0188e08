/*
 * Puts the lottery's widget tree together in code. Build makes one root with its own canvas and
 * under it the result panel, the confirmation panel and the blocker, then hands these objects to
 * the two dialog components and ties the buttons to their methods. The result panel comes first
 * because the confirmation dialog holds a reference to it. The private helpers make the parts that
 * both panels share, so a change there alters both.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Sound;
using Kuon.Home;

namespace Kuon.Ads;

/// <summary>Builds the video lottery's two panels and its blocker over a screen, all hidden.</summary>
public static class LotteryPanels
{
    /// <summary>
    /// Below the 31000 of AdsSystem's canvas, so that a showing video lies over these panels.
    /// </summary>
    public const int SortingOrder = 400;
    public const string Title = "ビデオくじ";
    public const string Question = "動画を最後まで見ると\nくじを１回引くことができます。\n動画を見ますか？";
    public const string WatchLabel = "動画を見る";
    public const string CancelLabel = "やめる";
    public const string ShopLabel = "ショップへ";
    public const string CloseLabel = "閉じる";
    public const string CoinLabel = "コイン";
    public const string TicketLabel = "チケット";

    /// <summary>
    /// Index 0 is prize 1, as in DialogUIVideo's weightlist and DialogUIVideoAds' texts. The length
    /// sets how many pictures are built, and each takes the colour of the same index, so
    /// PrizeColors needs at least as many entries.
    /// </summary>
    public static readonly string[] PrizeLabels = ["１等", "２等", "３等", "４等", "５等"];
    private static readonly Color[] PrizeColors =
    [
        new(0.95f, 0.75f, 0.2f), new(0.72f, 0.74f, 0.8f), new(0.8f, 0.52f, 0.32f), new(0.45f, 0.65f, 0.9f), new(0.55f, 0.8f, 0.55f),
    ];

    /// <summary>The confirmation panel, wired to its result panel; both registered as the home's dialogs when a home is given.</summary>
    public static DialogUIVideoAds Build(Transform parent, GameScene? scene = null)
    {
        var root = GameObject.CreateUI("VideoLottery", parent);
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = SortingOrder; });

        // the result panel
        var resultRoot = GameObject.CreateUI("Result", root.Transform);
        resultRoot.RectTransform!.Stretch();
        var resultWindow = Window(resultRoot.Transform, 760);
        var images = new GameObject?[PrizeLabels.Length];
        for (int i = 0; i < images.Length; i++)
        {
            var img = images[i] = GameObject.CreateUI("Prize" + (i + 1), resultWindow);
            Place(img, new Vector2(0, 190), new Vector2(240, 240));
            var c = PrizeColors[i];
            img.AddComponent<Image>(im => { im.Color = c; im.RaycastTarget = false; });
            Label(img.Transform, "Label", PrizeLabels[i], 72, Color.White, Vector2.Zero, new Vector2(240, 240));
            // Hidden until DialogUIVideo.EndAds switches on the picture whose index equals the
            // drawn prize.
            img.SetActive(false);
        }
        // Starts empty and is handed to the confirmation dialog further down, not to the result
        // panel: DialogUIVideoAds.EndAds writes it after the draw.
        var resultText = Label(resultWindow, "Text", "", 34, DialogPanels.TextColor, new Vector2(0, -20), new Vector2(600, 110));
        var (resultCoin, resultTicket) = Counts(resultWindow, -120);
        var shop = ButtonAt(resultWindow, "Shop", ShopLabel, new Vector2(-140, -280));
        var close = ButtonAt(resultWindow, "Close", CloseLabel, new Vector2(140, -280));
        var result = resultRoot.AddComponent<DialogUIVideo>(d =>
        {
            d.root = resultRoot; d.imageList = images; d.coin = resultCoin; d.ticket = resultTicket;
            d.soundSe = resultRoot.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);
        });
        result.LoadParam(); // when the panel is made, though it first wakes when shown
        shop.OnClick.AddListener(result.GoShop);
        close.OnClick.AddListener(result.OnClose);
        resultRoot.SetActive(false);

        // the confirmation panel
        var video = GameObject.CreateUI("Video", root.Transform);
        video.RectTransform!.Stretch();
        var window = Window(video.Transform, 600);
        Label(window, "Title", Title, 40, DialogPanels.TitleColor, new Vector2(0, 220), new Vector2(560, 60));
        Label(window, "Question", Question, 30, DialogPanels.TextColor, new Vector2(0, 90), new Vector2(560, 150));
        var (coin, ticket) = Counts(window, -40);
        var watch = ButtonAt(window, "Watch", WatchLabel, new Vector2(-140, -200));
        var cancel = ButtonAt(window, "Cancel", CancelLabel, new Vector2(140, -200));
        video.SetActive(false);

        // over both while the video runs: nothing is pressed twice
        var overlay = GameObject.CreateUI("InputOverlay", root.Transform);
        overlay.RectTransform!.Stretch();
        // Clear, so nothing is seen; unlike the prize pictures its RaycastTarget is not switched
        // off, since it has to take the touches meant for the buttons beneath.
        overlay.AddComponent<Image>(i => i.Color = Color.Clear);

        // The dialog sits on the root, not on the panel it shows, because its Update must listen
        // for the opening key while both panels are hidden.
        var dialog = root.AddComponent<DialogUIVideoAds>(d =>
        {
            d.video = video; d.dialogUIVideo = result; d.coin = coin; d.ticket = ticket; d.inputOverlay = overlay;
            d.text = resultText;
            d.soundSe =
            [
                root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect),
                root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuCancel),
            ];
        });
        watch.OnClick.AddListener(dialog.OnAds);
        cancel.OnClick.AddListener(dialog.OnCancel);
        if (scene != null)
        {
            scene.AddDialog(dialog);
            scene.AddDialog(result);
        }
        return dialog;
    }

    /// <summary>
    /// The shade fills the parent and is created before the window, so it lies behind it; both are
    /// children of the panel and vanish with it. The window's transform is returned because the
    /// contents are placed relative to it.
    /// </summary>
    private static Transform Window(Transform parent, float height)
    {
        var shade = GameObject.CreateUI("Shade", parent);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = GameObject.CreateUI("Window", parent);
        window.RectTransform!.SizeDelta = new Vector2(DialogPanels.WindowWidth, height);
        window.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        return window.Transform;
    }

    /// <summary>
    /// Returns the two number texts without their captions, for the dialogs' RefreshCounts to
    /// overwrite; the 0 stands until then. Just the height varies, so the columns match in both
    /// panels.
    /// </summary>
    private static (Text coin, Text ticket) Counts(Transform parent, float y)
    {
        Label(parent, "CoinLabel", CoinLabel, 28, DialogPanels.TipsColor, new Vector2(-190, y), new Vector2(140, 50));
        var coin = Label(parent, "Coin", "0", 32, DialogPanels.TextColor, new Vector2(-70, y), new Vector2(120, 50));
        Label(parent, "TicketLabel", TicketLabel, 28, DialogPanels.TipsColor, new Vector2(80, y), new Vector2(160, 50));
        var ticket = Label(parent, "Ticket", "0", 32, DialogPanels.TextColor, new Vector2(200, y), new Vector2(100, 50));
        return (coin, ticket);
    }

    /// <summary>
    /// The panels place their pairs at x -140 and 140: the centres are 280 apart, and a width of
    /// 240 leaves a gap of 40. The caller adds the click listener, as the dialog it calls may not
    /// exist yet.
    /// </summary>
    private static Button ButtonAt(Transform parent, string name, string label, Vector2 at)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, at, new Vector2(240, DialogPanels.ButtonHeight));
        go.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        var button = go.AddComponent<Button>();
        Label(go.Transform, "Text", label, 30, Color.White, Vector2.Zero, new Vector2(240, DialogPanels.ButtonHeight));
        return button;
    }

    /// <summary>
    /// The text is centred in its box, so a value that grows, such as a coin count, spreads to both
    /// sides.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, at, box);
        return go.AddComponent<Text>(t => { t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; t.Value = value; });
    }

    /// <summary>
    /// Leaves anchors and pivot as CreateUI made them, so the position is an offset from that
    /// default; objects that fill their parent use Stretch instead.
    /// </summary>
    private static void Place(GameObject go, Vector2 at, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    }
}
